/*
 * Builds a demo world from the content library: a registered builder creates the camera, the sound
 * board and the background, then each group of sprites, effects, icons and buttons. Nothing here
 * runs per frame; the motion comes from behaviours attached to the objects, such as FrameCycler
 * for frames and Drifter for movement. The board has to exist before the archer and the buttons,
 * which keep a reference to it. Flyers, walkers, brute pieces and icons whose art is absent are
 * left out.
 */
using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// A scene that shows the whole art kit, animated, on the backgrounds in turn, with a board of buttons
/// that play every sound. It stands in for the game's screens until they exist, and stays reachable.
/// </summary>
public static class GalleryScene
{
    public const string Name = "GalleryScene";
    private const float GroundY = -3.2f;

    /// <summary>
    /// The lambda captures the content library, while the world to fill is the one the scene system
    /// passes in.
    /// </summary>
    public static void Register(World world, ContentLibrary content) => world.Scenes.Register(Name, w => Build(w, content), loadSeconds: 0f);

    private static void Build(World world, ContentLibrary content)
    {
        LetterboxCamera.AddTo(world);

        var board = world.CreateObject("SoundBoard").AddComponent<SoundBoard>(s =>
        {
            s.Content = content;
            s.StartMusic = SoundNames.MusicMenu;
        });

        // The gallery shows every background in turn: all of them stay in.
        content.Backgrounds.KeepAll();
        var background = world.CreateObject("Background");
        background.Transform.Position = new Vector3(0f, 0f, 50f);
        // Below the order of each other sprite and effect in the scene, which run from 5 to 60.
        background.AddComponent<SpriteRenderer>(r => r.SortingOrder = -100);
        // Background keys double as sprite names here. The filter drops keys the painter does not
        // list, and the showing order is that of BackgroundKeys.
        background.AddComponent<BackgroundCycler>(b => b.Backgrounds = content.Art.BackgroundKeys.Where(k => BackgroundPainter.Names.Contains(k)).Select(content.Sprite).ToArray());

        AddArcher(world, content, board);
        AddFlyers(world, content);
        AddWalkers(world, content);
        AddEffects(world, content);
        AddIcons(world, content);
        AddSoundButtons(world, content, board);
    }

    /// <summary>
    /// Parents the bow to the spine and the spine to the legs, so when ArcherPose tilts the spine
    /// the bow follows and the legs stay still.
    /// </summary>
    private static void AddArcher(World world, ContentLibrary content, SoundBoard board)
    {
        var legs = Sprite(world, "Archer", content.Sprite("archer_legs"), new Vector3(-5.6f, GroundY, 0f), 5);
        var spine = Sprite(world, "Spine", content.Sprite("archer_spine"), Vector3.Zero, 6, legs.Transform);
        // Replaces the world position set by the helper with an offset from the parent, which
        // places the spine at the waist wherever the feet stand. The bow's grip is placed the same
        // way.
        spine.Transform.LocalPosition = new Vector3(ArcherRig.WaistFromFeet, 0f);
        var bow = Sprite(world, "Bow", content.Sprite("bow_0"), Vector3.Zero, 7, spine.Transform);
        bow.Transform.LocalPosition = new Vector3(ArcherRig.GripFromWaist, 0f);
        legs.AddComponent<ArcherPose>(p =>
        {
            p.Spine = spine.Transform;
            p.Bow = bow.GetComponent<SpriteRenderer>();
            p.BowFrames = content.Frames("bow_");
            p.Sounds = board;
        });

        var arrow = Sprite(world, "Arrow", content.Sprite("arrow"), new Vector3(-4f, 1.5f, 0f), 8);
        // Covers 12 units at 6 a second, so a pass takes about 2 seconds, the length of
        // ArcherPose's cycle. Nothing else links the two: changing either timing lets the arrow
        // and the bow drift apart.
        arrow.AddComponent<Drifter>(d =>
        {
            d.Velocity = new Vector2(6f, 0f);
            d.MinX = -4f;
            d.MaxX = 8f;
        });
    }

