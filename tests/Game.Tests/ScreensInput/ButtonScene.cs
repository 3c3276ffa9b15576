using System.Globalization;
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.ScreensInput;

/// <summary>
/// A headless scene for buttons: a main camera at the origin (5 units half-height, 80 pixels a unit on
/// the 1120x800 screen), the scene's events object and touch-flag helper, and a journaling handler.
/// Buttons are unit boxes at z = 0 with "DownState" and "Highlighter" faces.
/// </summary>
internal sealed class ButtonScene : IDisposable
{
    public const float PixelsPerUnit = 80f;

    public readonly HeadlessHost Host = new();
    public readonly List<string> Journal = new();
    public readonly JournalHandler Handler;
    public readonly UIEvents Events;

    public ButtonScene()
    {
        ResetStatics();
        var camera = World.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 5f);
        World.CreateObject("Util").AddComponent<Util>();
        Handler = World.CreateObject("Handler").AddComponent<JournalHandler>(h => h.journal = Journal);
        Events = World.CreateObject("UIEvents").AddComponent<UIEvents>();
    }

    public World World => Host.World;

    public static void ResetStatics() => GameStatics.Reset();

    /// <summary>A button of that type at a world point, with its faces, handled by the journal unless told otherwise.</summary>
    public T Button<T>(string name, Vector2 at, Transform? parent = null, Action<T>? configure = null) where T : GenericButton, new()
    {
        var obj = World.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider>();
        Face("DownState", obj, false);
        Face("Highlighter", obj, false);
        return obj.AddComponent<T>(b =>
        {
            b.mButtonHandler = Handler;
            configure?.Invoke(b);
        });
    }

    public static GameObject Face(string name, GameObject parent, bool active)
    {
        var face = parent.World.CreateObject(name, parent.Transform);
        face.SetActive(active);
        return face;
    }

    public static Vector2 ScreenPoint(Vector2 world) => new(560f + world.X * PixelsPerUnit, 400f + world.Y * PixelsPerUnit);

    /// <summary>Presses on the point, holds it for the frames given (moving the pointer evenly by the offset), then releases.</summary>
    public void PressHoldRelease(Vector2 world, int heldFrames, float movePixels = 0f)
    {
        var start = ScreenPoint(world);
        Host.Press(start.X, start.Y);
        Host.Step();
        for (int i = 1; i <= heldFrames; i++)
        {
            Host.MovePointer(start.X + movePixels * i / heldFrames, start.Y);
            Host.Step();
        }

        Host.Release();
        Host.Step();
    }

    public void Press(Vector2 world)
    {
        var p = ScreenPoint(world);
        Host.Press(p.X, p.Y);
        Host.Step();
    }

    public void Release()
    {
        Host.Release();
        Host.Step();
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }
}

/// <summary>Notes every hook a button calls, with the frame it came in.</summary>
internal sealed class JournalHandler : IButtonHandler
{
    public List<string>? journal;
    public bool tabbingAnswer = false;

    public override void HandleButtonPreClick(Behaviour button) => journal?.Add("pre " + button.Name + " @" + Frame);

    public override void HandleButtonClick(Behaviour button) => journal?.Add("click " + button.Name + " @" + Frame);

    public override bool HandleTabbingRight(Behaviour button)
    {
        journal?.Add("tab right " + button.Name);
        return tabbingAnswer;
    }

    private string Frame => Time.FrameCount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A sound-effects manager that counts its switch calls.</summary>
internal sealed class CountingSoundFx : SoundFxManager
{
    public int turnOnCalls;

    public override void TurnOn(bool shouldTurnOn)
    {
        turnOnCalls++;
        base.TurnOn(shouldTurnOn);
    }
}
