using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Holds a background in the library while its object is enabled, with the one that comes after it (so
/// switching to that one finds it in); on enabling, waits for its own if it is still being read.
/// </summary>
public sealed class HeldBackground : Behaviour
{
    public BackgroundShelf? Shelf;
    public string Key = "";

    /// <summary>The background shown next from here, held as well; null for none.</summary>
    public string? Next;

    protected override void OnEnabled()
    {
        if (Shelf is null) return;
        Shelf.Hold(Key, this);
        if (Next is not null) Shelf.Hold(Next, this);
        Shelf.WaitFor(Key);
    }

    protected override void OnDisabled()
    {
        if (Shelf is null) return;
        Shelf.Drop(Key, this);
        if (Next is not null) Shelf.Drop(Next, this);
    }
}
