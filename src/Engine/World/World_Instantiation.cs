/*
 * Makes live copies of template trees. The public overloads all end in InstantiateCore, which
 * either revives a dead copy of the template or has CopyTree clone the tree, then sets the root's
 * pose, redirects references and runs the copy hooks. A map from each original to its copy ties
 * these steps together. Templates that recycle their copies keep that map and the component lists
 * in a CopyRecord; others borrow the spare collections and give them back at the end.
 */
using System.Numerics;

namespace Skyfowl.Engine;

public sealed partial class World
{
    // Kept between copies so cloning again and again allocates no look-up tables; a copy made inside
    // another (from a copied component's hook) takes fresh ones.
    private Dictionary<EngineObject, EngineObject>? spareMap;
    private List<(Component Original, Component Copy)>? spareCopies;

    /// <summary>Copies a template tree at the template's own world pose, as a root object.</summary>
    public GameObject Instantiate(GameObject template) => InstantiateCore(template, null, null, null);

    /// <summary>
    /// Position and rotation are the copy's world pose, even when a parent is given.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => InstantiateCore(template, position, rotation, parent);

    /// <summary>Copies the template tree under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public GameObject Instantiate(GameObject template, Transform parent) => InstantiateCore(template, null, null, parent);

    /// <summary>Copies the tree of a template component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        // The map is passed in so that the copy of this very component can be looked up
        // afterwards.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        InstantiateCore(template.GameObject, position, rotation, null, map);
        return (T)map[template];
    }

    private GameObject InstantiateCore(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent,
        Dictionary<EngineObject, EngineObject>? map = null, bool newTree = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed '{template.Name}'.");
        var callerMap = map;
        // With newTree set, no dead copy is taken and the tree is cloned, though a recycling
        // template still gets a new record.
        var dead = template.RecyclesCopies && !newTree ? TakeDeadCopy(template) : null;
        var record = dead ?? (template.RecyclesCopies ? new CopyRecord(template) : null);
        bool ownMap = map is null && record is null;
        // The record's map wins over the caller's, which is then filled further down. Exchange
        // leaves null in the spare field, so a nested copy cannot pick up the map in use here.
        map = record?.Map ?? map ?? Interlocked.Exchange(ref spareMap, null) ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = Interlocked.Exchange(ref spareCopies, null) ?? new List<(Component Original, Component Copy)>();
        BeginBuild();
        try
        {
            var root = dead is not null ? Revive(dead, parent) : CopyTree(template, parent, map, copies, record);
            if (position is { } p)
            {
                root.Transform.Position = p;
                root.Transform.Rotation = rotation ?? Quaternion.Identity;
            }
            else if (parent is null)
            {
                // CopyTree sets only the local pose, which falls short when the template itself
                // has a parent. A template at local x 1 under an unrotated, unscaled parent at x 5
                // would land at 1; this puts it at 6.
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
            }

            if (dead is null)
            {
                // Runs once the whole tree exists, because a component may refer to an object that
                // was copied after it. A revived copy skips this step.
                foreach (var (original, copy) in copies)
                {
                    ReferenceRemapper.Remap(copy, map);
                    if (record is not null) ReferenceRemapper.NoteMade(copy, record.Made);
                }
            }

            if (record is not null)
            {
                // Originals and Copies are parallel lists: entry i of one belongs to entry i of
                // the other, and Buffers follows the same index.
                for (int i = 0; i < record.Copies.Count; i++) Instantiated(template, record.Originals[i], record.Copies[i]);
                for (int i = 0; i < record.Buffers.Count; i++)
                {
                    if (record.Buffers[i] is { } buffer) record.Copies[i].GiveSpareBuffer(buffer);
                }

                record.Buffers.Clear();
                foreach (var copy in record.Copies) copy.CopyMade();
                // Instantiate for components reads its result from the caller's map, so the
                // record's pairs are copied over.
                if (callerMap is not null) foreach (var (from, to) in record.Map) callerMap[from] = to;
            }
            else
            {
                foreach (var (original, copy) in copies) Instantiated(template, original, copy);
                // A second pass, so each OnInstantiated has run before the first CopyMade.
                foreach (var (_, copy) in copies) copy.CopyMade();
            }

            return root;
        }
        finally
        {
            EndBuild();
            // Emptied before it is kept, so the spare list does not hold on to copies that are
            // later destroyed.
            copies.Clear();
            spareCopies = copies;
            // A caller's map is still to be read, and a record's stays with the record, so only a
            // map taken here is cleared and kept.
            if (ownMap)
            {
                map.Clear();
                spareMap = map;
            }
        }
    }

    /// <summary>
    /// Logs a failing OnInstantiated and goes on, so the other components still get theirs.
    /// </summary>
    private static void Instantiated(GameObject template, Component original, Component copy)
    {
        try
        {
            copy.OnInstantiated(original);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Copying {copy.GetType().Name} of '{template.Name}'");
        }
    }

    /// <summary>
    /// Copies one object, then its children by recursion, adding each pair to the map. Cloned
    /// components may still point into the template when this returns; InstantiateCore remaps them.
    /// </summary>
    private GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> copies, CopyRecord? record)
    {
        var copy = CreateObjectInternal(source.Name, parent, source.ActiveSelf);
        if (record is not null) Note(record, source, copy, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.ComponentList)
        {
            // Transforms are not cloned: the new object brings its own, which took the source's
            // local pose above.
            if (component is not Behaviour original || original.IsDestroyed) continue;
            var clone = (Behaviour)original.CloneShallow();
            // The shallow clone carries the original's state, so it is reset before it is attached
            // to the new object.
            clone.ResetForCopy();
            Attach(copy, clone);
            map[original] = clone;
            copies.Add((original, clone));
            record?.Originals.Add(original);
            record?.Copies.Add(clone);
            WakeOrDefer(clone);
        }

        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CopyTree(children[i].GameObject, copy.Transform, map, copies, record);
        }

        return copy;
    }
}
