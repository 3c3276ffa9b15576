using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread, while the first screen shows.
/// Building the title scene first runs some thousands of methods; compiled on the spot they make that one
/// frame long enough to see. Code compiled ahead of time (a published build) is left alone: compiling it
/// again would only cost memory.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling every non-generic method of <paramref name="assemblies"/>; the task ends when all are done.</summary>
    public static Task Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            foreach (var assembly in assemblies)
            {
                if (!IsPrecompiled(assembly)) Compile(assembly);
            }
            done.SetResult();
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            // The frame loop and the painting come first.
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>Whether the assembly's file carries native code compiled ahead (ReadyToRun).</summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }

        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared)) Prepare(method);
            foreach (var constructor in type.GetConstructors(Declared)) Prepare(constructor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Some methods cannot be compiled alone (native stubs and the like): they compile when first called.
        }
    }
}
