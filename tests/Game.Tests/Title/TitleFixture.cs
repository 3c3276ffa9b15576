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

    public TitleFixture(string? preferencesFolder = null, string startScene = TitleScene.Name)
    {
        ResetStatics();
        Host = new HeadlessHost(preferencesFolder: preferencesFolder, registerScenes: w =>
        {
            TitleScene.Register(w, SharedContent.Value);
            ScreenScenes.Register(w, SharedContent.Value);
        });
        Host.LoadScene(startScene);
        Host.Step();
    }

    public static ContentLibrary Content => SharedContent.Value;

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
