/*
 * Checks the options dialog in a headless game: its toggles, flags, buttons and the scene changes
 * it starts. A new instance is made for each test, so the constructor and Dispose bracket one run
 * and leave the static game state reset on both sides. A test normally calls Start, which stores
 * the preferences, loads the scene made by Build and steps two frames, then shows the dialog and
 * steps again so the slide can finish. Button presses are handed straight to the controller, and
 * results are read from the dialog, the managers, the preferences and the log.
 */
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

[Collection("Game statics")]
public sealed class OptionsDialogTests : IDisposable
{
    private const string HuntScene = "HuntScene";

    private readonly HeadlessHost host;
    private int unpauses;

    public OptionsDialogTests()
    {
        ResetStatics();
        // The restart test expects to find this same value afterwards, as the sign that the
        // loading screen was not used.
        LoadingScreenController.nextSceneName = "";
        // The event is static and holds on to this instance, so the subscription here must be
        // matched by the removal in Dispose.
        GameEventManager.GameUnpause += OnUnpause;
        host = new HeadlessHost(registerScenes: w =>
        {
            // Only this scene has content. The other two are registered empty, so the quit test
            // has a loading scene to land in that does not move on by itself.
            w.Scenes.Register(HuntScene, Build, 0f);
            w.Scenes.Register("LoadingScene", _ => { }, 0f);
            w.Scenes.Register("TitleScene", _ => { }, 0f);
        });
    }

    public void Dispose()
    {
        GameEventManager.GameUnpause -= OnUnpause;
        host.Dispose();
        GameStatics.Reset();
        LoadingScreenController.nextSceneName = "";
    }

    private void OnUnpause() => unpauses++;

    // Found by type, since a closed dialog is inactive and name look-ups skip it.
    private OptionsDialogController Dialog => host.World.FindObjectOfType<OptionsDialogController>(includeInactive: true)!;

    /// <summary>
    /// Runs at each load of the hunt scene, so a restart gets a fresh set of objects. Parents are
    /// made before children, and the dialog's controller is added last, when both toggles are
    /// already under it.
    /// </summary>
    private static void Build(World world)
    {
        world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var music = world.CreateObject("MusicManager");
        music.AddComponent<AudioPlayer>(p => p.Clip = AudioClip.Silent("music", 20f));
        music.AddComponent<MusicManager>();
        var obj = world.CreateObject("OptionsDialog");
        obj.Transform.Position = Parked;
        foreach (var name in new[] { "SoundToggle", "MusicToggle" })
        {
            var toggle = world.CreateObject(name, obj.Transform);
            world.CreateObject("On", toggle.Transform);
            world.CreateObject("Off", toggle.Transform);
            toggle.AddComponent<ToggleButton>();
        }

        obj.AddComponent<OptionsDialogController>(d => d.useSlidingAnimation = true);
    }

    /// <summary>
    /// The preferences are written before the load because the managers are created during it. They
    /// are stored as the words "true" and "false", not as booleans.
    /// </summary>
    private void Start(string soundStored = "true", string musicStored = "true")
    {
        host.World.Preferences.SetString(SoundFxManager.SoundIsOnKey, soundStored);
        host.World.Preferences.SetString(MusicManager.MusicIsOnKey, musicStored);
        host.LoadScene(HuntScene);
        host.Step(2);
    }

    /// <summary>
    /// Calls the handler directly, without a pointer press or the pre-click step, which has its own
    /// test.
    /// </summary>
    private void Click(string buttonName) => Dialog.HandleButtonClick(Button(host.World, buttonName));

    /// <summary>
    /// The two switches are opposite in both cases, so a dialog that mixed up sound and music would
    /// fail: "true", "false" must give sound on and music off.
    /// </summary>
    [Theory]
    [InlineData("true", "false")]
    [InlineData("false", "true")]
    public void Before_its_first_frame_the_toggles_take_the_managers_switches(string soundStored, string musicStored)
    {
        Start(soundStored, musicStored);

        Assert.Equal(soundStored == "true", Dialog.mSoundToggle!.IsOn());
        Assert.Equal(musicStored == "true", Dialog.mMusicToggle!.IsOn());
        Assert.Equal(soundStored == "true", Dialog.mSoundToggle.onState!.ActiveSelf);
        Assert.Equal(1f, Dialog.mOriginalTimeScale);
        Assert.True(host.LogCapture.Contains("OptionsDialogController Start"));
    }

    [Fact]
    public void Showing_sets_every_visible_flag_and_closing_clears_them()
    {
        Start();

        Dialog.Show(true);
        host.Step(12);
        // Read while the dialog is open and asserted at the end, since closing clears these flags.
        bool shownFlags = GameEventManager.dialogIsVisible && GenericDialogController.isDialogVisible && Dialog.IsVisible();
        var shownAt = Dialog.Transform.Position;
        Click("CloseButton");
        // Closing slides too, and the object must be inactive by the end of these frames.
        host.Step(50);

        Assert.True(shownFlags);
        Assert.Equal(Centre, shownAt);
        Assert.False(GameEventManager.dialogIsVisible);
        Assert.False(GenericDialogController.isDialogVisible);
        Assert.False(Dialog.GameObject.ActiveSelf);
        Assert.True(host.LogCapture.Contains("OptionsDialogController Show True"));
        Assert.True(host.LogCapture.Contains("OptionsDialogController::HandleButtonClick CloseButton"));
    }

