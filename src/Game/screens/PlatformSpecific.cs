using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Hides its object on the platforms it is not meant for, before its first frame.</summary>
public class PlatformSpecific : Behaviour
{
    public bool android;

    /// <summary>Carried for the editor; not read.</summary>
    public bool ios;

    public bool kindle;

    protected override void OnFirstFrame()
    {
        if (android && kindle) return;
        if (kindle)
        {
            GameObject.SetActive(false);
            return;
        }

        if (Util.IsKindle()) GameObject.SetActive(false);
    }
}
