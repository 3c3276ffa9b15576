using System.Diagnostics.CodeAnalysis;

namespace Skyfowl.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Null-safe: false for a missing reference and for an object already destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