    /// <summary>
    /// The two "TurnOn" rows press a button for a switch that is already on: nothing may change,
    /// yet the dialog must still close.
    /// </summary>
    public static TheoryData<string, bool, bool> SwitchCases => new()
    {
        // button, sound on after, music on after (both start on)
        { "TurnOffSoundButton", false, true },
        { "TurnOffMusicButton", true, false },
        { "TurnOnSoundButton", true, true },
        { "TurnOnMusicButton", true, true },
    };

    [Theory]
    [MemberData(nameof(SwitchCases))]
    public void A_sound_or_music_button_switches_saves_and_closes_the_dialog(string buttonName, bool soundOn, bool musicOn)
    {
        Start();
        Dialog.Show(true);
        host.Step(12);

        Click(buttonName);

        Assert.Equal(soundOn, SoundFxManager.GetInstance()!.IsOn());
        Assert.Equal(musicOn, MusicManager.GetInstance()!.IsOn());
        Assert.Equal(soundOn, Dialog.mSoundToggle!.IsOn());
        Assert.Equal(musicOn, Dialog.mMusicToggle!.IsOn());
        Assert.Equal(soundOn ? "true" : "false", host.World.Preferences.GetString(SoundFxManager.SoundIsOnKey, ""));
        Assert.Equal(musicOn ? "true" : "false", host.World.Preferences.GetString(MusicManager.MusicIsOnKey, ""));
        // No frame has been stepped since the click, so the visible flag has to drop in the click
        // itself and not when the slide ends.
        Assert.False(Dialog.IsVisible());
    }

    [Fact]
    public void Quit_goes_through_the_loading_screen_to_the_title_scene()
    {
        Start();
        Dialog.Show(true);
        host.Step(12);

        Click("QuitButton");
        host.Step();

        // The target is only noted here while the loading scene is active, which shows that
        // quitting takes two stages.
        Assert.Equal("TitleScene", LoadingScreenController.nextSceneName);
        Assert.Equal("LoadingScene", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Restart_reloads_the_current_scene_directly()
    {
        Start();
        // Dialog searches the world at each use, so the old controller must be kept in a local to
        // compare it with the one made by the reload.
        var before = Dialog;
        before.Show(true);
        host.Step(12);

        Click("RestartButton");
        host.Step(2);

        Assert.Equal(HuntScene, host.World.Scenes.ActiveSceneName);
        Assert.True(before.IsDestroyed);
        Assert.NotSame(before, Dialog);
        Assert.Equal("", LoadingScreenController.nextSceneName);
    }

    [Fact]
    public void While_a_confirm_dialog_is_open_the_buttons_do_nothing()
    {
        Start();
        var events = host.World.CreateObject("UIEvents").AddComponent<UIEvents>();
        Dialog.Show(true);
        host.Step(12);
        // Setting the count by hand stands for an open confirm dialog. It is done after the
        // options dialog is up, so only the clicks meet it.
        events.visibleDialogCount = 1;

        Click("TurnOffSoundButton");
        Click("CloseButton");

        Assert.True(SoundFxManager.GetInstance()!.IsOn());
        Assert.True(Dialog.IsVisible());
    }

    [Fact]
    public void A_pre_click_records_the_time_and_unpauses()
    {
        Start();
        host.Step(5);

        Dialog.HandleButtonPreClick(Button(host.World, "CloseButton"));

        Assert.Equal(1, unpauses);
        // Despite its name, the field holds the moment of the click on the game clock, not the
        // time passed since. No frame runs in between, so the two values match exactly.
        Assert.Equal(host.World.Time.Time, GameEventManager.timeSinceLastClick);
        Assert.True(host.LogCapture.Contains("OptionsDialogController::HandleButtonPreClick"));
    }

    [Fact]
    public void Return_does_not_dismiss_the_options_dialog()
    {
        Start();
        Dialog.Show(true);
        host.Step(12);

        host.PressKey(Key.Return);

        Assert.True(Dialog.GameObject.ActiveSelf);
        Assert.True(Dialog.IsVisible());
    }

    [Fact]
    public void The_tutorials_options_button_hides_the_pages_and_shows_the_options_dialog()
    {
        Start();
        var tutorialObject = host.World.CreateObject("TutorialDialog");
        host.World.CreateObject("Welcome", tutorialObject.Transform);
        // The tutorial is never given the options dialog. It has to find it by itself, which the
        // check on its optionsDialog field confirms.
        var tutorial = tutorialObject.AddComponent<TutorialDialogsController>();
        host.Step(2);
        tutorial.Show(true, false, "Welcome");

        tutorial.HandleButtonClick(Button(host.World, "OptionsButton"));
        host.Step(12);

        Assert.Same(Dialog.GameObject, tutorial.optionsDialog);
        Assert.False(tutorialObject.ActiveSelf);
        Assert.True(Dialog.IsVisible());
        Assert.Equal(Centre, Dialog.Transform.Position);
        // The tutorial was shown first, so this static reference must have passed from it to the
        // options dialog.
        Assert.Same(Dialog, GenericDialogController.currentlyVisibleDialog);
    }
}
