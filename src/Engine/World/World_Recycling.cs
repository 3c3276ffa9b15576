using System.Numerics;

namespace Skyfowl.Engine;

public sealed partial class World
{
    // A dead copy waits a few frames and two seconds of game time before it is made again, so that
    // whatever still held it (contact exits, delayed destructions, tweens, a bot's aim) has let it go.
    private const int RecycleAfterFrames = 3;
    private const double RecycleAfterSeconds = 2.0;

    private const int StuckChildrenAhead = 8;

    private readonly Dictionary<GameObject, List<CopyRecord>> deadCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The trees of a recycling template's copies: which template object and component each part was
    /// made from, in the order the copy was made, and the look-up from template to copy.
    /// </summary>
    internal sealed class CopyRecord(GameObject template)
    {
        public readonly GameObject Template = template;
        public readonly List<GameObject> Sources = new();
        public readonly List<GameObject> Objects = new();
        public readonly List<int> ParentIndex = new();
        /// <summary>Per object, where its components start in <see cref="Originals"/> and <see cref="Copies"/>.</summary>
        public readonly List<int> FirstComponent = new();
        public readonly List<Behaviour> Originals = new();
        public readonly List<Behaviour> Copies = new();
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<object?> Kept = new();
        public readonly List<object?> Buffers = new();
        public readonly HashSet<object> Made = new(ReferenceEqualityComparer.Instance);
        public int DiedInFrame;
        public double DiedAtTime;
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of a recycling template ahead of need (while its scene is built),
    /// so that as many copies made later are made again from them instead of new, with what their first
    /// life would allocate (particle pools, bound animation clips, the methods called on them by name)
    /// already made. The copies never live: they
    /// are made under the scene's dormant template holder, so no hook of theirs runs, and nothing can hold
    /// them, so they are ready at once.
    /// </summary>
    public void MakeCopiesAhead(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.RecyclesCopies) throw new InvalidOperationException($"'{template.Name}' does not recycle its copies.");
        var holder = TemplateHolder(template.Scene).Transform;
        for (int i = 0; i < count; i++)
        {
            var copy = InstantiateCore(template, null, null, holder, newTree: true);
            var record = copy.Copy!;
            foreach (var component in record.Copies)
            {
                component.MakeBuffersAhead();
                FieldCopier.Prepare(component.GetType());
                component.Methods.PrepareAll();
                ReferenceRemapper.Keep(component, record.Kept);
            }

            // Whatever hits a part with a collider may be stuck to it as a child (arrows in a target): room now.
            foreach (var obj in record.Objects)
            {
                if (obj.GetComponent<Collider>() is not null) obj.Transform.ChildList.EnsureCapacity(obj.Transform.ChildCount + StuckChildrenAhead);
            }

            // Grown now to what making the tree again fills, so that allocates nothing either.
            record.Kept.Clear();
            record.Buffers.Capacity = record.Copies.Count;
            DestroyNow(copy);
            record.DiedInFrame = int.MinValue / 2;
            record.DiedAtTime = double.NegativeInfinity;
        }
    }

    /// <summary>
    /// Resolves every method a call by name (a delayed invocation, a message) can reach on the behaviours of
    /// the scene's objects and templates, on a worker while the scene's first frames run: the first call of
    /// each name in play, or a message that most receivers do not answer, then resolves and remembers
    /// nothing. A call made before the worker is done resolves its name itself, as it always did.
    /// </summary>
    /// <returns>Done when every type is prepared.</returns>
    public Task PrepareCallsByName(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var tables = new HashSet<MethodCache>();
        foreach (var root in scene.Roots) CollectMethodTables(root, tables);
        if (scene.TemplateHolder is { IsDestroyed: false } holder) CollectMethodTables(holder, tables);
        // Some thousands of reflected methods: milliseconds the scene's build frame need not wait for.
        return Task.Run(() =>
        {
            try
            {
                foreach (var table in tables) table.PrepareAll();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Preparing calls by name");
            }
        });
    }

