using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Consent;

/// <summary>
/// Opens the game's privacy-policy and ad-policy pages in the in-window browser, and the game's store page
/// with the platform. As a button handler it acts on the button's name ("Privacy", "Rate"). While the browser
/// is open the screen keeps the banner hidden; the flag is set once the browser is really up and cleared on
/// every way out.
/// </summary>
public class PolicyLink : IButtonHandler
{
    public const string PolicyPath = "/links/policy.html";
    public const string AdsPath = "/links/ads.html";
    public const string StoreScheme = "market://details?id=";

    /// <summary>The last address asked for; the failure handler reads it to pick the local page.</summary>
    public static string urlToLoad = "";

    /// <summary>What the browser is asked for on every open.</summary>
    public static readonly BrowserDisplayOptions DisplayOptions = new();

    internal static void ResetForTests() => urlToLoad = "";

    internal static bool IsConsentDialogVisible => GDPRDialogController.isVisible;

    private static string Identifier(World world) => world.App.Identifier;

    public static string PolicyAddress(World world) => GameSettings.SiteAddress + PolicyPath + "?app=" + Uri.EscapeDataString(Identifier(world));

    public static string AdsAddress(World world) => GameSettings.SiteAddress + AdsPath + "?app=" + Uri.EscapeDataString(Identifier(world));

    /// <summary>The privacy-policy page in the in-window browser.</summary>
    public static void OpenLink()
    {
        Log.Info("PolicyLink :OpenLink");
        if (World.Current is not { } world) return;
        urlToLoad = PolicyAddress(world);
        OpenURL(urlToLoad);
    }

    /// <summary>The ad-policy page in the in-window browser; the consent dialog's learn-more calls this.</summary>
    public static void OpenGDPRLink()
    {
        Log.Info("PolicyLink :OpenGDPRLink");
        if (World.Current is not { } world) return;
        urlToLoad = AdsAddress(world);
        OpenURL(urlToLoad);
    }

    /// <summary>Any address in the in-window browser.</summary>
    public static void OpenURL(string urlToOpen)
    {
        Log.Info("PolicyLink :OpenURL");
        urlToLoad = urlToOpen;
        if (World.Current is not { } world) return;
        InAppBrowser browser;
        try
        {
            browser = InAppBrowser.Open(world, DisplayOptions);
            browser.PageFailed += onBrowserFinishedLoadingWithError;
            browser.BackButtonPressed += onAndroidBackButtonPressed;
            browser.Closed += () => OnBrowserClosed(world);
            browser.Navigate(urlToLoad);
        }
        catch (Exception e)
        {
            // No browser, no flag: the banner is not held back for a page that never showed.
            Log.Exception(e, "PolicyLink :OpenURL could not open the browser");
            InAppBrowser.Find(world)?.Close();
            return;
        }

        // Only now is the browser up.
        ScreenController.SetInAppBrowserIsOpen(true);
    }

    /// <summary>The browser closed, whichever way: the screen brings the banner back; without one the flag is cleared here.</summary>
    private static void OnBrowserClosed(World world)
    {
        var screen = ScreenController.InScene(world);
        if (screen is { IsDestroyed: false }) screen.onBrowserClosed();
        else ScreenController.SetInAppBrowserIsOpen(false);
    }

    public static void CloseBrowser()
    {
        ScreenController.SetInAppBrowserIsOpen(false);
        InAppBrowser.Find(World.Current)?.Close();
    }

    /// <summary>
    /// The store page with the platform. "rated" is stored only when the store opened: a player whose
    /// desktop could not open it will be asked again.
    /// </summary>
    public static bool OpenRateLink()
    {
        if (World.Current is not { } world) return false;
        Log.Info("PolicyLink::OpenRateLink() Application.productName=" + world.App.ProductName + " Application.identifier=" + Identifier(world));
        urlToLoad = StoreScheme + Identifier(world);
        bool opened = OpenStore(world, urlToLoad);
        if (opened) world.Preferences.SetString(RateDialogChecker.PlayerHasRatedKey, "yes");
        else Log.Warning("PolicyLink::OpenRateLink the store page could not be opened; the game is not marked as rated");
        return opened;
    }

    /// <summary>
    /// Opens a store address. The store app's scheme has no handler on the desktop (the platform refuses it),
    /// so the game's store page opens as a web address instead.
    /// </summary>
    public static bool OpenStore(World world, string storeAddress)
    {
        if (world.App.OpenUrl(storeAddress)) return true;
        if (!storeAddress.StartsWith("market://", StringComparison.OrdinalIgnoreCase)) return false;
        string page = GameSettings.StorePage.Replace("{id}", Uri.EscapeDataString(Identifier(world)), StringComparison.Ordinal);
        if (!page.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("PolicyLink: the store page setting \"" + page + "\" is not an https address; not opened");
            return false;
        }

        return world.App.OpenUrl(page);
    }

    public override void HandleButtonClick(Behaviour button)
    {
        string name = ButtonName(button);
        Log.Info("PolicyLink :::HandleButtonClick " + name);
        if (IsConsentDialogVisible) return;
        if (name.Contains("Privacy", StringComparison.Ordinal)) OpenLink();
        if (name.Contains("Rate", StringComparison.Ordinal)) OpenRateLink();
    }

    public void NonStaticOpenPrivacyPolicyLink()
    {
        Log.Info("PolicyLink :NonStaticOpenPrivacyPolicyLink");
        OpenLink();
    }

    public void NonStaticOpenGDPRLink()
    {
        Log.Info("PolicyLink :NonStaticOpenGDPRLink");
        OpenGDPRLink();
    }

    public void NonStaticOpenRateLink()
    {
        Log.Info("PolicyLink::NonStaticOpennRateLink() Application.productName=" + World.App.ProductName + " Application.identifier=" + World.App.Identifier);
        OpenRateLink();
    }

    public void LaunchGDPRPromptDialog()
    {
        Log.Info("PolicyLink::LaunchGDPRPromptDialog");
        GDPRDialogController.CreateInstance(true);
    }

    /// <summary>The consent dialog's learn-more message.</summary>
    public void OnGDPRLearnMoreClicked()
    {
        Log.Info("PolicyLink::OnGDPRLearnMoreClicked");
        OpenGDPRLink();
    }

    /// <summary>A page failed: the local page stands in, chosen by the address asked for, the policy test first.</summary>
    public static void onBrowserFinishedLoadingWithError(string url, string error)
    {
        var browser = InAppBrowser.Find(World.Current);
        Log.Info("urlToLoad.Contains(ads)=" + urlToLoad.Contains("ads", StringComparison.Ordinal));
        string page;
        if (urlToLoad.Contains("policy", StringComparison.Ordinal))
        {
            Log.Info("PolicyLink1");
            page = LocalPages.NoConnection;
        }
        else if (urlToLoad.Contains("ads", StringComparison.Ordinal))
        {
            Log.Info("PolicyLink2");
            page = LocalPages.Ads;
        }
        else
        {
            Log.Info("PolicyLink3");
            page = LocalPages.NoConnection;
        }

        browser?.ClearCache();
        browser?.LoadLocalPage(page);
    }

    public static void onAndroidBackButtonPressed() => InAppBrowser.Find(World.Current)?.Close();
}
