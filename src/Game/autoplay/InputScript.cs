using System.Globalization;
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Autoplay;

/// <summary>
/// Plays a written walk through the game with real input, one step after another, in the input phase
/// as a player's hands would: clicks on named objects, keys, waits, pictures. One step per line:
/// <code>
/// wait 1.5               real seconds
/// until playing          the hunt's state: menu, playing, dead; or "shown NAME" / "hidden NAME"
/// click NAME             press and release on the middle of the active object NAME
/// key Escape             press and release a key
/// shot NAME              ask for a picture of this frame (NAME.png)
/// shots NAME 3 0.1       pictures NAME-0.png, NAME-1.png ... that far apart in game time, from this frame
/// until hit              a target was hit since the step began
/// bot on | off | lose    the autoplay bot: play, stop, or play and then lose
/// quit                   end the run
/// </code>
/// Blank lines and lines starting with # are skipped. A step that cannot be done (no such object, a wait
/// that times out after 180 s) is logged, ends the script with <see cref="Failed"/> set and quits.
/// </summary>
public sealed class InputScript : WorldSystem
{
    private const double UntilTimeout = 180.0;

    private readonly List<string[]> steps = new();
    private int next;
    private double stepStarted = -1.0;
    private int stepStartFrame;
    private readonly List<(string Name, double Due)> timedShots = new();
    private int hitFrame = -1;
    private ScriptedPress press;
    private Key keyUp = Key.None;

    public override int Order => AutoplayBot.BotOrder + 1;

    /// <summary>Picture names asked for and not yet taken.</summary>
    public Queue<string> PendingShots { get; } = new();

    public bool Finished => next >= steps.Count;

    public bool Failed { get; private set; }

    public static InputScript Attach(World world, string script)
    {
        var player = world.GetOrAddSystem<InputScript>();
        player.Load(script);
        SkyfowlGameEventManager.TargetHitHandler -= player.OnTargetHit;
        SkyfowlGameEventManager.TargetHitHandler += player.OnTargetHit;
        return player;
    }

    private void OnTargetHit(object sender) => hitFrame = World.Time.FrameCount;

    public void Load(string script)
    {
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
    }

    protected override void OnInput()
    {
        // Game time, as stepped: with a fixed step the pictures come exactly that far apart.
        double gameNow = World.Time.UnscaledTime;
        for (int i = 0; i < timedShots.Count; i++)
        {
            if (timedShots[i].Due > gameNow + 1e-4) continue;
            PendingShots.Enqueue(timedShots[i].Name);
            timedShots.RemoveAt(i--);
        }

        var frame = World.Input.Frame;
        if (press.ReleaseIfDue(frame)) return;

        if (keyUp != Key.None)
        {
            frame.SetKey(keyUp, held: false, pressed: false, released: true);
            keyUp = Key.None;
            return;
        }

        if (Finished) return;
        double now = World.Time.RealtimeSinceStartup;
        if (stepStarted < 0.0)
        {
            stepStarted = now;
            stepStartFrame = World.Time.FrameCount;
        }
        var step = steps[next];
        if (Run(step, frame, now - stepStarted))
        {
            Log.Info("InputScript: " + string.Join(' ', step));
            next++;
            stepStarted = -1.0;
        }
    }

    /// <summary>Does the step, or part of it; true when it is done.</summary>
    private bool Run(string[] step, InputFrame frame, double elapsed)
    {
        string verb = step[0];
        string arg = step.Length > 1 ? step[1] : "";
        switch (verb)
        {
            case "wait":
                return elapsed >= Number(arg);
            case "until":
                if (Holds(step)) return true;
                if (elapsed > UntilTimeout) return Fail(step, "timed out");
                return false;
            case "click":
                if (!TryScreenPoint(arg, out var point)) return elapsed > UntilTimeout ? Fail(step, "no active object") : false;
                press.Press(frame, point);
                return true;
            case "key":
                if (!Enum.TryParse<Key>(arg, ignoreCase: true, out var key)) return Fail(step, "unknown key");
                frame.SetKey(key, held: true, pressed: true, released: false);
                keyUp = key;
                return true;
            case "shot":
                PendingShots.Enqueue(arg);
                return true;
            case "shots":
                int count = step.Length > 2 ? (int)Number(step[2]) : 3;
                double gap = step.Length > 3 ? Number(step[3]) : 0.1;
                for (int i = 0; i < count; i++) timedShots.Add((arg + "-" + i, World.Time.UnscaledTime + i * gap));
                return true;
            case "bot":
                var bot = AutoplayBot.Attach(World);
                bot.Active = arg != "off";
                bot.GiveUpAfterSeconds = arg == "lose" ? 0.01f : 0f;
                return true;
            case "quit":
                World.App.Quit();
                return true;
            default:
                return Fail(step, "unknown step");
        }
    }

    private bool Holds(string[] step)
    {
        string what = step.Length > 1 ? step[1] : "";
        string name = step.Length > 2 ? step[2] : "";
        return what switch
        {
            "menu" => GameController.CurrentState == GameController.GameState.Menu,
            "playing" => GameController.CurrentState == GameController.GameState.Playing,
            "dead" => GameController.CurrentState == GameController.GameState.Dead,
            "hit" => hitFrame >= stepStartFrame,
            "shown" => World.Find(name) is not null,
            "hidden" => World.Find(name) is null,
            "scene" => World.Scenes.ActiveSceneName == name,
            _ => false,
        };
    }

    private bool Fail(string[] step, string why)
    {
        Log.Error("InputScript: " + string.Join(' ', step) + ": " + why);
        Failed = true;
        next = steps.Count;
        // A walk that cannot go on ends the run rather than leaving the window open.
        World.App.Quit();
        return false;
    }

    private bool TryScreenPoint(string name, out Vector2 point)
    {
        point = default;
        var obj = World.Find(name);
        return obj is not null && ScreenPoints.TryCentre(World, obj, out point);
    }

    private static double Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : 0.0;
}
