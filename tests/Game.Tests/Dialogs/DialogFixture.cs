using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Dialogs;

/// <summary>Small scenes for the dialog tests: a main camera, dialogs parked off-screen, stand-in buttons.</summary>
internal static class DialogFixture
{
    public static readonly Vector3 Parked = new(20f, -6f, 3f);
    public static readonly Vector3 Centre = new(0f, 0f, 3f);

    /// <summary>Fresh class-wide state for a test.</summary>
    public static void ResetStatics() => GameStatics.Reset();

    public static Camera AddMainCamera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent<Camera>(c => c.OrthographicSize = 5f);
    }

    /// <summary>A dialog parked at <see cref="Parked"/> with a "Text" child (text mesh) and a drawn "Panel" child.</summary>
    public static T MakeDialog<T>(World world, string name, bool sliding, Action<T>? configure = null) where T : GenericDialogController, new()
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = Parked;
        world.CreateObject("Text", obj.Transform).AddComponent<TextMesh>();
        world.CreateObject("Panel", obj.Transform).AddComponent<ShapeRenderer>();
        return obj.AddComponent<T>(d =>
        {
            d.useSlidingAnimation = sliding;
            configure?.Invoke(d);
        });
    }

    public static Behaviour Button(World world, string name) => world.CreateObject(name).AddComponent<StandInButton>();

    public static bool PanelDrawn(GenericDialogController dialog) => dialog.Transform.Find("Panel")!.GetComponent<ShapeRenderer>()!.Enabled;

    /// <summary>Only a name: the dialogs tell buttons apart by their object's name.</summary>
    public sealed class StandInButton : Behaviour
    {
    }

    /// <summary>Keypad navigation on a dialog's object: it owns the Return key.</summary>
    public sealed class StandInNavigation : Behaviour, IButtonNavigation
    {
        public void UnhighlightAll()
        {
        }

        public void SetActiveButton(Behaviour button)
        {
        }
    }

    /// <summary>A tagged object that the closed-function notification reaches.</summary>
    public sealed class Respondent : Behaviour
    {
        public readonly List<string> Journal = new();

        public YesNoDialogController? dialog;

        /// <summary>Hide the dialog on an answer, as the title screen does.</summary>
        public bool hidesDialog = true;

        public void YesNoDialogClosed(float parameter)
        {
            Journal.Add((dialog?.isYes == true ? "yes " : "no ") + parameter.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (hidesDialog) dialog?.Show(false, false, "");
        }
    }
}
