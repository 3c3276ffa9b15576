namespace Skyfowl.Engine.Raylib;

/// <summary>Placeholder until the window backend lands; keeps the Raylib-cs reference restoring.</summary>
public static class RaylibBackendInfo
{
    public static string LibraryName => typeof(Raylib_cs.Raylib).Assembly.GetName().Name ?? "Raylib-cs";
}
