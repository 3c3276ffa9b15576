using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Popups;

/// <summary>
/// A popup the <see cref="NuvoPopupManager"/> plays one at a time. Each kind decides how long it lasts and
/// reports its end through <see cref="DispatchCompleteEvent"/>.
/// </summary>
public class NuvoPopup : Behaviour
{
    public AudioClip? sound;

    /// <summary>Set by the manager that queued the popup.</summary>
    public Action<NuvoPopup>? onPopupCompletedCallback;

    public bool isCompleted;

    /// <summary>Values handed over by the manager when the popup starts.</summary>
    public object? parameter;

    public object? parameter2;

    public virtual void PlaySound() => SoundFxManager.GetInstance()?.Play(sound);

    public virtual void Hide() => GameObject.SetActive(false);

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Play()
    {
    }

    public virtual void DispatchCompleteEvent()
    {
        isCompleted = true;
        onPopupCompletedCallback?.Invoke(this);
    }

    public virtual void Stop()
    {
    }

    public virtual void Destroy()
    {
    }
}
