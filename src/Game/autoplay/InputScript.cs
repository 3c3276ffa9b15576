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
/// click PARENT/NAME      the same for the NAME inside PARENT (at any depth)
/// key Escape             press and release a key
/// shot NAME              ask for a picture of this frame (NAME.png)
/// shots NAME 3 0.1       pictures NAME-0.png, NAME-1.png ... that far apart in game time, from this frame
/// until hit              a target was hit since the step began
/// bot on | off | lose    the autoplay bot: play, stop, or play and then lose
/// quit                   end the run
/// </code>
/// Blank lines and lines starting with # are skipped. A line that is not a step is refused before the run
/// (<see cref="Check"/>). A step that cannot be done (a name no loaded object has, a wait that times out
/// after 180 s) is logged with its line number, ends the script with <see cref="Failed"/> set and quits.
/// </summary>
public sealed class InputScript : WorldSystem
{
    private const double UntilTimeout = 180.0;

    /// <summary>How long a click waits for a name that no loaded object has (a scene switching in, a dialog being made).</summary>
    private const double MissingNameGrace = 1.0;

    private static readonly string[] States = ["menu", "playing", "dead", "hit"];
    private static readonly string[] NamedStates = ["shown", "hidden", "scene"];

    private readonly List<Step> steps = new();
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

    /// <summary>Why the walk failed, starting with the line ("line 7: click Nope: no object is named so"); null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <exception cref="FormatException">a line that is not a step; <see cref="Check"/> says which first.</exception>
    public static InputScript Attach(World world, string script)
    {
        var player = world.GetOrAddSystem<InputScript>();
        player.Load(script);
        SkyfowlGameEventManager.TargetHitHandler -= player.OnTargetHit;
        SkyfowlGameEventManager.TargetHitHandler += player.OnTargetHit;
        return player;
    }

    private void OnTargetHit(object sender) => hitFrame = World.Time.FrameCount;

    /// <exception cref="FormatException">a line that is not a step.</exception>
    public void Load(string script)
    {
        var (parsed, error) = Parse(script);
        if (error is not null) throw new FormatException(error);
        steps.AddRange(parsed);
    }

    /// <summary>The first line that is not a step ("line 3: wait needs seconds, not 'abc'"), or null when every line is one.</summary>
    public static string? Check(string script) => Parse(script).Error;

    private static (List<Step> Steps, string? Error) Parse(string script)
    {
        var parsed = new List<Step>();
        var lines = script.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (Problem(words) is { } problem) return (parsed, $"line {i + 1}: {line}: {problem}");
            parsed.Add(new Step(i + 1, words));
        }

        return (parsed, null);
    }

    private static string? Problem(string[] words)
    {
        string arg = words.Length > 1 ? words[1] : "";
        int args = words.Length - 1;
        return words[0] switch
        {
            "wait" when args != 1 || !double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || double.IsInfinity(s)
                => "wait needs a number of seconds, 0 or more",
            "until" when !(args == 1 && States.Contains(arg)) && !(args == 2 && NamedStates.Contains(arg))
                => "until needs menu, playing, dead, hit, or shown/hidden/scene and a name",
            "click" or "shot" when args != 1 => $"{words[0]} needs one name",
            "shots" when args is < 1 or > 3 || (args > 1 && !(int.TryParse(words[2], out int n) && n > 0))
                || (args > 2 && !(double.TryParse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture, out double gap) && gap >= 0))
                => "shots needs a name, then a count and the seconds between them",
            "key" when args != 1 || !Enum.TryParse<Key>(arg, ignoreCase: true, out _) || int.TryParse(arg, out _) => $"key needs a key name, not '{arg}'",
            "bot" when args != 1 || arg is not ("on" or "off" or "lose") => "bot needs on, off or lose",
            "quit" when args != 0 => "quit takes nothing after it",
            "wait" or "until" or "click" or "shot" or "shots" or "key" or "bot" or "quit" => null,
            _ => $"unknown step '{words[0]}' (wait, until, click, key, shot, shots, bot, quit)",
        };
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
        if (Run(step.Words, frame, now - stepStarted))
        {
            Log.Info($"InputScript: {string.Join(' ', step.Words)}");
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
                Consent.Browser.InAppBrowser.Find(World)?.Reveal(arg);
                if (!TryScreenPoint(arg, out var point))
                {
                    if (elapsed > MissingNameGrace && Missing(arg) is { } missing) return Fail(step, missing);
                    return elapsed > UntilTimeout ? Fail(step, $"'{arg}' is there but was never shown on screen") : false;
                }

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
                // The first is this frame's; the rest come due at the start of later frames.
                PendingShots.Enqueue(arg + "-0");
                for (int i = 1; i < count; i++) timedShots.Add((arg + "-" + i, World.Time.UnscaledTime + i * gap));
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
        Failure = $"line {steps[next].Line}: {string.Join(' ', step)}: {why}";
        Log.Error("InputScript: " + string.Join(' ', step) + ": " + why + " (line " + steps[next].Line + ")");
        Failed = true;
        next = steps.Count;
        // A walk that cannot go on ends the run rather than leaving the window open.
        World.App.Quit();
        return false;
    }

    private bool TryScreenPoint(string name, out Vector2 point)
    {
        point = default;
        var obj = Resolve(name, includeInactive: false);
        return obj is not null && ScreenPoints.TryCentre(World, obj, out point);
    }

    /// <summary>
    /// The object a click names: "Name", or "Parent/Name" for the Name inside the Parent at any depth (two
    /// boards may each have a "MenuButton"), with as many parents as wanted.
    /// </summary>
    private GameObject? Resolve(string path, bool includeInactive)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in World.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (Within(root.Transform, parts, 0, includeInactive) is { } found) return found;
            }
        }

        return null;
    }

    // The first object named parts[at] at or below t, with the rest of the path below it.
    private static GameObject? Within(Transform t, string[] parts, int at, bool includeInactive)
    {
        if (!includeInactive && !t.GameObject.ActiveSelf) return null;
        if (t.GameObject.Name == parts[at])
        {
            if (at == parts.Length - 1) return t.GameObject;
            foreach (var child in t.Children)
            {
                if (Within(child, parts, at + 1, includeInactive) is { } deeper) return deeper;
            }
        }

        foreach (var child in t.Children)
        {
            if (Within(child, parts, at, includeInactive) is { } found) return found;
        }

        return null;
    }

    /// <summary>Why no loaded object, active or not, answers to the path (a template is not loaded); null when one does.</summary>
    private string? Missing(string path)
    {
        if (Resolve(path, includeInactive: true) is not null) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // The longest start of the path that is there says where the rest is missing.
        for (int known = parts.Length - 1; known > 0; known--)
        {
            if (Resolve(string.Join('/', parts, 0, known), includeInactive: true) is not null)
            {
                return $"no object is named '{parts[known]}' inside '{string.Join('/', parts, 0, known)}'";
            }
        }

        return $"no object is named '{(parts.Length > 0 ? parts[0] : path)}'";
    }

    private readonly record struct Step(int Line, string[] Words);

    private static double Number(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : 0.0;
}
