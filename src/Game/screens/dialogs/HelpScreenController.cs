using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The help scene's screen: lays the title bar, the scrolling pages and the bottom bar out against the
/// screen edges, shows the TV or touch variant of every page, opens on page "1", and goes back to the
/// title scene on its back button or the back key.
/// </summary>
public class HelpScreenController : ScreenController
{
    public GameObject? thanksDialog;

    /// <summary>The maker's apps page, opened by "MoreGamesButton".</summary>
    public string moreGamesURL = "https://skyfowl.example.com/apps";

    // Replaces the screen's first-frame set-up: no music swap, no navigation.
    protected override void OnFirstFrame()
    {
        var camera = Camera.Main(World);
        Util.FitAspectRatio(14, 10, camera);
        float bottom = 0f;
        float top = 0f;
        // Laid out in the design framing: on a taller window the extra sky stays above, out of the way.
        if (camera is not null) (bottom, top) = WindowFit.DesignRows(camera);

        float titleBarHeight = 0f;
        var titlePlane = Find("TitlePlane");
        if (titlePlane is not null)
        {
            titleBarHeight = ExtentY(titlePlane) * titlePlane.Transform.LocalScale.Y;
            Log.Info("titleBarHeight=" + DialogText.Format(titleBarHeight));
            SetY(titlePlane, top - 0.5f * titleBarHeight);
        }
        else
        {
            Log.Warning("HelpScreenController: no TitlePlane in the scene");
        }

        var bottomBar = Find("ScrollingPlaneBottomBar");
        if (bottomBar is not null) SetY(bottomBar, bottom + ExtentY(bottomBar));

        var pagesPlane = Find("HelpScrollingPlane");
        if (pagesPlane is not null)
        {
            SetY(pagesPlane, top - (ExtentY(pagesPlane) + titleBarHeight));
        }
        else
        {
            Log.Warning("HelpScreenController: no HelpScrollingPlane in the scene");
        }

        Skyfowl.Ads.AdMobController.HideBannerAd();

        if (pagesPlane is not null)
        {
            bool tv = Util.isTV();
            var pages = pagesPlane.Transform;
            for (int i = 0; i < pages.ChildCount; i++)
            {
                var item = pages.GetChild(i);
                if (!item.CompareTag("Item")) continue;
                item.Find("TV")?.GameObject.SetActive(tv);
                item.Find("NonTV")?.GameObject.SetActive(!tv);
            }
        }

        Find("ThanksButton")?.SetActive(false);
        Find("MoreGamesButton")?.SetActive(false);

        if (thanksDialog is not null)
        {
            SetY(thanksDialog, top + (bottom - top) * 0.5f);
            thanksDialog.SetActive(false);
        }

        if (pagesPlane is not null)
        {
            var pager = pagesPlane.GetComponent<HelpPagePager>() ?? pagesPlane.AddComponent<HelpPagePager>();
            pager.ShowPageHolding("1", -1f);
        }

        SetupAds();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The engine has no Home or Menu keys; the phone's back key and the B button count as back.
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Back) || Input.GetJoystickButtonDown(1) || Input.GetButtonDown("BButton"))
        {
            World.Scenes.Load("TitleScene");
        }
    }

    public override void HandleButtonClick(Behaviour button)
    {
        switch (ButtonName(button))
        {
            case "BackButton":
                World.Scenes.Load("TitleScene");
                break;
            case "ThanksButton":
                thanksDialog?.GetComponent<GenericDialogController>()?.Show(true, false);
                break;
            case "MoreGamesButton":
                World.App.OpenUrl(moreGamesURL);
                break;
        }
    }

    /// <summary>Half the world height of the object's box collider; 0 without one.</summary>
    private static float ExtentY(GameObject obj) => obj.GetComponent<BoxCollider>()?.Bounds.Extents.Y ?? 0f;

    private static void SetY(GameObject obj, float y)
    {
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