    /// <summary>
    /// Each Kind is a frame prefix: Frames collects the prefix followed by 0, 1, 2 and so on, and
    /// the prefix without its last underscore names the object.
    /// </summary>
    private static void AddFlyers(World world, ContentLibrary content)
    {
        (string Kind, float Y, float Speed, float Fps)[] flyers =
        [
            ("bird_sparrow_", 3.2f, -2.6f, 12f), ("bird_duck_", 1.8f, -1.8f, 9f), ("bird_goose_", 0.6f, -1.3f, 7f), ("bird_eagle_", 2.6f, -1f, 5f),
            ("crane_fly_", -0.4f, -1.1f, 6f),
        ];
        for (int i = 0; i < flyers.Length; i++)
        {
            var (kind, y, speed, fps) = flyers[i];
            var frames = content.Frames(kind);
            // An empty array means frame 0 is absent, and frames[0] below would throw. The index
            // still advances, so the others keep their places.
            if (frames.Length == 0) continue;
            // Starts the flyers 3.3 units apart, from x = 8 for the first to -5.2 for the fifth.
            var bird = Sprite(world, kind.TrimEnd('_'), frames[0], new Vector3(8f - i * 3.3f, y, 0f), 10 + i);
            bird.AddComponent<FrameCycler>(f =>
            {
                f.Frames = frames;
                f.FramesPerSecond = fps;
                f.PingPong = true;
            });
            // The limits stay at Drifter's defaults, so a flyer passing -9 on the left comes back
            // at 9. Bob speeds run from 1.5 to 3.1, which keeps the flyers from bobbing in step.
            bird.AddComponent<Drifter>(d =>
            {
                d.Velocity = new Vector2(speed, 0f);
                d.BobHeight = 0.25f;
                d.BobSpeed = 1.5f + i * 0.4f;
            });
        }
    }

