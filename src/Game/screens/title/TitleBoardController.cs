using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The title screen's row of corner icons: quit at the top right with options beside it, the sound and
/// music toggles from the top left, the version text at the bottom right. It slides in from above and
/// out upwards, and lays itself out again whenever the screen changes size while it is shown.
/// </summary>
public class TitleBoardController : SectionController
{
    private const float ShowSeconds = 0.25f;
    private const float HideSeconds = 0.15f;
    private const float HideRise = 15f;

    // Kept for the frame's other games; the board's steps do not use them.
    public static Camera? mainCamera;
    protected Vector3 cameraOriginalPosition;
    public Camera? activeCamera;

    public TitleScreenController? screenController;

    public GameObject? moreGamesButton;
    public float moreGamesButtonWidth;
    public float moreGamesButtonHeight;
    public GameObject? quitButton;
    public float quitButtonWidth;
    public float quitButtonHeight;
    public GameObject? signupButton;
    public float signupButtonWidth;
    public float signupButtonHeight;
    public GameObject? soundToggleButton;
    public float soundToggleButtonWidth;
    public float soundToggleButtonHeight;
    public GameObject? musicToggleButton;
    public float musicToggleButtonWidth;
    public float musicToggleButtonHeight;
    public GameObject? helpButton;
    public float helpButtonWidth;
    public float helpButtonHeight;
    public GameObject? optionsButton;
    public float optionsButtonWidth;
    public float optionsButtonHeight;
    public GameObject? shareButton;
    public float shareButtonWidth;
    public float shareButtonHeight;
    public GameObject? facebookButton;
    public float facebookButtonWidth;
    public float facebookButtonHeight;
    public GameObject? twitterButton;
    public float twitterButtonWidth;
    public float twitterButtonHeight;

    public int numberOfTimesHelpIconClicked;

    private Camera? guiCamera;
    private GameObject? bottomPlane;
    private GameObject? versionNumberText;
    private bool hasReportedMissingCamera;

    protected override void OnCreated()
    {
        base.OnCreated();
        screenController = World.FindObjectOfType<TitleScreenController>();
        moreGamesButton = Icon("MoreGamesButton", out moreGamesButtonWidth, out moreGamesButtonHeight);
        quitButton = Icon("QuitIcon", out quitButtonWidth, out quitButtonHeight);
        signupButton = Icon("SignupButton", out signupButtonWidth, out signupButtonHeight);
        soundToggleButton = Icon("SoundToggle", out soundToggleButtonWidth, out soundToggleButtonHeight);
        musicToggleButton = Icon("MusicToggle", out musicToggleButtonWidth, out musicToggleButtonHeight);
        helpButton = Icon("HelpIcon", out helpButtonWidth, out helpButtonHeight);
        optionsButton = Icon("OptionsIcon", out optionsButtonWidth, out optionsButtonHeight);
        shareButton = Icon("ShareIcon", out shareButtonWidth, out shareButtonHeight);
        facebookButton = Icon("FacebookButton", out facebookButtonWidth, out facebookButtonHeight);
        twitterButton = Icon("TwitterButton", out twitterButtonWidth, out twitterButtonHeight);
    }

    /// <summary>The icon of that name (on the board first, else anywhere in the scene) and its collider's world size.</summary>
    private GameObject? Icon(string name, out float width, out float height)
    {
        var icon = Util.FindInChildren(GameObject, name) ?? World.Find(name);
        var size = icon?.GetComponent<BoxCollider>()?.Bounds.Size ?? Vector3.Zero;
        width = size.X;
        height = size.Y;
        return icon;
    }

    protected override void OnFirstFrame()
    {
        AdjustPositions();
        Show();
    }

    // The layout follows the screen from the late step, and only while the board is shown.
    protected override void OnFrame()
    {
    }

    protected override void OnLateFrame()
    {
        if (isVisible && (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)) AdjustPositions();
    }

    private int slideSoundFrame = -1;

    public override void Show()
    {
        isVisible = true;
        isFirstAction = false;
        GameObject.SetActive(true);
        // Back from the options board the board is shown twice in one frame (the info board's hide shows it
        // too): one slide, one sound, or the two starts sound as one doubled slide.
        if (World.Time.FrameCount != slideSoundFrame)
        {
            slideSoundFrame = World.Time.FrameCount;
            var sounds = SoundFxManager.GetInstance();
            sounds?.Play(sounds.menuSlidingSound);
        }

        // A hide still under way would fight the slide in.
        GameObject.StopTweens(TweenKind.Move);
        var p = Transform.Position;
        GameObject.MoveTo(new Vector3(0f, 0f, p.Z), ShowSeconds, new TweenOptions
        {
            Ease = Ease.InExpo,
            IgnoreTimeScale = true,
            CompleteMethod = nameof(onDoneShowing),
            CompleteTarget = GameObject,
        });
    }

