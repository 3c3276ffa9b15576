namespace Skyfowl.Engine.Tests.Animation;

/// <summary>Receives clip events and writes them down with the frame they arrived in.</summary>
public sealed class EventListener : Behaviour
{
    public List<string> Heard = new();

    public void Mark() => Heard.Add($"Mark@{Time.FrameCount}");

    public void Enter() => Heard.Add($"Enter@{Time.FrameCount}");

    public void Hit(int n) => Heard.Add($"Hit:{n}");

    public void Power(float p) => Heard.Add(FormattableString.Invariant($"Power:{p}"));

    public void Note(string s) => Heard.Add($"Note:{s}");
}
