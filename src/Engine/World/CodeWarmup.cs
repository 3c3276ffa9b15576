using System.Diagnostics.CodeAnalysis;
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyfowl.Engine;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread, while the first screen shows.
/// Building the title scene first runs some thousands of methods; compiled on the spot they make that one
/// frame long enough to see. Code compiled ahead of time (a published build) is left alone: compiling it
/// again would only cost memory.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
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

    /// <summary>
    /// Whether the assembly's file carries native code compiled ahead (ReadyToRun): its runtime header names a
    /// native header. Read by hand from the file's headers, so asking loads no metadata library.
    /// </summary>
    public static bool IsPrecompiled(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // A native executable has no JIT: all of it was compiled ahead.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return true;
        if (string.IsNullOrEmpty(assembly.Location)) return false;
        try
        {
            using var file = File.OpenRead(assembly.Location);
            Span<byte> head = stackalloc byte[4096];
            head = head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
            int pe = BinaryPrimitives.ReadInt32LittleEndian(head[0x3C..]);
            if (pe < 0 || BinaryPrimitives.ReadUInt32LittleEndian(head[pe..]) != 0x00004550) return false; // "PE\0\0"
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 6)..]);
            int optional = pe + 24;
            int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 20)..]);
            bool wide = BinaryPrimitives.ReadUInt16LittleEndian(head[optional..]) == 0x20B;
            // The runtime header is data directory 14.
            uint runtimeHeader = BinaryPrimitives.ReadUInt32LittleEndian(head[(optional + (wide ? 112 : 96) + 14 * 8)..]);
            for (int i = 0; i < sections; i++)
            {
                var section = head[(optional + optionalSize + i * 40)..];
                uint start = BinaryPrimitives.ReadUInt32LittleEndian(section[12..]);
                uint length = Math.Max(BinaryPrimitives.ReadUInt32LittleEndian(section[8..]), BinaryPrimitives.ReadUInt32LittleEndian(section[16..]));
                if (runtimeHeader < start || runtimeHeader - start >= length) continue;
                // The native header's directory lies 64 bytes into the runtime header: its size is what tells.
                file.Position = BinaryPrimitives.ReadUInt32LittleEndian(section[20..]) + (runtimeHeader - start) + 64;
                Span<byte> native = stackalloc byte[8];
                return file.ReadAtLeast(native, 8, throwOnEndOfStream: false) == 8 && BinaryPrimitives.ReadUInt32LittleEndian(native[4..]) > 0;
            }

            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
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
