using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyfowl.Engine;

/// <summary>
/// Copies every instance field of one object onto another of the same type without emitted code and
/// without allocating: the value fields as byte ranges of the objects' data, each reference through a
/// typed store (so the collector's write barrier sees it). Where the fields lie is found once per type by
/// probing blank instances, so it holds for whatever layout the runtime chose.
/// </summary>
/// <remarks>
/// A collection in the middle of a copy sees the target half copied, never a torn reference: the byte
/// ranges hold no references, and each reference slot is written whole. The managed pointers into both
/// objects are reported to the collector, so a compaction moves them with the objects.
/// A field whose value type holds references but whose fields reflection cannot see (a library struct
/// trimmed of its metadata) is copied by boxing, the only copy that allocates.
/// </remarks>
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine reflects over the game's own types, and the executable keeps those assemblies whole.")]
[UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Blank instances and boxes are made to be probed: no constructor of theirs runs, so none need be kept.")]
[UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Blank instances and boxes are made to be probed: no constructor of theirs runs, so none need be kept.")]
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A struct whose fields were trimmed shows none, which sends its field to the boxing copy.")]
internal sealed class RawFieldCopier
{
    private static readonly int PointerSize = IntPtr.Size;

    private readonly (int Offset, int Length)[] ranges;
    private readonly int[] referenceSlots;
    private readonly FieldInfo[] boxedFields;

    private RawFieldCopier((int, int)[] ranges, int[] referenceSlots, FieldInfo[] boxedFields)
    {
        this.ranges = ranges;
        this.referenceSlots = referenceSlots;
        this.boxedFields = boxedFields;
    }

    /// <summary>The fields copied by boxing (value types holding references that reflection cannot see into).</summary>
    public IReadOnlyList<FieldInfo> BoxedFields => boxedFields;

    public void Copy(object from, object to)
    {
        ref byte source = ref Unsafe.As<RawData>(from).Data;
        ref byte target = ref Unsafe.As<RawData>(to).Data;
        foreach (var (offset, length) in ranges)
            Unsafe.CopyBlockUnaligned(ref Unsafe.Add(ref target, offset), ref Unsafe.Add(ref source, offset), (uint)length);
        foreach (var offset in referenceSlots)
            Unsafe.As<byte, object?>(ref Unsafe.Add(ref target, offset)) = Unsafe.As<byte, object?>(ref Unsafe.Add(ref source, offset));
        foreach (var field in boxedFields)
            field.SetValue(to, field.GetValue(from));
    }

    public static RawFieldCopier For(Type type)
    {
        if (type.IsValueType || type.IsArray || type == typeof(string) || type.IsAbstract)
            throw new ArgumentException($"Cannot copy the fields of {type.Name} in place.", nameof(type));
        int size = DataSize(type);

        // Every leaf of every field: a value holding no references, or a reference. Structs holding references are walked into.
        var top = new List<FieldInfo>();
        for (var c = type; c is not null && c != typeof(object); c = c.BaseType)
            top.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        var leaves = new List<Leaf>();
        var boxed = new HashSet<int>();
        for (int i = 0; i < top.Count; i++)
        {
            int before = leaves.Count;
            if (Attempt(() => AddLeaves(i, [top[i]], leaves))) continue;
            leaves.RemoveRange(before, leaves.Count - before);
            boxed.Add(i);
        }

        // Value leaves first: filled with ones, a leaf's bytes are the only ones its blank holder shows.
        foreach (var leaf in leaves)
        {
            if (leaf.IsReference || boxed.Contains(leaf.Top)) continue;
            if (!Attempt(() => TryLocateValue(type, size, leaf))) boxed.Add(leaf.Top);
        }

        // Then references: a marker stored in each slot no value covers, read back through each reference field.
        var slotsTaken = new bool[size];
        foreach (var leaf in leaves)
        {
            if (!leaf.IsReference && leaf.Offset >= 0)
                for (int b = leaf.Offset; b < leaf.Offset + leaf.Length; b++) slotsTaken[b] = true;
        }

        var unplaced = leaves.Where(l => l.IsReference && !boxed.Contains(l.Top)).ToList();
        var marker = new object();
        for (int slot = 0; slot + PointerSize <= size && unplaced.Count > 0; slot += PointerSize)
        {
            if (Array.IndexOf(slotsTaken, true, slot, PointerSize) >= 0) continue;
            var blank = Blank(type);
            Unsafe.As<byte, object?>(ref Unsafe.Add(ref Unsafe.As<RawData>(blank).Data, slot)) = marker;
            for (int i = unplaced.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(ReadPath(blank, unplaced[i].Path), marker)) continue;
                unplaced[i].Offset = slot;
                unplaced[i].Length = PointerSize;
                unplaced.RemoveAt(i);
            }
        }

        foreach (var lost in unplaced) boxed.Add(lost.Top);

        var kept = leaves.Where(l => !boxed.Contains(l.Top)).ToList();
        var slots = kept.Where(l => l.IsReference).Select(l => l.Offset).Order().ToArray();
        if (slots.Distinct().Count() != slots.Length) throw new InvalidOperationException($"Two reference fields of {type.Name} share a slot.");
        var merged = Merge(kept.Where(l => !l.IsReference).Select(l => (l.Offset, l.Length)).ToList(), slots, canSpanGaps: boxed.Count == 0);

        // Fields reflection cannot see (a trimmed type) would be silently left behind: the data must end where the last field does.
        int end = kept.Select(l => l.Offset + l.Length).DefaultIfEmpty(0).Max();
        if (boxed.Count == 0 && RoundUp(end, PointerSize) != size && !(end <= PointerSize && size == PointerSize))
            throw new InvalidOperationException($"{type.Name} holds {size} bytes of fields but reflection sees only {end}: its metadata was trimmed. " + string.Join(", ", kept.Select(l => $"{string.Join(".", l.Path.Select(f => f.Name))}@{l.Offset}+{l.Length}")));

        return new RawFieldCopier(merged, slots, boxed.Order().Select(i => top[i]).ToArray());
    }

    /// <summary>A native executable refuses to box or make a type no code of it ever made: that field is boxed the way reflection can.</summary>
    private static bool Attempt(Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    private sealed class Leaf(int top, FieldInfo[] path, bool isReference)
    {
        public readonly int Top = top;
        public readonly FieldInfo[] Path = path;
        public readonly bool IsReference = isReference;
        public int Offset = -1;
        public int Length;
    }

    private static bool AddLeaves(int top, FieldInfo[] path, List<Leaf> leaves)
    {
        var type = path[^1].FieldType;
        if (type.IsPointer || type.IsFunctionPointer || type.IsByRef) return false;
        if (!type.IsValueType)
        {
            leaves.Add(new Leaf(top, path, isReference: true));
            return true;
        }

        if (!HoldsReferences(type))
        {
            leaves.Add(new Leaf(top, path, isReference: false));
            return true;
        }

        // A nullable's box is its value's, so a path cannot be written through one; an inline array shows one element of many.
        if (Nullable.GetUnderlyingType(type) is not null || type.IsDefined(typeof(InlineArrayAttribute), inherit: false)) return false;
        var inner = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (inner.Length == 0) return false;
        foreach (var field in inner)
        {
            if (!AddLeaves(top, [.. path, field], leaves)) return false;
        }

        return true;
    }

    /// <summary>Whether a value type holds references, asked of the runtime (which pins only what holds none), not of metadata that trimming may have removed.</summary>
    private static bool HoldsReferences(Type valueType)
    {
        var box = RuntimeHelpers.GetUninitializedObject(valueType);
        try
        {
            GCHandle.Alloc(box, GCHandleType.Pinned).Free();
            return false;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    private static bool TryLocateValue(Type type, int size, Leaf leaf)
    {
        var fieldType = leaf.Path[^1].FieldType;
        // A nullable's uninitialized box is its value's; written to the field, it sets the flag too.
        var box = RuntimeHelpers.GetUninitializedObject(fieldType);
        int boxSize = RuntimeHelpers.SizeOf(box.GetType().TypeHandle);
        int length = RuntimeHelpers.SizeOf(fieldType.TypeHandle);
        Unsafe.InitBlockUnaligned(ref Unsafe.As<RawData>(box).Data, 0xFF, (uint)boxSize);
        var blank = Blank(type);
        WritePath(blank, leaf.Path, box);
        ref byte data = ref Unsafe.As<RawData>(blank).Data;
        int first = -1, last = -1;
        for (int b = 0; b < size; b++)
        {
            if (Unsafe.Add(ref data, b) == 0) continue;
            if (first < 0) first = b;
            last = b;
        }

        if (first < 0 || last >= first + length || first + length > size) return false;
        leaf.Offset = first;
        leaf.Length = length;
        return true;
    }

    private static void WritePath(object holder, FieldInfo[] path, object? value, int depth = 0)
    {
        if (depth == path.Length - 1)
        {
            path[depth].SetValue(holder, value);
            return;
        }

        // The struct comes out boxed, is written into, and goes back whole.
        var inner = path[depth].GetValue(holder)!;
        WritePath(inner, path, value, depth + 1);
        path[depth].SetValue(holder, inner);
    }

    private static object? ReadPath(object holder, FieldInfo[] path)
    {
        object? value = holder;
        foreach (var field in path) value = field.GetValue(value);
        return value;
    }

    private static (int, int)[] Merge(List<(int Offset, int Length)> ranges, int[] slots, bool canSpanGaps)
    {
        ranges.Sort();
        var merged = new List<(int Offset, int Length)>();
        foreach (var (offset, length) in ranges)
        {
            if (merged.Count > 0)
            {
                var (lastOffset, lastLength) = merged[^1];
                int lastEnd = lastOffset + lastLength;
                // Padding between two values is copied along with them, unless a reference (or a boxed field) may lie in it.
                bool joins = offset <= lastEnd || (canSpanGaps && !slots.Any(s => s < offset && s + PointerSize > lastEnd));
                if (joins)
                {
                    merged[^1] = (lastOffset, Math.Max(lastEnd, offset + length) - lastOffset);
                    continue;
                }
            }

            merged.Add((offset, length));
        }

        foreach (var (offset, length) in merged)
        {
            if (slots.Any(s => s < offset + length && s + PointerSize > offset))
                throw new InvalidOperationException("A value range of the copy covers a reference.");
        }

        return [.. merged];
    }

    /// <summary>
    /// The bytes of an instance's data (its fields and trailing padding), from what allocating a blank one
    /// costs, less what the allocating call itself costs besides (nothing under a JIT, a small object in a
    /// native executable), measured on a type of known size.
    /// </summary>
    private static int DataSize(Type type)
    {
        int overhead = BlankCost(typeof(Calibration)) - (2 * PointerSize + Calibration.DataSize);
        if (overhead < 0 || BlankCost(typeof(object)) - overhead != 3 * PointerSize)
            throw new InvalidOperationException("Could not measure what making a blank object costs.");
        int size = BlankCost(type) - overhead - 2 * PointerSize;
        if (size < PointerSize || size % PointerSize != 0) throw new InvalidOperationException($"Could not measure the size of a {type.Name}.");
        return size;
    }

    private static int BlankCost(Type type)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var blank = Blank(type);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            GC.KeepAlive(blank);
        }

        return (int)least;
    }

    /// <summary>A type of known data size (no padding on any runtime), also made plainly so a native executable can make it blank.</summary>
    private sealed class Calibration
    {
        public const int DataSize = 3 * sizeof(long);
        public static readonly Calibration Made = new();
#pragma warning disable CS0649 // Never written: only its size counts.
        public long A, B, C;
#pragma warning restore CS0649
    }

    private static object Blank(Type type)
    {
        var blank = RuntimeHelpers.GetUninitializedObject(type);
        // Made without its constructor, a blank must never reach its finalizer.
        GC.SuppressFinalize(blank);
        return blank;
    }

    private static int RoundUp(int value, int unit) => (value + unit - 1) / unit * unit;

    /// <summary>Laid over any object, its first field is the start of that object's data.</summary>
    private sealed class RawData
    {
#pragma warning disable CS0649 // Never written: only its address is taken.
        public byte Data;
#pragma warning restore CS0649
    }
}
