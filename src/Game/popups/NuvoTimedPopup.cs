namespace Skyfowl.Popups;

/// <summary>A popup that stays for <see cref="durationIsSeconds"/>, then hides and reports its end.</summary>
public class NuvoTimedPopup : NuvoPopup
{
    public const string DurationCompletedMethod = "OnDurationCompleted";

    public float durationIsSeconds = 1f;

    protected override void OnCreated() => Stop();

    public override void Play()
    {
        PlaySound();
        CancelInvoke(DurationCompletedMethod);
        Invoke(DurationCompletedMethod, durationIsSeconds);
    }

    // A stopped popup must not report an end it never reached.
    public override void Stop() => CancelInvoke(DurationCompletedMethod);

    public void OnDurationCompleted()
    {
        Hide();
        DispatchCompleteEvent();
    }
}
