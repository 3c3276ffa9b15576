/*
 * Counts an int from one value to another with a tween on the object. StartCounting stores the
 * range and suffix and starts the tween, which calls back by method name: each update goes through
 * SetValue to SetText, and the end plays a sound and messages the listeners. TimeCountingText
 * reuses the text mesh, suffix and completion callback, but runs a float tween with its own update
 * method.
 */
using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A number that counts from one value to another over a time, shown in the text mesh and UI text of
/// its object; listeners get "OnCountingCompleted" at the end.
/// </summary>
public class CountingText : Behaviour
{
    public const string CountingCompletedMessage = "OnCountingCompleted";

    public int targetValue;
    public int currentValue;
    public int initialValue;
    public float timeInSeconds;

    public UIText? textUGUI;

    public TextMesh? textMesh;

    /// <summary>Objects told when a count ends; made by the first <see cref="AddListener"/>.</summary>
    public List<GameObject>? listeners;

    private AudioPlayer? audioSource;

    public AudioClip? endCountingAudioClip;

    public AudioClip? countingAudioClip;

    protected string suffix = "";

    /// <summary>
    /// SetValue leaves this out; TimeCountingText puts it before its time.
    /// </summary>
    protected string prefix = "";

    protected override void OnCreated()
    {
        textUGUI = GetComponent<UIText>();
        textMesh = GetComponent<TextMesh>();
        if (textUGUI is not null) textUGUI.Text = "0";
        if (textMesh is not null) textMesh.Text = "0";
    }

    public virtual void SetText(string text)
    {
        if (textMesh is not null) textMesh.Text = text;
        if (textUGUI is not null) textUGUI.Text = text;
    }

    public void AddListener(GameObject listener)
    {
        if (listeners is null)
        {
            listeners = new List<GameObject>();
            audioSource = GetComponent<AudioPlayer>();
            Log.Info("audioSource=" + (audioSource?.ToString() ?? "null"));
        }

        // Duplicates are kept, so an object added twice is told twice per count.
        listeners.Add(listener);
    }

    public void StopCounting() => GameObject.StopTweens();

    public virtual void StartCounting(int initial, int target, float timeInSeconds, string suffix)
    {
        this.suffix = suffix ?? "";
        targetValue = target;
        // SetValue skips a value equal to currentValue, so the first text is written when the
        // tween reports something other than initial: counting up from 0, at 1.
        currentValue = initialValue = initial;
        this.timeInSeconds = timeInSeconds;
        GameObject.TweenValue(initial, target, timeInSeconds, new TweenOptions
        {
            UpdateMethod = nameof(onTweenUpdateCallBack),
            CompleteMethod = nameof(onTweenCompleteCallBack),
        });
    }

    public void SetValue(int newValue)
    {
        if (newValue == currentValue) return;
        currentValue = newValue;
        SetText(newValue.ToString(CultureInfo.InvariantCulture) + suffix);
    }

    public void onTweenUpdateCallBack(int newValue) => SetValue(newValue);

    public void onTweenCompleteCallBack()
    {
        if (endCountingAudioClip is not null) SoundFxManager.mInstance?.Play(endCountingAudioClip);
        if (listeners is not null)
        {
            // Count is read again on each turn, so a listener may call AddListener while being
            // told, where a foreach would throw; the newcomer is told in this same pass.
            for (int i = 0; i < listeners.Count; i++)
            {
                var listener = listeners[i];
                if (listener is { IsDestroyed: false }) listener.SendMessage(CountingCompletedMessage, this, false);
            }
        }

        Log.Info("onTweenCompleteCallBack");
    }
}
