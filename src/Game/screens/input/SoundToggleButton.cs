using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The sound switch. Setting it turns the sound effects on or off (the manager saves it), then
/// updates every other sound switch of the scene, faces only, so the choice is saved once.
/// </summary>
public class SoundToggleButton : ToggleButton
{
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Without a manager the switch shows the default, on.
        SetIsOn(SoundFxManager.GetInstance()?.IsOn() ?? true);
    }

    protected override void OnEnabled()
    {
        if (SoundFxManager.GetInstance() is { IsDestroyed: false } sound) SetIsOn(sound.IsOn());
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        TurnOnSound(isOn);
        // Looked up on each change (a player's click, never per frame): switches come and go with panels.
        var twins = World.FindObjectsOfType<SoundToggleButton>();
        for (int i = 0; i < twins.Count; i++)
        {
            if (twins[i] != this) twins[i].PropagatedSetInSOn(isOn);
        }
    }

    public void TurnOnSound(bool shouldTurnOn) => SoundFxManager.GetInstance()?.TurnOn(shouldTurnOn);

    /// <summary>State and faces only: no sound call and no further propagation.</summary>
    public void PropagatedSetInSOn(bool isOn) => base.SetIsOn(isOn);

    /// <summary>Receives the effects slider broadcast: a boxed float percentage; 0 turns the sound off, anything above on.</summary>
    public void OnSoundVolumeChanged(object? value)
    {
        if (value is float percent) SetIsOn(percent / 100f > 0f);
    }
}
