/*
 * Checks two ways of copying all fields from one object to another of the same type: a delegate
 * from FieldCopier.BuildEmitted and the layout that RawFieldCopier.For works out for a type.
 * Samples holds a factory per kind of field layout; theories run over its keys, build objects from
 * seeds 1 and 2, copy, and compare through Fields and Differences. Other tests cover allocation,
 * boxing, garbage collection of copied references, the engine's own components and refused types.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyfowl.Engine.Tests;

public class FieldCopierTests
{
    /// <summary>
    /// Computed on access, so Samples, declared further down, is filled by then. A static field
    /// with an initialiser here would run before Samples and find null.
    /// </summary>
    public static TheoryData<string> Kinds => new(Samples.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Both_copiers_give_the_target_every_field_of_the_source(string kind)
    {
        var make = Samples[kind];
        var emitted = FieldCopier.BuildEmitted(make(1).GetType());
        var raw = RawFieldCopier.For(make(1).GetType());

        foreach (var copy in new Action<object, object>[] { emitted, raw.Copy })
        {
            // Onto a blank and onto one holding other values: nothing of the target's own may stay.
            foreach (var target in new[] { RuntimeHelpers.GetUninitializedObject(make(1).GetType()), make(2) })
            {
                var source = make(1);
                // References are compared by identity, so the snapshot has to come from this very
                // source; another make(1) would hold different instances. It also shows whether
                // copying altered the source.
                var sourceBefore = Fields(source);
                copy(source, target);
                Assert.Empty(Differences(sourceBefore, Fields(target)));
                Assert.Empty(Differences(sourceBefore, Fields(source)));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_raw_copier_allocates_nothing_once_laid_out(string kind)
    {
        var raw = RawFieldCopier.For(Samples[kind](1).GetType());
        // Boxing allocates, so kinds with a boxed field are left out of this check.
        if (raw.BoxedFields.Count > 0) return;
        object source = Samples[kind](1), target = Samples[kind](2);
        // One copy outside the measurement keeps first-use costs out of the count.
        raw.Copy(source, target);
        // The counter belongs to this thread, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) raw.Copy(source, target);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Only_a_value_whose_fields_cannot_be_written_one_by_one_is_boxed()
    {
        // A nullable int (Values) and a plain pair with a string (Mixed) need no box; the nullable
        // pair does. A new sample that needs boxing fails the check below unless it is exempted
        // there.
        Assert.Equal([nameof(WithBoxedField.MaybePair)], RawFieldCopier.For(typeof(WithBoxedField)).BoxedFields.Select(f => f.Name));
        Assert.All(Samples.Values.Select(make => make(1).GetType()).Where(t => t != typeof(WithBoxedField)),
            type => Assert.Empty(RawFieldCopier.For(type).BoxedFields));
    }

    [Fact]
    public void References_copied_into_an_old_object_keep_young_ones_alive_through_collections()
    {
        var raw = RawFieldCopier.For(typeof(Mixed));
        var target = new Mixed();
        // Two full collections move the target through generation 1 into 2, as asserted below. In
        // a young target the references would survive even without a write barrier.
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(target));

        var (weak, text) = CopyYoungInto(raw, target);
        // Only the old target holds them now; a young collection finds them through the card the barrier marked.
        for (int i = 0; i < 3; i++) GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.True(weak.IsAlive);
        Assert.Equal(text, target.Name);
        Assert.Same(weak.Target, target.Payload);
        Assert.Equal(text, target.Pair.Key);
    }

    /// <summary>
    /// Kept out of line so that no stack slot or register of the test still refers to the source or
    /// its young objects. Only a weak reference and an unrelated string of equal content go back.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, string) CopyYoungInto(RawFieldCopier raw, Mixed target)
    {
        var text = new string('q', 40);
        // Each new string('q', 40) is a separate object, so the returned text does not keep Name
        // or Pair.Key alive.
        var source = new Mixed { Name = new string('q', 40), Payload = new int[] { 4, 5 }, Pair = new(new string('q', 40), 9) };
        raw.Copy(source, target);
        return (new WeakReference(source.Payload), text);
    }

    [Fact]
    public void Every_component_of_the_engine_is_laid_out_without_boxing()
    {
        var components = typeof(Component).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
        // Assert.All passes on an empty list, so a filter that finds nothing has to fail here.
        Assert.NotEmpty(components);
        Assert.All(components, type => Assert.Empty(RawFieldCopier.For(type).BoxedFields));
    }

    [Fact]
    public void A_type_the_copier_cannot_lay_out_is_refused()
    {
        // A struct and a string, whose length varies from object to object, are both turned down
        // with ArgumentException.
        Assert.Throws<ArgumentException>(() => RawFieldCopier.For(typeof(Vector3)));
        Assert.Throws<ArgumentException>(() => RawFieldCopier.For(typeof(string)));
    }

    /// <summary>
    /// The seed makes a field's value differ between source and target, so a missed field stands
    /// out. Where seed 1 gives the blank value, as with Shown = false in Base, only the target from
    /// seed 2 (true) can reveal it. A kind added here goes through the theories by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<int, object>> Samples = new()
    {
        ["private fields of a base"] = s => new Derived(s),
        ["primitives, enums and structs"] = s => new Values
        {
            Flag = s == 1, Small = (byte)(200 + s), Single = 1.5f * s, Double = -2.25 * s, Long = long.MinValue + s, Char = (char)('a' + s),
            Wrap = s == 1 ? ClipWrap.Loop : ClipWrap.Once, Plane = new Vector2(s, -s), Space = new Vector3(3, s, 9),
            Tint = new Color(0.25f, s, 0.5f, 0.75f), Money = 12.5m * s, Maybe = s == 1 ? 7 : null, When = new DateTime(2000 + s, 2, 3),
        },
        ["odd packing"] = s => new Packed { A = (byte)s, B = 0x1122334455667700 + s, C = (short)-s, D = (byte)(9 + s), Inner = new PackedPair { X = (byte)s, Y = 77 + s } },
        ["references"] = s => new References
        {
            Text = "text" + s, Numbers = [s, 2], Any = s == 1 ? new object() : null, Listed = new List<int> { s }, Callback = () => s,
            Reader = new StringReader("r" + s),
        },
        ["structs holding references"] = s => new Mixed
        {
            Name = "n" + s, Lead = (byte)s, Pair = new("k" + s, s), Nested = new Outer { Count = s, Inner = new Inner { Label = "in" + s, Weight = 0.5 * s }, Tag = "t" + s },
            Tuple = (s, "v" + s), Payload = s,
        },
        ["no fields"] = _ => new NoFields(),
        ["a value boxed"] = s => new WithBoxedField { Before = s, MaybePair = s == 1 ? new("p", 1) : null, After = "a" + s },
    };

    /// <summary>Every field's value, for <see cref="Differences"/>: values by equality, references by identity.</summary>
    private static List<(string Name, object? Value, bool IsValue)> Fields(object holder)
    {
        var fields = new List<(string, object?, bool)>();
        // Reflection on a derived type does not return the private fields of its bases, so the
        // chain is walked up to object. DeclaredOnly keeps inherited fields from being listed
        // twice.
        for (var type = holder.GetType(); type != typeof(object); type = type.BaseType!)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(($"{type.Name}.{field.Name}", field.GetValue(holder), field.FieldType.IsValueType));
        }

        return fields;
    }

    /// <summary>
    /// Pairs fields by position and stops at the shorter list, so both lists must come from objects
    /// of one type. GetValue boxes a value afresh on each call, which is why values need Equals;
    /// identity would report them as different.
    /// </summary>
    private static List<string> Differences(List<(string Name, object? Value, bool IsValue)> expected, List<(string Name, object? Value, bool IsValue)> actual)
        => expected.Zip(actual)
            .Where(p => p.First.IsValue ? !Equals(p.First.Value, p.Second.Value) : !ReferenceEquals(p.First.Value, p.Second.Value))
            .Select(p => $"{p.First.Name}: {p.First.Value} / {p.Second.Value}").ToList();

    /// <summary>
    /// Its private fields, one of them readonly, are out of reach of Derived's own code but must be
    /// copied with it.
    /// </summary>
    private class Base(int seed)
    {
        private readonly int hidden = seed * 3;
        private string secret = "s" + seed;
        protected bool Shown = seed % 2 == 0;
        public override string ToString() => $"{hidden}{secret}{Shown}";
    }

    private sealed class Derived(int seed) : Base(seed)
    {
        private readonly long own = seed * 1000L;
        private readonly byte tail = (byte)seed;
        public override string ToString() => $"{base.ToString()}{own}{tail}";
    }

    private sealed class Values
    {
        public bool Flag;
        public byte Small;
        public float Single;
        public double Double;
        public long Long;
        public char Char;
        public ClipWrap Wrap;
        public Vector2 Plane;
        public Vector3 Space;
        public Color Tint;
        public decimal Money;
        public int? Maybe;
        public DateTime When;
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct PackedPair
    {
        public byte X;
        public int Y;
    }

    /// <summary>
    /// Pack = 1 asks for no padding: B would start at byte 1, C at 9, D at 11 and Inner at 12, so a
    /// copier that assumes aligned fields would go wrong here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private sealed class Packed
    {
        public byte A;
        public long B;
        public short C;
        public byte D;
        public PackedPair Inner;
    }

    private sealed class References
    {
        public string? Text;
        public int[]? Numbers;
        public object? Any;
        public IReadOnlyList<int>? Listed;
        public Func<int>? Callback;
        public TextReader? Reader;
    }

    private struct Inner
    {
        public string Label;
        public double Weight;
    }

    /// <summary>
    /// References sit at two depths, Tag directly and Label inside Inner, with plain numbers
    /// between them.
    /// </summary>
    private struct Outer
    {
        public int Count;
        public Inner Inner;
        public string Tag;
    }

    private sealed class Mixed
    {
        public string? Name;
        public byte Lead;
        public KeyValuePair<string, int> Pair;
        public Outer Nested;
        public (int, string) Tuple;
        public object? Payload;
    }

    private sealed class NoFields;

    /// <summary>
    /// Plain fields surround the boxed one, so the test also covers a type that needs both ways of
    /// copying.
    /// </summary>
    private sealed class WithBoxedField
    {
        public int Before;
        public KeyValuePair<string, int>? MaybePair;
        public string? After;
    }
}
