using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;
using Barrier = Skyfowl.Hunt.Barrier;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    /// <summary>What the field hands on to the level sets and the controller.</summary>
    private sealed record Field(
        GameObject MenuBackground,
        GameObject[] LevelBackgrounds,
        FlashTransition LevelFlash,
        FlashTransition BloodFlash,
        FlashTransition AttackFlash);

    private static Camera AddCamera(World world)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = MenuCameraPosition;
        var camera = obj.AddComponent<Camera>(c => c.OrthographicSize = MenuSize);
        obj.AddComponent<CameraTransition>(t =>
        {
            t.targetPosition = PlayCameraPosition;
            t.targetSize = PlaySize;
        });
        // Never below the painted ground, also while the camera moves between the framings.
        WindowFit.AddTo(camera, floor: -PlaySize);

        // A slow shift of the daylight over everything the camera sees.
        world.CreateObject("Sun").AddComponent<Light>(l => l.Color = Color.White);
        world.Find("Sun")!.AddComponent<LightColorAnimator>(a =>
        {
            a.colorList =
            [
                Color.White, new Color(1f, 0.96f, 0.88f), new Color(1f, 0.93f, 0.86f), new Color(0.97f, 0.98f, 1f), new Color(0.93f, 0.96f, 1f),
            ];
            a.changeTime = 7f;
            a.changeSpeed = 0.35f;
        });
        return camera;
    }

    private static Field AddField(World world, HuntArt art, Camera camera)
    {
        // Each holds the background that can come after it: the menu the first level's, a level the next one's
        // (the levels go round). The menu's own background is always in.
        var menu = Background(world, art, "MenuBackground", "bg_menu", next: "bg_level1");
        var levels = new GameObject[4];
        for (int i = 0; i < levels.Length; i++) levels[i] = Background(world, art, "Background" + (i + 1), "bg_level" + (i + 1), "bg_level" + ((i + 1) % levels.Length + 1));

        // Targets take their depth from this object.
        world.CreateObject("TargetPlaceholder").Transform.Position = Vector3.Zero;

        // The side edges follow the view; each is tall and deep enough to catch anything leaving.
        SideBarrier(world, camera, "LeftBarrier", isLeftSide: true);
        SideBarrier(world, camera, "RightBarrier", isLeftSide: false);

        var bottom = world.CreateObject("BottomBarrier");
        bottom.Transform.Position = new Vector3(0f, -PlaySize - 14f, 0f);
        bottom.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(400f, 8f, 40f);
        });
        bottom.AddComponent<BottomBarrier>(b => b.gameCamera = camera);

        // Shot targets that fall onto the grass land here; its top is just under the walkers' feet.
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(400f, 2f * (GroundLine - 0.6f + PlaySize), 40f);
        });
        ground.AddComponent<Ground>(g => g.gameCamera = camera);

        // Walkers that leap or fall stand on this.
        var floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, GroundLine - 3.1f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 6f, 40f));

        AddAimSight(world);

        var flashes = world.CreateObject("Flashes");
        return new Field(
            menu,
            levels,
            Flash(world, flashes, "LevelTransition", new Color(1f, 1f, 1f, 1f), 1.2f, art.Sound(SoundNames.MenuSlide)),
            Flash(world, flashes, "BloodTransition", new Color(0.75f, 0.05f, 0.05f, 0.7f), 0.8f, art.Sound(SoundNames.HitThud)),
            Flash(world, flashes, "AttackedTransition", new Color(1f, 0.25f, 0.1f, 0.55f), 0.35f, art.Sound(SoundNames.WalkerHit)));
    }

    /// <summary>The sight that the keys and the gamepad aim with (see <see cref="KeyboardAim"/>).</summary>
    private static void AddAimSight(World world)
    {
        var sight = world.CreateObject(KeyboardAim.SightName);
        sight.AddComponent<ShapeRenderer>(s =>
        {
            s.Shape = ShapeKind.Ellipse;
            s.Size = new Vector2(2.4f, 2.4f);
            s.Filled = false;
            s.OutlineWidth = 0.25f;
            s.OutlineColor = new Color(1f, 0.95f, 0.8f, 0.9f);
            s.SortingOrder = 60;
        });
        var dot = world.CreateObject("Dot", sight.Transform);
        dot.AddComponent<ShapeRenderer>(s =>
        {
            s.Shape = ShapeKind.Ellipse;
            s.Size = new Vector2(0.45f, 0.45f);
            s.FillColor = new Color(0.9f, 0.2f, 0.1f, 0.9f);
            s.SortingOrder = 61;
        });
        sight.SetActive(false);
        world.GetOrAddSystem<KeyboardAim>().UseSight(sight);
    }

    private static GameObject Background(World world, HuntArt art, string name, string sprite, string next)
    {
        var obj = Sprite(world, name, art.Sprite(sprite), new Vector3(0f, 0f, 50f), -100);
        obj.AddComponent<HeldBackground>(h =>
        {
            h.Shelf = art.Content.Backgrounds;
            h.Key = sprite;
            h.Next = next;
        });
        obj.AddComponent<BackgroundCover>();
        Backdrop.Dress(world, obj, sprite, art.Sprite, cloudSpeed: 0.6f);
        obj.SetActive(false);
        return obj;
    }

    private static void SideBarrier(World world, Camera camera, string name, bool isLeftSide)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4f, 200f, 40f);
        });
        obj.AddComponent<Barrier>(b =>
        {
            b.gameCamera = camera;
            b.isLeftSide = isLeftSide;
        });
    }

    private static FlashTransition Flash(World world, GameObject parent, string name, Color color, float seconds, AudioClip sound)
    {
        var obj = world.CreateObject(name, parent.Transform);
        return obj.AddComponent<FlashTransition>(f =>
        {
            f.color = color;
            f.duration = seconds;
            f.transitionSound = sound;
        });
    }
}
