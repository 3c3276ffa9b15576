using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>Base of the progress store: the vibration setting and a few frame-rate and mode switches.</summary>
public class LManager : Behaviour
{
    internal const string VibrationKey = "isVibrationEnabled";
    internal const string AverageFpsKey = "averageFPS";

    /// <summary>The cached vibration setting, refreshed by every <see cref="GetEnableVibration"/>.</summary>
    public static bool isVibrationEnabled = true;

    public static bool DEBUG_MODE;
    public static bool CHEAT_ENABLED;
    public static int targetFrameRate = 30;
    public static int QUICKJOB_FRAME_RATE = 100;
    public static int FRAME_RATE = 24;

    public int score;

    /// <summary>The preferences of the current world; every store operation runs against it at once.</summary>
    protected static PreferencesStore Store =>
        World.Current?.Preferences ?? throw new InvalidOperationException("The progress store needs a running world for its preferences.");

    protected override void OnCreated()
    {
        var store = Store;
        // An old build recorded the frame rate here; it is read and dropped, never used.
        if (store.HasKey(AverageFpsKey)) _ = store.GetFloat(AverageFpsKey);
        GetEnableVibration();
    }

    public static bool GetEnableVibration()
    {
        isVibrationEnabled = Store.GetInt(VibrationKey, 1) == 1;
        return isVibrationEnabled;
    }

    public static void SetEnableVibration(bool shouldEnable)
    {
        Store.SetInt(VibrationKey, shouldEnable ? 1 : 0);
        isVibrationEnabled = shouldEnable;
    }

    internal static void ResetForTests()
    {
        isVibrationEnabled = true;
        DEBUG_MODE = false;
        CHEAT_ENABLED = false;
        targetFrameRate = 30;
        QUICKJOB_FRAME_RATE = 100;
        FRAME_RATE = 24;
    }
}