    public override void Hide()
    {
        isVisible = false;
        isFirstAction = false;
        GameObject.StopTweens(TweenKind.Move);
        var p = Transform.Position;
        GameObject.MoveTo(new Vector3(0f, p.Y + HideRise, p.Z), HideSeconds, new TweenOptions
        {
            Ease = Ease.InExpo,
            IgnoreTimeScale = true,
            CompleteMethod = nameof(onDoneHiding),
            CompleteTarget = GameObject,
        });
    }

    public void ShowWithoutTween()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, 0f, p.Z);
    }

    public override void onDoneShowing() => AdjustPositions();

    public override void onDoneHiding() => Deactivate();

    public override void HandleButtonClick(Behaviour button)
    {
        if (TitleScreenController.isMoreAppDialogOpen) return;
        if (!screenController.IsAlive()) screenController = World.FindObjectOfType<TitleScreenController>();
        switch (ButtonName(button))
        {
            case "QuitIcon":
                Log.Info("OnExitButtonClicked");
                World.App.Quit();
                break;
            case "HelpIcon":
                numberOfTimesHelpIconClicked++;
                screenController?.ShowHelpBoard();
                break;
            case "InfoIcon":
                screenController?.ShowInfoBoard();
                break;
        }
    }

    /// <summary>Lays the icons out along the edges of the "GUICamera" view fitted to 14:10.</summary>
    public override void AdjustPositions()
    {
        if (!guiCamera.IsAlive()) guiCamera = World.Find("GUICamera")?.GetComponent<Camera>();
        var camera = guiCamera;
        if (camera is null)
        {
            if (!hasReportedMissingCamera) Log.Error("TitleBoardController::AdjustPositions no GUICamera in the scene");
            hasReportedMissingCamera = true;
            base.AdjustPositions();
            return;
        }

        Util.FitAspectRatio(14, 10, camera);
        int width = Screen.Width, height = Screen.Height;
        var bottomLeft = camera.ScreenToWorldPoint(Vector3.Zero);
        var topLeft = camera.ScreenToWorldPoint(new Vector3(0f, height, 0f));
        var topRight = camera.ScreenToWorldPoint(new Vector3(width, height, 0f));
        float b = bottomLeft.Y, l = topLeft.X, r = topRight.X, t = topRight.Y, lb = bottomLeft.X;
        if (Util.isTV())
        {
            // Keep clear of the overscan a TV may crop.
            t -= 0.2f;
            r -= 0.3f;
            l += 0.5f;
        }

        if (!bottomPlane.IsAlive()) bottomPlane = World.Find("BottomPlane");
        if (bottomPlane is not null)
        {
            var p = bottomPlane.Transform.Position;
            bottomPlane.Transform.Position = new Vector3(p.X, b, p.Z);
        }

        float h = quitButton is not null ? quitButtonHeight : 0f;
        float w = quitButton is not null ? quitButtonWidth : 0f;
        float rowY = t - 0.5f * h - 1.35f * h;
        float? rowZ = quitButton?.Transform.Position.Z;

        float quitX = r + 0.5f * w - w;
        Place(quitButton, quitX, rowY, rowZ);
        Place(optionsButton, quitX - optionsButtonWidth, rowY, rowZ);

        float c = l - 0.5f * w;
        if (helpButton is not null) c += helpButtonWidth;
        if (soundToggleButton is not null)
        {
            c += soundToggleButtonWidth;
            Place(soundToggleButton, c, rowY, rowZ);
        }

        if (musicToggleButton is not null)
        {
            c += musicToggleButtonWidth;
            Place(musicToggleButton, c, rowY, rowZ);
        }

        if (!versionNumberText.IsAlive()) versionNumberText = World.Find("VersionNumberText");
        if (versionNumberText is not null)
        {
            var extents = Extents(versionNumberText);
            Place(versionNumberText, r - extents.X, b + extents.Y, null);
        }

        Place(signupButton, r - signupButtonWidth, b + signupButtonHeight, null);
        Place(moreGamesButton, lb + moreGamesButtonWidth, b + moreGamesButtonHeight, null);
        // This game's title shows none of these.
        signupButton?.SetActive(false);
        moreGamesButton?.SetActive(false);
        helpButton?.SetActive(false);
        twitterButton?.SetActive(false);
        facebookButton?.SetActive(false);
        shareButton?.SetActive(false);

        base.AdjustPositions();
    }

    private static void Place(GameObject? icon, float x, float y, float? z)
    {
        if (icon is null) return;
        icon.Transform.Position = new Vector3(x, y, z ?? icon.Transform.Position.Z);
    }

    /// <summary>Half the size of the text's box collider, else of what it draws.</summary>
    private static Vector3 Extents(GameObject obj)
    {
        var box = obj.GetComponent<BoxCollider>();
        if (box is not null) return box.Bounds.Extents;
        return obj.GetComponent<Renderer>()?.WorldBounds.Extents ?? Vector3.Zero;
    }
}
