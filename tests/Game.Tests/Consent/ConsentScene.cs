using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Skyfowl.Consent;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Consent;

/// <summary>A screen that records the consent broadcasts it hears.</summary>
internal sealed class RecordingScreen : ScreenController
{
    public readonly List<string?> Choices = new();

    public override void OnGDPRChanged(string? choice)
    {
        Choices.Add(choice);
        base.OnGDPRChanged(choice);
    }
}

/// <summary>
/// A small scene with two screens that listen for the consent broadcast and the game's consent dialog
/// resource, on the headless host. The dialog's fetch is real, so steps wait a little real time.
/// </summary>
internal sealed class ConsentScene : IDisposable
{
    public const string SceneName = "ConsentScene";

    public ConsentScene(string? siteAddress, int width = 1120, int height = 800, string? storedChoice = null)
    {
        GameStatics.Reset();
        GameSettings.Set("site.address", siteAddress ?? ClosedAddress());
        Host = new HeadlessHost(width, height, registerScenes: w =>
        {
            GDPRDialogResource.Register(w, TitleFixture.Content);
            w.Scenes.Register(SceneName, world =>
            {
                var camera = world.CreateObject("Main Camera");
                camera.Tag = Camera.MainCameraTag;
                camera.Transform.Position = new Vector3(0f, 0f, -10f);
                camera.AddComponent<Camera>();
                world.CreateObject("ScreenController").AddComponent<RecordingScreen>();
                world.CreateObject("OtherScreen").AddComponent<RecordingScreen>();
                world.CreateObject("UIEvents").AddComponent<UIEvents>();
            }, 0f);
        });
        if (storedChoice is not null) Host.World.Preferences.SetString(GDPRDialogController.PreferenceKey, storedChoice);
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GDPRDialogController? Dialog => GDPRDialogController.instance;

    public List<RecordingScreen> Screens => World.FindObjectsOfType<RecordingScreen>();

    public string? Stored => World.Preferences.HasKey(GDPRDialogController.PreferenceKey) ? World.Preferences.GetString(GDPRDialogController.PreferenceKey) : null;

    /// <summary>An address where nothing listens: the connection is refused at once.</summary>
    public static string ClosedAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }

    /// <summary>Frames, with a little real time between them for the request, until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 4) => StepUntil(() => Host.Step(), condition, realSeconds);

    /// <summary>Runs <paramref name="frame"/> with a little real time between frames (the fetch runs on the clock) until the condition holds.</summary>
    public static bool StepUntil(Action frame, Func<bool> condition, double realSeconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            frame();
            if (condition()) return true;
            Thread.Sleep(2);
        }

        return false;
    }

    /// <summary>Where to press for a kit element under the live dialog: its middle.</summary>
    public static System.Numerics.Vector2 Centre(string path)
    {
        var rect = GDPRDialogController.instance!.Transform.Find(path)!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, path + " is not on screen");
        return new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
    }

    /// <summary>Opens the dialog and waits until it shows.</summary>
    public GDPRDialogController Open(bool alwaysShow = true)
    {
        GDPRDialogController.CreateInstance(alwaysShow);
        var dialog = Dialog ?? throw new InvalidOperationException("no dialog");
        Assert.True(StepUntil(() => GDPRDialogController.isVisible), "the dialog never showed");
        // Let the pop-in animation finish so the buttons have their size.
        Host.StepSeconds(0.4);
        return dialog;
    }

    public bool FetchDone => Host.LogCapture.Messages.Any(m => m == "GDPRDialogController::CheckIfShouldAutoShowDialog")
        || Host.LogCapture.Messages.Any(m => m.StartsWith("GDPRDialogController::GetText enableCheck=", StringComparison.Ordinal));

    public UIText Text(string path) => Dialog!.Transform.Find(path)!.GetComponent<UIText>()!;

    /// <summary>Presses and releases the middle of a kit element under the dialog.</summary>
    public void Click(string path)
    {
        var at = Centre(path);
        Host.Tap(at.X, at.Y);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
