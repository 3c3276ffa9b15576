using Skyfowl.Engine;

namespace Skyfowl.Play.Bench;

/// <summary>
/// Notes the kinds of draw (item kind, texture, turned or not, stroked or filled) that first appear after warm-up:
/// the driver may build new code for a state it meets for the first time, and that frame would show it.
/// </summary>
internal sealed class FirstDraws
{
    private readonly HashSet<(DrawItemKind, string?, bool, bool, bool)> seen = new();
    private readonly List<string> firsts = new();
    private readonly List<(DrawItemKind, string?, bool, bool, bool)> fresh = new();

    /// <summary>Adds the frame's kinds of draw; true when one of them is new (then <see cref="Note"/> says when).</summary>
    public bool Add(DrawList list, bool measuring)
    {
        fresh.Clear();
        foreach (ref readonly var item in list.Items)
        {
            if (item.Color.A <= 0f && item.Kind != DrawItemKind.Text) continue;
            var key = (item.Kind, item.Sprite?.Texture, item.Rotation != 0f, item.Thickness > 0f, item.CornerRadius > 0f || item.OutlineWidth > 0f);
            if (seen.Add(key) && measuring) fresh.Add(key);
        }

        return fresh.Count > 0;
    }

    public void Note(string at)
    {
        foreach (var key in fresh)
        {
            if (firsts.Count < 40) firsts.Add($"{at}: {key}");
        }
    }

    public void Print()
    {
        Console.WriteLine($"  kinds of draw first met after warm-up: {firsts.Count}");
        foreach (var line in firsts) Console.WriteLine($"    {line}");
    }
}
