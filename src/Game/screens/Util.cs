using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Helpers every screen leans on: the camera fit to the design aspect, device tests, child search,
/// time texts, and the touch-detected flag, which this component clears each frame when the player
/// turns to the keys.
/// </summary>
public class Util : Behaviour
{
    /// <summary>Pointer input was seen, so keyboard highlighting stays off until a key is used.</summary>
    public static bool isTouchDetected;

    internal static void ResetForTests() => isTouchDetected = false;

    protected override void OnFrame()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)
            || input.GetAxis("Vertical") > 0f || input.GetAxis("Horizontal") < 0f)
        {
            isTouchDetected = false;
        }
    }

    public static void SetTouchDetected(bool hasTouchBeenDetected) => isTouchDetected = hasTouchBeenDetected;

    public static bool IsTouchDetected() => isTouchDetected;

    /// <summary>
    /// Fits a camera (the main one when none is given) to the design aspect width:height. The rectangle
    /// worked out may lie partly off the screen, or be in pixels on a screen narrower than the design;
    /// it is clipped to the screen as a platform camera would, so both branches end on the full screen.
    /// </summary>
    public static void FitAspectRatio(float width, float height, Camera? camera)
    {
        var world = camera?.World ?? World.Current;
        if (world is null) return;
        camera ??= Camera.Main(world);
        int screenWidth = world.Screen.Width, screenHeight = world.Screen.Height;
        if (screenWidth <= 0 || screenHeight <= 0 || !(width > 0f) || !(height > 0f)) return;

        float windowaspect = screenWidth / (float)screenHeight;
        float scaleheight = windowaspect / (width / height);
        // Run each frame a camera zooms: the lines are built only when someone listens.
        Log.Debug($"windowaspect={Text(windowaspect)} scaleheight={Text(scaleheight)}");
        if (scaleheight >= 1f)
        {
            Log.Debug($"windowaspect={Text(windowaspect)} scaleheight={Text(scaleheight)} scalewidth={Text(windowaspect)}");
        }

        if (camera is null) return;
        camera.Viewport = ClipToScreen(AspectRatioRect(width, height, screenWidth, screenHeight));
    }

    /// <summary>The viewport rectangle the fit works out, before it is clipped to the screen.</summary>
    internal static PixelRect AspectRatioRect(float width, float height, int screenWidth, int screenHeight)
    {
        float windowaspect = screenWidth / (float)screenHeight;
        float scaleheight = windowaspect / (width / height);
        if (scaleheight < 1f)
        {
            return new PixelRect(0f, (1f - screenHeight) * 0.5f, screenWidth, screenHeight);
        }

        return new PixelRect((1f - windowaspect) * 0.5f, 0f, windowaspect, 1f);
    }

    /// <summary>The part of a normalised rectangle that lies on the screen.</summary>
    internal static PixelRect ClipToScreen(PixelRect rect)
    {
        float x0 = Math.Clamp(rect.X, 0f, 1f), y0 = Math.Clamp(rect.Y, 0f, 1f);
        float x1 = Math.Clamp(rect.XMax, 0f, 1f), y1 = Math.Clamp(rect.YMax, 0f, 1f);
        return new PixelRect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }

    /// <summary>TV boxes report models containing "AFTB".</summary>
    public static bool isTV() => DeviceModel().Contains("AFTB", StringComparison.Ordinal);

    public static bool isAmazonTV() => isTV();

    public static bool IsKindle()
    {
        try
        {
            string model = DeviceModel();
            Log.Info("SystemInfo.deviceModel=" + model);
            if (!model.Contains("Amazon", StringComparison.Ordinal)) return false;
            Log.Info("IsKindle=true");
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>No platform here asks the player about tracking, so the question is always settled.</summary>
    public static bool HasTrackingBeenDetermined() => true;

    /// <summary>A screen at least 5 inches wide.</summary>
    public static bool IsTablet()
    {
        var screen = World.Current?.Screen;
        return screen is { Dpi: > 0f } && screen.Width / screen.Dpi >= 5f;
    }

    /// <summary>Stops a body that physics moves.</summary>
    public static void ResetPhysic(GameObject? o)
    {
        var body = o?.GetComponent<Rigidbody>();
        if (body is null || body.IsKinematic) return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>Saves the preferences, then quits.</summary>
    public static void CustomApplicationQuit()
    {
        var world = World.Current;
        if (world is null) return;
        world.Preferences.Save();
        world.App.Quit();
    }

    /// <summary>
    /// The child that the path look-up finds for <paramref name="name"/>, else the first of
    /// <paramref name="go"/> and its active descendants, in hierarchy order, with that name.
    /// </summary>
    public static GameObject? FindInChildren(GameObject? go, string name)
    {
        if (go is null || string.IsNullOrEmpty(name)) return null;
        var found = go.Transform.Find(name);
        if (found is not null) return found.GameObject;
        return FirstNamed(go.Transform, name);
    }

    /// <summary>"mm:ss", or "hh:mm:ss" from an hour on, from the whole seconds of the time.</summary>
    public static string GetTimeTextFromSeconds(float timeInSeconds) => TimeText(WholeSeconds(timeInSeconds));

    /// <summary>Whole seconds shown for a time; negative and non-finite times show as 0.</summary>
    internal static int WholeSeconds(float timeInSeconds)
    {
        if (!(timeInSeconds > 0f)) return 0;
        double floor = Math.Floor(timeInSeconds);
        return floor >= int.MaxValue ? int.MaxValue : (int)floor;
    }

    internal static string TimeText(int s)
    {
        var inv = CultureInfo.InvariantCulture;
        string minutesAndSeconds = ((s % 3600) / 60).ToString("00", inv) + ":" + (s % 60).ToString("00", inv);
        return s >= 3600 ? (s / 3600).ToString("00", inv) + ":" + minutesAndSeconds : minutesAndSeconds;
    }

    /// <summary>Switches off every renderer of the object and its descendants, inactive ones included.</summary>
    public static void DisableAllRenderers(GameObject? go)
    {
        if (go is null) return;
        foreach (var renderer in go.GetComponentsInChildren<Renderer>(includeInactive: true)) renderer.Enabled = false;
    }

    /// <summary>A short count for tight labels: 950, 1.5K, 12K, 3.4M.</summary>
    public static string KiloFormat(int num)
    {
        var inv = CultureInfo.InvariantCulture;
        long n = num;
        string sign = n < 0 ? "-" : "";
        n = Math.Abs(n);
        if (n >= 100_000_000) return sign + (n / 1_000_000).ToString(inv) + "M";
        if (n >= 1_000_000) return sign + (Math.Floor(n / 100_000.0) / 10).ToString("0.#", inv) + "M";
        if (n >= 100_000) return sign + (n / 1000).ToString(inv) + "K";
        if (n >= 1000) return sign + (Math.Floor(n / 100.0) / 10).ToString("0.#", inv) + "K";
        return sign + n.ToString(inv);
    }

    /// <summary>A whole number with thousands separators: 1,234,567.</summary>
    public static string FormatNumber(long num) => num.ToString("#,0", CultureInfo.InvariantCulture);

    private static GameObject? FirstNamed(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var hit = FirstNamed(child, name);
            if (hit is not null) return hit;
        }

        return null;
    }

    private static string DeviceModel() => World.Current?.App.DeviceModel ?? "";

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
