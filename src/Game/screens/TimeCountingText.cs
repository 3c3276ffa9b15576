using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A time that counts over a time, shown as "mm:ss" (or "hh:mm:ss") with a prefix and suffix, ticking once per shown change.</summary>
public class TimeCountingText : CountingText
{
    public float timeTargetValueInSeconds;
    public float timeCurrentValueInSeconds;
    public float timeInitialValueInSeconds;

    private string timeString = "";

    // The whole seconds that timeString shows, and the text last written, so an unchanged second costs nothing.
    private int shownSeconds = int.MinValue;
    private string shownText = "";

    public void StartCountingTime(float initial, float target, float timeInSeconds, string suffix, string prefix)
    {
        timeString = "";
        shownSeconds = int.MinValue;
        shownText = "";
        this.suffix = suffix ?? "";
        this.prefix = prefix ?? "";
        timeInitialValueInSeconds = initial;
        timeTargetValueInSeconds = target;
        this.timeInSeconds = timeInSeconds;
        GameObject.TweenValue(initial, target, timeInSeconds, new TweenOptions
        {
            UpdateMethod = nameof(onTweenFloatUpdateCallBack),
            CompleteMethod = nameof(onTweenCompleteCallBack),
        });
    }

    /// <summary>The UI text is left alone: only the text mesh shows the time.</summary>
    public void onTweenFloatUpdateCallBack(float newValue)
    {
        if (newValue == timeCurrentValueInSeconds) return;
        int seconds = Util.WholeSeconds(newValue);
        if (seconds != shownSeconds)
        {
            string text = Util.TimeText(seconds);
            if (text != timeString)
            {
                timeString = text;
                if (countingAudioClip is not null) SoundFxManager.mInstance?.Play(countingAudioClip);
                timeCurrentValueInSeconds = newValue;
            }

            shownSeconds = seconds;
            shownText = prefix + timeString + suffix;
        }

        if (textMesh is not null) textMesh.Text = shownText;
    }
}
