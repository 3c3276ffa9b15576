/*
 * Gives the tween tests a behaviour whose methods are looked up by name from strings such as
 * "Done", so renaming one here breaks tests without a compile error.
 */
using System.Globalization;
using System.Numerics;

namespace Skyfowl.Engine.Tests.Tweening;

/// <summary>Writes each tween callback it receives as "frame:Method(value)".</summary>
public class TweenProbe : Behaviour
{
    public List<string> Journal = new();

    public void Began() => Write("Began");

    public void Done() => Write("Done");

    /// <summary>
    /// Invariant culture keeps the decimal point, so expected strings hold under any system
    /// language.
    /// </summary>
    public void Moved(Vector3 v) => Write(string.Create(CultureInfo.InvariantCulture, $"Moved({v.X:0.###})"));

    public void Counted(int n) => Write($"Counted({n})");

    public void Tinted(Color c) => Write(string.Create(CultureInfo.InvariantCulture, $"Tinted({c.R:0.###},{c.A:0.###})"));

    /// <summary>No parameter: reached by updates of any value type.</summary>
    public void Ticked() => Write("Ticked");

    /// <summary>
    /// Leaves no journal entry; a test matches this message in the logged error.
    /// </summary>
    public void Fails() => throw new InvalidOperationException("callback failed");

    private protected void Write(string what) => Journal.Add($"{World.Time.FrameCount}:{what}");
}