    private static void AddWalkers(World world, ContentLibrary content)
    {
        (string Kind, float X, float Speed, float Fps)[] walkers =
        [
            ("ninja_walk_", 3f, -1.2f, 10f), ("brute_walk_", 6.5f, -0.8f, 7f), ("zebra_walk_", -1f, -1f, 8f),
            ("giraffe_walk_", 1.2f, -0.7f, 6f), ("crane_walk_", -3f, -0.6f, 6f),
        ];
        for (int i = 0; i < walkers.Length; i++)
        {
            var (kind, x, speed, fps) = walkers[i];
            var frames = content.Frames(kind);
            if (frames.Length == 0) continue;
            var walker = Sprite(world, kind.TrimEnd('_'), frames[0], new Vector3(x, GroundY, -0.1f * i), 20 + i);
            // PingPong stays off, so the walk restarts from its first frame after the last.
            walker.AddComponent<FrameCycler>(f =>
            {
                f.Frames = frames;
                f.FramesPerSecond = fps;
            });
            walker.AddComponent<Drifter>(d =>
            {
                d.Velocity = new Vector2(speed, 0f);
                // Wraps walkers to the right side before they reach the archer, whose legs stand
                // at x = -5.6.
                d.MinX = -4.5f;
            });
        }

        string[] pieces = ["brute_piece_head", "brute_piece_torso", "brute_piece_arm", "brute_piece_leg"];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!content.HasSprite(pieces[i])) continue;
            // Order 19 puts the pieces just under the walkers, which start at 20.
            Sprite(world, pieces[i], content.Sprite(pieces[i]), new Vector3(5.2f + i * 0.6f, GroundY + 0.25f, 1f), 19);
        }
    }

    private static void AddEffects(World world, ContentLibrary content)
    {
        Burst(world, content, "Feathers", "feather_0", new Vector3(2.5f, 2.2f, 0f), 8, 1.5f, new FloatRange(0.8f, 1.4f), new FloatRange(0.8f, 2f),
            new FloatRange(0.15f, 0.3f), 360f, 0.15f, 40);
        Burst(world, content, "Splash", "splash", new Vector3(-1.5f, -1.8f, 0f), 12, 2f, new FloatRange(0.4f, 0.7f), new FloatRange(1.5f, 3f),
            new FloatRange(0.1f, 0.22f), 140f, 0.6f, 41);
    }

    /// <summary>A looping particle burst, as a hit would throw out.</summary>
    private static void Burst(World world, ContentLibrary content, string name, string sprite, Vector3 position, int count, float every,
        FloatRange lifetime, FloatRange speed, FloatRange size, float cone, float gravity, int order)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.ParticleSprite = content.HasSprite(sprite) ? content.Sprite(sprite) : null;
            p.Looping = true;
            p.Duration = every;
            // No steady emission: particles come only from the burst at time 0 of each loop, so
            // Duration is the pause between bursts.
            p.EmissionRate = 0f;
            p.Bursts = [new ParticleBurst(0f, count)];
            p.StartLifetime = lifetime;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.ConeAngle = cone;
            p.GravityModifier = gravity;
            p.SortingOrder = order;
        });
    }

    private static void AddIcons(World world, ContentLibrary content)
    {
        string[] icons =
        [
            "icon_quit", "icon_options", "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off", "icon_pause", "icon_play",
            "icon_leaderboard", "life", "crown", "button", "button_pressed", "slider_track", "slider_handle", "panel",
        ];
        // Left edge of the next icon's slot. It moves on only when an icon is placed, so absent
        // art leaves no gap in the row.
        float x = -6.4f;
        foreach (var name in icons)
        {
            if (!content.HasSprite(name)) continue;
            var sprite = content.Sprite(name);
            // Fits the longer side into 0.8 units without enlarging: a 2 by 1 sprite gets 0.4 and
            // becomes 0.8 by 0.4, while a 0.5 by 0.5 one keeps scale 1. The 0.85 step then leaves
            // at least 0.05 between neighbours.
            float scale = Math.Min(1f, 0.8f / Math.Max(sprite.WorldSize.X, sprite.WorldSize.Y));
            var icon = Sprite(world, name, sprite, new Vector3(x + 0.4f, 4.4f, 0f), 60);
            icon.Transform.LocalScale = new Vector3(scale, scale, 1f);
            x += 0.85f;
        }
    }

    private static void AddSoundButtons(World world, ContentLibrary content, SoundBoard board)
    {
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var banner = world.CreateObject("Banner", canvas.Transform);
        banner.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
            r.AnchoredPosition = new Vector2(0f, -112f);
            r.SizeDelta = new Vector2(760f, 40f);
        });
        banner.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.1f, 0.15f, 0.25f, 0.55f);
            i.BlocksPresses = false;
        });
        var title = world.CreateObject("Title", banner.Transform);
        title.AddComponent<UIRect>(r => r.StretchToParent());
        title.AddComponent<UIText>(t =>
        {
            t.Text = "SKYFOWL - art and sound gallery: click a button to hear it";
            t.FontSize = 22f;
            t.Color = Color.White;
        });

        // Puts the bird deaths first, then the remaining effects; the filter keeps a death sound
        // from getting two buttons.
        var names = SoundNames.BirdDeaths.Concat(SoundKit.EffectNames.Where(n => !SoundNames.BirdDeaths.Contains(n))).ToList();
        var button = content.HasSprite("button") ? content.Sprite("button") : null;
        const int perRow = 7;
        // Rounds up so a part-filled last row counts: 28 sounds need 34 / 7 = 4 rows, 29 need 35 /
        // 7 = 5.
        int rows = (names.Count + SoundKit.MusicNames.Count + perRow - 1) / perRow;
        int index = 0;
        foreach (var name in names.Concat(SoundKit.MusicNames))
        {
            bool isMusic = SoundKit.IsMusic(name);
            // One index runs through effects and music alike, so the first music button follows
            // directly after the last effect, even in the same row.
            int row = index / perRow, column = index % perRow;
            var obj = world.CreateObject(name + "Button", canvas.Transform);
            obj.AddComponent<UIRect>(r =>
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
                // Centres the seven columns, from -450 to 450 in steps of 150. Row 0 gets the
                // largest offset from the bottom anchor and the last row 26, so adding sounds
                // pushes the earlier rows up.
                r.AnchoredPosition = new Vector2((column - (perRow - 1) / 2f) * 150f, 26f + (rows - 1 - row) * 40f);
                r.SizeDelta = new Vector2(142f, 34f);
            });
            var image = obj.AddComponent<UIImage>(i =>
            {
                i.Sprite = button;
                i.Color = isMusic ? new Color(0.75f, 0.9f, 1f) : Color.White;
            });
            string clip = name;
            obj.AddComponent<UIButton>(b =>
            {
                b.TargetImage = image;
                b.AddClickHandler(() =>
                {
                    if (isMusic) board.ToggleMusic(clip);
                    else board.Play(clip);
                });
            });
            var label = world.CreateObject("Text", obj.Transform);
            label.AddComponent<UIRect>(r => r.StretchToParent());
            label.AddComponent<UIText>(t =>
            {
                // Moves the word to the end: a track named "MusicX" is labelled "Play X music".
                t.Text = isMusic ? "Play " + name.Replace("Music", "", StringComparison.Ordinal) + " music" : name;
                t.FontSize = 15f;
                t.Color = new Color(0.2f, 0.12f, 0.05f);
            });
            index++;
        }
    }

    private static GameObject Sprite(World world, string name, Sprite sprite, Vector3 position, int order, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        // Sets the world position even when there is a parent; callers wanting an offset from the
        // parent set LocalPosition afterwards.
        obj.Transform.Position = position;
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
        return obj;
    }
}
