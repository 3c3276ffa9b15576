using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// The game's own title scene on the headless host, with its real content. The content is made once
/// for all tests: the headless host never draws, so its textures need not be in each world.
/// </summary>
internal sealed class TitleFixture : IDisposable
{
    private static readonly Lazy<ContentLibrary> SharedContent = new(() =>
    {
        using var host = new HeadlessHost();
        return ContentLibrary.Load(host.World, deferBackgrounds: false);
    });

    public readonly HeadlessHost Host;

    /// <param name="servicesFolder">Where the game services keep their store; none runs without them.</param>
    /// <param name="settings">Settings for this run, set before the scene is built.</param>
    public TitleFixture(string? preferencesFolder = null, string startScene = TitleScene.Name, string? servicesFolder = null,
        IEnumerable<(string Key, string Value)>? settings = null, string? siteAddress = null, string? storedConsent = null,
        int width = 1120, int height = 800, ContentLibrary? content = null)
    {
        ResetStatics();
        if (servicesFolder is not null) Skyfowl.Services.ServicesScene.StoreFolder = () => servicesFolder;
        foreach (var (key, value) in settings ?? [])
        {
            GameSettings.Set(key, value);
            if (key == "site.address") siteAddress ??= value;
        }

        Host = NewHost(startScene, preferencesFolder, storedConsent, siteAddress, width, height, content);
        // The services' store opens on their worker; as in a real start, it has answered by the first frame.
        if (servicesFolder is not null) Assert.True(World.FindObjectOfType<Skyfowl.Services.LocalGameServices>()?.Worker?.Drain(TimeSpan.FromSeconds(10)) ?? true);
        Host.Step();
    }

    /// <summary>
    /// A host with the game's scenes and the shared content, <paramref name="startScene"/> loaded; the caller
    /// steps it. With <paramref name="storedConsent"/> the player has answered the consent question before.
    /// The maker's site is down unless <paramref name="siteAddress"/> names one, so no test reaches out by accident.
    /// <paramref name="content"/> replaces the shared content (which holds every background for good).
    /// </summary>
    public static HeadlessHost NewHost(string startScene, string? preferencesFolder = null, string? storedConsent = null, string? siteAddress = null,
        int width = 1120, int height = 800, ContentLibrary? content = null)
    {
        GameSettings.Set("site.address", siteAddress ?? Consent.ConsentScene.ClosedAddress());
        var host = new HeadlessHost(width, height, preferencesFolder: preferencesFolder, registerScenes: w =>
        {
            TitleScene.Register(w, content ?? SharedContent.Value);
            ScreenScenes.Register(w, content ?? SharedContent.Value);
        });
        if (storedConsent is not null) host.World.Preferences.SetString(Skyfowl.Consent.GDPRDialogController.PreferenceKey, storedConsent);
        host.LoadScene(startScene);
        return host;
    }

    public static ContentLibrary Content => SharedContent.Value;

    /// <summary>A run as a returning player starts it: the first screen, then the title once it has settled.</summary>
    /// <param name="servicesFolder">Where the game services keep their store; none runs without them.</param>
    public static TitleFixture FromFirstScene(string? servicesFolder = null, int width = 1120, int height = 800)
    {
        var title = new TitleFixture(startScene: ScreenScenes.FirstScene, storedConsent: "pa", servicesFolder: servicesFolder, width: width, height: height);
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == TitleScene.Name && title.World.Find(TitleScene.PlayButtonName) is not null, 30 * 5));
        title.Host.StepSeconds(1.5);
        return title;
    }

    public World World => Host.World;

    public GameController Controller => GameController.instance!;

    public GUIManager Hud => GUIManager.instance!;

    public Archer Archer => World.FindObjectOfType<Archer>()!;

    public Camera Camera => Camera.Main(World)!;

    /// <summary>Presses and releases the middle of the named, active button.</summary>
    public void Click(string buttonName)
    {
        var button = World.Find(buttonName) ?? throw new InvalidOperationException("No active button " + buttonName);
        Assert.True(Skyfowl.Autoplay.ScreenPoints.TryCentre(World, button, out var point), buttonName + " is not on screen");
        Host.Tap(point.X, point.Y);
    }

    /// <summary>Presses and releases the middle of a button inside the named object (two dialogs may both have a "NoButton").</summary>
    public void Click(string parentName, string buttonName)
    {
        var parent = World.Find(parentName) ?? throw new InvalidOperationException("No active object " + parentName);
        var button = Util.FindInChildren(parent, buttonName) ?? throw new InvalidOperationException("No " + buttonName + " in " + parentName);
        Assert.True(Skyfowl.Autoplay.ScreenPoints.TryCentre(World, button, out var point), parentName + "/" + buttonName + " is not on screen");
        Host.Tap(point.X, point.Y);
    }

    /// <summary>Lets the menu settle, then asks to leave with Escape: the exit dialog comes up.</summary>
    public ConfirmDialog OpenExitDialog()
    {
        Host.StepSeconds(1.5);
        Host.PressKey(Key.Escape);
        Host.StepSeconds(0.5);
        var dialog = World.Find("ExitConfirmDialog")!.GetComponent<ConfirmDialog>()!;
        Assert.True(dialog.isVisible);
        return dialog;
    }

    /// <summary>Starts a game and lets the camera settle in the play framing.</summary>
    public void StartGame()
    {
        Click(TitleScene.PlayButtonName);
        Host.StepSeconds(1.2);
    }

    /// <summary>Stops the level's own target creation and clears the field, for a test's own targets.</summary>
    public void ClearField()
    {
        Controller.CancelInvoke("CreateTarget");
        foreach (var target in World.FindObjectsOfType<Target>()) World.Destroy(target.GameObject);
        Host.Step();
    }

    /// <summary>A copy of the scene's template, entered, then held still at a point of the field.</summary>
    public T Place<T>(string templateName, Vector3 position) where T : Target
    {
        var template = FindTemplate(templateName);
        var target = World.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<T>()!;
        Host.Step();
        target.Transform.Position = position;
        target.targetPosition = position;
        target.speed = 0f;
        Host.Step(2);
        return target;
    }

    /// <summary>Waits for a drawn bow, then presses at a point of the field.</summary>
    public void ShootAt(Vector3 point)
    {
        Assert.True(Host.StepUntil(() => Archer.isPullingBowAnimationDone && Archer.canShootAnotherArrow, 90), "the bow was never drawn");
        var p = Camera.WorldToScreenPoint(point);
        Host.Tap(p.X, p.Y);
    }

    public List<Arrow> ShotArrows() => World.FindObjectsOfType<Arrow>().FindAll(a => !a.isPlaceholder);

    /// <summary>A target template of the level sets, by name.</summary>
    public GameObject FindTemplate(string name)
    {
        foreach (var level in Controller.levelTargets)
        {
            foreach (var template in level.targets.Concat(level.walkingTargets))
            {
                if (template is not null && template.GameObject.Name == name) return template.GameObject;
            }
        }

        throw new InvalidOperationException("No template " + name);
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

    private static void ResetStatics() => GameStatics.Reset();
}
