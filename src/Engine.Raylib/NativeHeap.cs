using System.Runtime.InteropServices;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// Keeps the C heap from growing over a long run. With the software GL driver a texture's pixels are
/// malloc'd; glibc raises its mmap threshold each time a large mmap'd block is freed, so after the first
/// background is let go the next ones come from the heap and its holes are never given back. A fixed
/// threshold keeps every big block in its own mapping, returned to the system when freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int BigBlockBytes = 1 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    public static void KeepBigBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (SetOption(MmapThreshold, BigBlockBytes) == 0) Log.Warning("The C heap's mmap threshold could not be fixed; a long run may hold more memory");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap has rules of its own.
        }
    }
}
