using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Sets the UI slider on its object to the stored volume once, before its first frame. Its change events
/// are wired to the volume broadcasts elsewhere.
/// </summary>
public class OrrinUIVolumeSlider : Behaviour
{
    /// <summary>"music" or "sound"; empty leaves the slider alone.</summary>
    public string audioSourceHolderName = "";

    /// <summary>Carried for the editor; nothing reads it.</summary>
    public int audioSourceIndex;

    protected override void OnFirstFrame()
    {
        if (string.IsNullOrEmpty(audioSourceHolderName)) return;
        var slider = GetComponent<UISlider>();
        if (slider is null) return;
        var sounds = SoundFxManager.GetInstance();
        // Quietly: a broadcast here would store one volume under the other's key before it is read.
        if (Find(audioSourceHolderName) is not null && sounds is not null) slider.SetValueQuietly(sounds.globalVolume);
        if (audioSourceHolderName == "music")
        {
            if (MusicManager.GetInstance() is { } music) slider.SetValueQuietly(music.globalVolume);
        }
        else if (audioSourceHolderName == "sound")
        {
            if (sounds is not null) slider.SetValueQuietly(sounds.globalVolume);
        }
    }
}
