using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.App;

/// <summary>
/// Writes a picture of each moment worth looking at, the first time it comes: the menu, a busy field
/// (birds, a walker, an innocent, arrows flying and stuck), the first hit as three pictures 0.1 s of game
/// time apart, the level-up flash at its height and the game-over board. Then it ends the run. Made for
/// looking at the game without a person playing it; the window steps by <see cref="FrameSeconds"/> of
/// game time a frame meanwhile, so the pictures come at the game's own times however slow writing is.
/// </summary>
public sealed class MomentRecorder
{
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>Game time between the pictures of a hit.</summary>
    public const float HitSpacing = 0.1f;

    public static readonly string[] Moments = ["menu", "field", "busy-field", "hit-0", "hit-1", "hit-2", "level-up", "game-over"];

    private readonly string folder;
    private readonly HashSet<string> taken = new();
    private readonly Dictionary<string, float> takenAt = new();
    private int frames;
    private float hitAt = float.NaN;

    public MomentRecorder(string folder, AutoplayBot? bot)
    {
        this.folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(this.folder);
        // A bot that wins plays one game for ever; this one loses after a while, to reach the board.
        if (bot is not null && bot.GiveUpAfterSeconds <= 0f) bot.GiveUpAfterSeconds = 100f;
        SkyfowlGameEventManager.TargetHitHandler += OnTargetHit;
    }

    public IReadOnlyCollection<string> Taken => taken;

    /// <summary>The game time (unscaled, as stepped) each picture was taken at.</summary>
    public IReadOnlyDictionary<string, float> TakenAt => takenAt;

    /// <summary>The file to write this frame to, or null; asks the world to quit once all are taken.</summary>
    public string? ScreenshotFor(World world)
    {
        frames++;
        string? moment = Due(world);
        if (moment is null) return null;
        taken.Add(moment);
        takenAt[moment] = world.Time.UnscaledTime;
        Console.WriteLine($"moment \"{moment}\" at frame {frames}, {world.Time.UnscaledTime:F3} s");
        if (taken.Count == Moments.Length)
        {
            SkyfowlGameEventManager.TargetHitHandler -= OnTargetHit;
            world.App.Quit();
        }

        return Path.Combine(folder, moment + ".png");
    }

    // The first hit of a game: its pictures start on the frame it lands.
    private void OnTargetHit(object sender)
    {
        if (float.IsNaN(hitAt) && sender is GameObject { World: { } world } && GameController.CurrentState == GameController.GameState.Playing)
        {
            hitAt = world.Time.UnscaledTime;
        }
    }

    private string? Due(World world)
    {
        var state = GameController.CurrentState;
        var hud = GUIManager.instance;
        if (state == GameController.GameState.Menu && frames > 15 && Missing("menu")) return "menu";
        if (hud?.gameOverUI is { ActiveSelf: true } board && board.GetComponent<UIPopup>() is { State: PopupState.Open } && Missing("game-over"))
        {
            return "game-over";
        }

        if (!float.IsNaN(hitAt))
        {
            // A little under the spacing, so a frame that lands on the mark by rounding counts.
            float since = world.Time.UnscaledTime - hitAt + 1e-3f;
            for (int i = 0; i < 3; i++)
            {
                string name = "hit-" + i;
                if (Missing(name)) return since >= i * HitSpacing ? name : null;
            }
        }

        if (state != GameController.GameState.Playing) return null;
        if (GameController.instance?.levelTransition?.GetComponent<ScreenFlash>() is { } flash && flash.CurrentColor.A > 0.55f && Missing("level-up"))
        {
            return "level-up";
        }

        var field = Field.Look(world);
        if (field.Birds > 0 && field.Flying > 0 && Missing("field")) return "field";
        if (field.Birds > 0 && field.Walkers > 0 && field.Innocents > 0 && field.Flying > 0 && field.Stuck > 0 && Missing("busy-field")) return "busy-field";
        return null;
    }

    private bool Missing(string moment) => !taken.Contains(moment);

    private readonly record struct Field(int Birds, int Walkers, int Innocents, int Flying, int Stuck)
    {
        public static Field Look(World world)
        {
            var camera = Camera.Main(world);
            if (camera is null) return default;
            var view = camera.ViewBounds;
            int birds = 0, walkers = 0, innocents = 0, flying = 0, stuck = 0;
            foreach (var target in world.FindObjectsOfType<Target>())
            {
                if (!view.IntersectsPlanar(new Bounds(target.Transform.Position, new System.Numerics.Vector3(1f)))) continue;
                if (target is TargetInnocent) innocents++;
                else if (target.hitPoints <= 0) continue;
                else if (target is TargetWalking) walkers++;
                else birds++;
            }

            foreach (var arrow in world.FindObjectsOfType<Arrow>())
            {
                if (arrow.isPlaceholder) continue;
                if (arrow.isAttached) stuck++;
                else if (arrow.isReleasedFromBow) flying++;
            }

            return new Field(birds, walkers, innocents, flying, stuck);
        }
    }
}