    private static void CollectMethodTables(GameObject obj, HashSet<MethodCache> into)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b) into.Add(b.Methods);
        }

        foreach (var child in obj.Transform.ChildList) CollectMethodTables(child.GameObject, into);
    }

    /// <summary>Dead or made-ahead trees of the template waiting to be made again, ready or not.</summary>
    internal int CopiesWaiting(GameObject template) => deadCopies.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>A copy root of a recycling template was destroyed: its tree may be made again later.</summary>
    private void KeepDeadCopy(GameObject root)
    {
        var record = root.Copy!;
        if (record.Template.IsDestroyed) return;
        record.DiedInFrame = Time.FrameCount;
        record.DiedAtTime = Time.TimeAsDouble;
        if (!deadCopies.TryGetValue(record.Template, out var list)) deadCopies[record.Template] = list = new List<CopyRecord>();
        list.Add(record);
    }

    /// <summary>Lets go of the dead copies of templates that are gone.</summary>
    private void ForgetDeadCopiesOfDestroyedTemplates()
    {
        List<GameObject>? gone = null;
        foreach (var template in deadCopies.Keys)
        {
            if (template.IsDestroyed) (gone ??= new()).Add(template);
        }

        if (gone is null) return;
        foreach (var template in gone) deadCopies.Remove(template);
    }

    private CopyRecord? TakeDeadCopy(GameObject template)
    {
        if (!deadCopies.TryGetValue(template, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            if (Time.FrameCount - record.DiedInFrame < RecycleAfterFrames || Time.TimeAsDouble - record.DiedAtTime < RecycleAfterSeconds) continue;
            list.RemoveAt(i);
            // A part taken out of the tree and still alive, or a template that changed since, rules the tree out.
            if (AllDead(record) && SameShape(record)) return record;
            i--;
        }

        return null;
    }

    private static bool AllDead(CopyRecord record)
    {
        foreach (var obj in record.Objects)
        {
            if (!obj.IsDestroyed) return false;
        }

        return true;
    }

    private static bool SameShape(CopyRecord record)
    {
        int index = 0, component = 0;
        return Matches(record, record.Template, ref index, ref component) && index == record.Sources.Count && component == record.Originals.Count;
    }

    private static bool Matches(CopyRecord record, GameObject source, ref int index, ref int component)
    {
        if (index >= record.Sources.Count || !ReferenceEquals(record.Sources[index], source)) return false;
        index++;
        foreach (var c in source.ComponentList)
        {
            if (c is not Behaviour original || original.IsDestroyed) continue;
            if (component >= record.Originals.Count || !ReferenceEquals(record.Originals[component], original)) return false;
            component++;
        }

        var children = source.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Matches(record, children[i].GameObject, ref index, ref component)) return false;
        }

        return true;
    }

    /// <summary>Makes a dead copy's tree again from its template, as copying would make a new one.</summary>
    private GameObject Revive(CopyRecord record, Transform? parent)
    {
        for (int i = 0; i < record.Objects.Count; i++)
        {
            var source = record.Sources[i];
            var obj = record.Objects[i];
            var objParent = i == 0 ? parent : record.Objects[record.ParentIndex[i]].Transform;
            if (objParent is { IsDestroyed: true }) throw new InvalidOperationException($"Parent '{objParent.GameObject.Name}' is destroyed.");
            obj.Revive(source.Name, objParent?.GameObject.Scene ?? Scenes.SceneForNewObjects, source.ActiveSelf);
            if (objParent is null)
            {
                obj.Scene.Roots.Add(obj);
                obj.ActiveInHierarchy = obj.ActiveSelf;
            }
            else
            {
                objParent.AddChildUnchecked(obj.Transform);
                obj.ActiveInHierarchy = obj.ActiveSelf && objParent.GameObject.ActiveInHierarchy;
            }

            obj.Tag = source.Tag;
            obj.Layer = source.Layer;
            obj.Transform.CopyLocalPoseFrom(source.Transform);
            int end = i + 1 < record.Objects.Count ? record.FirstComponent[i + 1] : record.Copies.Count;
            for (int k = record.FirstComponent[i]; k < end; k++)
            {
                var copy = record.Copies[k];
                ReferenceRemapper.Keep(copy, record.Kept);
                record.Buffers.Add(copy.TakeSpareBuffer());
                copy.ReviveFrom(record.Originals[k]);
                copy.ResetForCopy();
                Attach(obj, copy);
                WakeOrDefer(copy);
            }
        }

        int kept = 0;
        foreach (var copy in record.Copies) ReferenceRemapper.Remap(copy, record.Map, record.Kept, ref kept, record.Made);
        record.Kept.Clear();
        return record.Objects[0];
    }

    private static void Note(CopyRecord record, GameObject source, GameObject copy, Transform? parent)
    {
        record.ParentIndex.Add(parent is null || record.Objects.Count == 0 ? -1 : record.Objects.IndexOf(parent.GameObject));
        record.Sources.Add(source);
        record.Objects.Add(copy);
        record.FirstComponent.Add(record.Copies.Count);
        if (record.Objects.Count == 1) copy.Copy = record;
    }
}
