using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Popups;

/// <summary>A timed popup that shows its <see cref="NuvoPopup.parameter"/> as text.</summary>
public class NuvoTimedTextPopup : NuvoTimedPopup
{
    public UIText? textField;

    public override void Play()
    {
        if (textField is not null) textField.Text = Convert.ToString(parameter, CultureInfo.InvariantCulture) ?? "";
        base.Play();
    }
}
