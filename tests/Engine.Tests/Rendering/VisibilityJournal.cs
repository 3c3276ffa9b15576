namespace Skyfowl.Engine.Tests.Rendering;

/// <summary>Writes "Name.Visible@frame" and "Name.Invisible@frame" for its object's visibility hooks.</summary>
public sealed class VisibilityJournal : Behaviour
{
    // A delegate, not a list: copies made by instantiation keep writing to the same journal.
    public Action<string> Write = _ => { };

    protected internal override void OnBecameVisible() => Write($"{Name}.Visible@{Time.FrameCount}");

    protected internal override void OnBecameInvisible() => Write($"{Name}.Invisible@{Time.FrameCount}");

    protected internal override void OnDestroyed() => Write($"{Name}.Destroyed@{Time.FrameCount}");
}
