using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The music switch. Setting it turns the music on or off (saved), then updates every other music
/// switch of the scene, faces only, so the choice is saved once.
/// </summary>
public class MusicToggleButton : ToggleButton
{
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Without a manager the switch shows the default, on.
        SetIsOn(MusicManager.GetInstance()?.IsOn() ?? true);
    }

    // Faces only: turning the music "on" again here would restart a track stopped on purpose, as under a
    // full-screen ad's "Please wait" when the menu comes back behind it.
    protected override void OnEnabled()
    {
        if (MusicManager.GetInstance() is { IsDestroyed: false } music) PropagatedSetInSOn(music.IsOn());
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        TurnOnMusic(isOn);
        // Looked up on each change (a player's click, never per frame): switches come and go with panels.
        var twins = World.FindObjectsOfType<MusicToggleButton>();
        for (int i = 0; i < twins.Count; i++)
        {
            if (twins[i] != this) twins[i].PropagatedSetInSOn(isOn);
        }
    }

    public void TurnOnMusic(bool shouldTurnOn) => MusicManager.GetInstance()?.TurnOn(shouldTurnOn, true);

    /// <summary>State and faces only: no music call and no further propagation.</summary>
    public void PropagatedSetInSOn(bool isOn) => base.SetIsOn(isOn);

    /// <summary>Receives the slider broadcast: a boxed float percentage; 0 turns the music off, anything above on.</summary>
    public void OnMusicVolumeChanged(object? value)
    {
        // Only a change of on/off is a change of the switch: a volume moved while the music was stopped
        // on purpose (under a full-screen ad) must not start it again.
        if (value is float percent && percent / 100f > 0f != isOn) SetIsOn(percent / 100f > 0f);
    }
}
