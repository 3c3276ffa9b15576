using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// The title scene with the hunt: the field and its camera, the archer, the target templates and level
/// sets, the hunt controller and the hunt's panels. Everything an editor would hold is set here.
/// </summary>
public static partial class TitleScene
{
    public const string Name = "TitleScene";

    /// <summary>Half the height of the play framing, in world units (the field is 56 x 40).</summary>
    public const float PlaySize = 20f;

    /// <summary>Where the feet of the archer and the walkers meet the painted grass.</summary>
    public const float GroundLine = -15.5f;

    /// <summary>The menu framing: closer, and toward the archer's corner.</summary>
    public static readonly Vector3 MenuCameraPosition = new(-7f, -4.5f, -10f);

    public const float MenuSize = 15.5f;

    public static readonly Vector3 PlayCameraPosition = new(0f, 0f, -10f);

    public static void Register(World world, ContentLibrary content)
    {
        // The music takes longest to make: begun now, it is ready by the end of the first screen.
        var music = content.PrepareSounds(SoundNames.MusicMenu, SoundNames.MusicHunt);
        world.Scenes.Register(Name, w => Build(w, new HuntArt(content)), loadSeconds: 0f, prepare: () => music);
    }

    private static void Build(World world, HuntArt art)
    {
        SceneWidgets.EnsureAudioManagers(world, art.Content);
        var camera = AddCamera(world);
        var field = AddField(world, art, camera);
        var archer = AddArcher(world, art);
        var levels = AddLevels(world, art, field);
        var hud = AddHud(world, art);
        AddController(world, art, field, levels, hud);
        AddTitleScreen(world, art, camera, hud);
        var farBird = Sprite(world, "FarBird", art.Sprite("bird_duck_0"), new Vector3(0f, 0f, 45f), -97);
        farBird.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        farBird.GetComponent<SpriteRenderer>()!.Color = new Color(0.62f, 0.7f, 0.82f, 0.85f);
        farBird.AddComponent<FarBird>(b => b.Frames = art.Frames("bird_duck_"));
        world.CreateObject("HitFeel").AddComponent<HitFeel>(h => h.thud = art.Sound(SoundNames.HitThud));
        _ = world.PrepareCallsByName(farBird.Scene);
        _ = archer;
    }

    private static GameObject Sprite(World world, string name, Sprite sprite, Vector3 position, int order, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.SortingOrder = order;
        });
        return obj;
    }
}
