namespace Skyfowl.Engine;

/// <summary>
/// Named animated values of one animated object: names resolved to indices once, values in a flat array.
/// An animator shares its controller's name table; a clip player grows its own as clips are first played.
/// </summary>
internal sealed class ValueTable
{
    private readonly Dictionary<string, int> ids;
    private readonly bool ownsIds;

    public ValueTable(Dictionary<string, int> sharedIds)
    {
        ids = sharedIds;
        ownsIds = false;
        Values = new float[ids.Count];
    }

    public ValueTable()
    {
        ids = new Dictionary<string, int>(StringComparer.Ordinal);
        ownsIds = true;
        Values = Array.Empty<float>();
    }

    private ValueTable(ValueTable original)
    {
        ownsIds = original.ownsIds;
        ids = ownsIds ? new Dictionary<string, int>(original.ids, StringComparer.Ordinal) : original.ids;
        Values = (float[])original.Values.Clone();
    }

    public float[] Values { get; private set; }

    public int IdOf(string name) => ids.TryGetValue(name, out int id) ? id : -1;

    /// <summary>The index of the name, added when this table owns its names.</summary>
    public int Resolve(string name)
    {
        if (ids.TryGetValue(name, out int id)) return id;
        if (!ownsIds) return -1;
        id = ids.Count;
        ids.Add(name, id);
        var grown = new float[id + 1];
        Values.CopyTo(grown, 0);
        Values = grown;
        return id;
    }

    public float Get(int id) => (uint)id < (uint)Values.Length ? Values[id] : 0f;

    public ValueTable Copy() => new(this);

    /// <summary>Every value back to 0, as in a new table.</summary>
    public void Reset() => Array.Clear(Values);
}
