/*
 * Runs the autoplay bot against small scenes on a headless host and checks what it shoots, what it
 * holds back from and which buttons it presses. Most tests build a HuntField, add gliding targets
 * or innocents, call StartArmed to enter play with the bow drawn, and step frames until a
 * condition holds. StepUntil returns -1 when its frame limit runs out, so comparing with -1 is the
 * timeout check. Outcomes are read from the bot's counters, the targets' hit points and the arrows
 * that are not placeholders. A frame is 1/30 s.
 */
using System.Numerics;
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Autoplay;

/// <summary>
/// GameController.CurrentState is static, so these tests must not run alongside others that set it.
/// </summary>
[Collection("Game statics")]
public sealed class AutoplayBotTests
{
    // Heights and velocities across the field (still, slow and fast, level, climbing and diving, near
    // and far), with the game's launch speed and a slow one whose arrows drop a long way. The birds are
    // small, so a shot that ignores the lead, the drop or the bow's swing misses.
    [Theory]
    [InlineData(5f, 15f, 5f, 0f, 0f)]
    [InlineData(5f, 20f, 14f, -4f, 0f)]
    [InlineData(5f, 22f, -6f, -9f, 0f)]
    [InlineData(5f, 5f, 10f, -12f, -3f)]
    [InlineData(5f, 10f, -14f, 6f, 2f)]
    [InlineData(5f, 24f, 16f, -15f, 0f)]
    [InlineData(2f, 15f, 5f, 0f, 0f)]
    [InlineData(2f, 20f, 12f, -6f, 0f)]
    [InlineData(2f, 8f, -10f, -4f, 1f)]
    [InlineData(40f, 18f, 8f, -10f, 0f)]
    [InlineData(40f, 0f, 15f, -6f, -2f)]
    public void A_shot_at_a_target_crossing_the_field_hits_it(float arrowSpeed, float x, float y, float vx, float vy)
    {
        using var field = new HuntField(arrowSpeed);
        var target = field.AddTarget(new Vector3(x, y, 0f), new Vector3(vx, vy, 0f), radius: 0.35f);
        field.StartArmed();

        // The limits are half a second to loose the arrow and then three seconds for it to land.
        Assert.NotEqual(-1, field.StepUntil(() => field.ShotArrows().Count > 0, 15));
        Assert.NotEqual(-1, field.StepUntil(() => target.hitPoints == 0, 90));

        var arrow = Assert.Single(field.ShotArrows());
        // One arrow, one shot and the arrow attached to this target together rule out a hit by a
        // second try.
        Assert.Equal((true, true, 1), (arrow.isAttached, arrow.Transform.IsChildOf(target.Transform), field.Bot.ShotsFired));
        Assert.Empty(field.Host.LogCapture.Errors);
    }

    [Fact]
    public void The_nearest_live_target_is_shot_first_and_a_doomed_one_is_not_shot_again()
    {
        using var field = new HuntField();
        // The bow sits near (-24, -9), so this bird is about 49 units away and the next about 26.
        // The farther one is added first, so creation order alone would pick the wrong bird.
        var far = field.AddTarget(new Vector3(22f, 8f, 0f), new Vector3(-3f, 0f, 0f));
        var near = field.AddTarget(new Vector3(0f, 2f, 0f), new Vector3(-3f, 0f, 0f));
        field.StartArmed();

        Assert.NotEqual(-1, field.StepUntil(() => field.ShotArrows().Count > 0, 15));

        // Armed again while the first arrow flies: the bot must not spend it on the same bird.
        field.Archer.SignalPullingBowAnimationDone();
        Assert.NotEqual(-1, field.StepUntil(() => near.hitPoints == 0, 30));
        int farHitPointsWhenNearFell = far.hitPoints;
        Assert.NotEqual(-1, field.StepUntil(() => far.hitPoints == 0, 60));

        // The far bird still had its one hit point when the near one fell, and two shots for two
        // birds means that none was wasted.
        Assert.Equal((1, 2, 2), (farHitPointsWhenNearFell, field.Bot.ShotsFired, field.ShotArrows().Count));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void With_an_innocent_in_the_line_of_fire_the_bot_holds_its_shot(float innocentVx, float innocentVy)
    {
        // The line from the bow at about (-24, -9) to the bird passes x = -4 at y = -2.3, inside
        // the innocent's 1.5 radius. In the moving case it drifts only 1.3 units during the 20
        // frames, so it still blocks the line.
        using var field = new HuntField();
        var target = field.AddTarget(new Vector3(15f, 4f, 0f), Vector3.Zero);

        // Half-way along the line from the bow to the bird.
        var innocent = field.AddInnocent(new Vector3(-4f, -2f, 0f), new Vector3(innocentVx, innocentVy, 0f));
        field.StartArmed();
        field.Host.Step(20);

        Assert.Equal((0, 0, 1, false), (field.ShotArrows().Count, field.Bot.ShotsFired, target.hitPoints, innocent.isHit));
        Assert.True(field.Bot.HeldForInnocents > 0);

        // Once the animal has gone the shot is taken, and it counts as spared.
        innocent.GameObject.Transform.Position = new Vector3(-4f, -30f, 0f);
        field.World.Destroy(innocent.GameObject);
        Assert.NotEqual(-1, field.StepUntil(() => target.hitPoints == 0, 40));
        Assert.Equal((1, 1), (field.Bot.ShotsFired, field.Bot.InnocentsSpared));
    }

    [Fact]
    public void An_innocent_off_the_line_of_fire_does_not_stop_the_shot()
    {
        using var field = new HuntField();
        var target = field.AddTarget(new Vector3(15f, 4f, 0f), Vector3.Zero);
        // At x = -4 the line of fire is near y = -2.3, so this animal is more than 13 units below
        // it.
        var innocent = field.AddInnocent(new Vector3(-4f, -16f, 0f), Vector3.Zero);
        field.StartArmed();

        Assert.NotEqual(-1, field.StepUntil(() => target.hitPoints == 0, 40));
        Assert.Equal((false, 0), (innocent.isHit, field.Bot.HeldForInnocents));
    }

    [Fact]
    public void An_aim_error_moves_the_press_by_at_most_that_much_along_each_axis()
    {
        var exact = PressPoint(0f);
        var rough = PressPoint(3f);

        Assert.NotEqual(exact, rough);
        // The extra 0.01 allows for rounding when the press goes to screen coordinates and back.
        Assert.InRange(MathF.Abs(rough.X - exact.X), 0f, 3.01f);
        Assert.InRange(MathF.Abs(rough.Y - exact.Y), 0f, 3.01f);
        // Repeating the exact press shows that the difference above comes from AimError and not
        // from variation between runs.
        Assert.Equal(exact, PressPoint(0f));
    }

    /// <summary>The world point of the bot's press at a still bird.</summary>
    private static Vector2 PressPoint(float aimError)
    {
        using var field = new HuntField();
        // A fixed seed makes the random aim error the same on each run.
        field.World.Random.Reseed(7);
        field.Bot.AimError = aimError;
        field.AddTarget(new Vector3(15f, 4f, 0f), Vector3.Zero);
        field.StartArmed();
        Assert.NotEqual(-1, field.StepUntil(() => field.ShotArrows().Count > 0, 15));
        var pointer = field.World.Input.PointerPosition;
        var world = field.Camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0f));
        return new Vector2(world.X, world.Y);
    }

    [Fact]
    public void The_bot_does_not_shoot_while_time_stands_still_or_outside_play()
    {
        using var field = new HuntField();
        field.AddTarget(new Vector3(15f, 4f, 0f), Vector3.Zero);
        field.StartArmed();
        field.World.Time.TimeScale = 0f;
        field.Host.Step(10);
        // Play is ended before time is restarted, and no frame is stepped in between, so the bot
        // never sees a frame in which it may shoot.
        GameController.CurrentState = GameController.GameState.Dead;
        field.World.Time.TimeScale = 1f;
        field.Host.Step(10);

        Assert.Equal((0, 0), (field.ShotArrows().Count, field.Bot.ShotsFired));
    }

    [Fact]
    public void Attaching_twice_gives_the_same_bot()
    {
        using var host = new HeadlessHost();
        var bot = AutoplayBot.Attach(host.World);

        Assert.Same(bot, AutoplayBot.Attach(host.World));
        Assert.True(bot.Order < host.World.GetOrAddSystem<PhysicsSystem>().Order);
        Assert.True(bot.Order < UISystem.Ensure(host.World).Order);
    }

    /// <summary>
    /// The last two cases expect no click: a play button that is not interactable, and a button
    /// whose name is not one the bot looks for.
    /// </summary>
    [Theory]
    [InlineData(AutoplayBot.PlayButtonName, GameController.GameState.Menu, true, 1)]
    [InlineData(AutoplayBot.PlayAgainButtonName, GameController.GameState.Dead, true, 1)]
    [InlineData(AutoplayBot.PlayButtonName, GameController.GameState.Menu, false, 0)]
    [InlineData("MenuButton", GameController.GameState.Dead, true, 0)]
    public void Out_of_play_the_bot_presses_the_play_button_after_a_pause(string name, GameController.GameState state, bool interactable, int expectedClicks)
    {
        using var field = new HuntField();
        GameController.CurrentState = state;
        var canvas = field.World.CreateObject("HUD").AddComponent<Canvas>();
        var obj = field.World.CreateObject(name, canvas.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.AnchoredPosition = new Vector2(700f, 200f);
            r.SizeDelta = new Vector2(200f, 80f);
        });
        obj.AddComponent<UIImage>();
        int clicks = 0;
        obj.AddComponent<UIButton>(b =>
        {
            b.Interactable = interactable;
            b.AddClickHandler(() => clicks++);
        });

        // 1.5 s of real time is 45 frames: nothing before, then one click.
        field.Host.Step(40);
        int early = clicks;
        // Fifty frames in total are about 1.67 s, enough for one pause of 1.5 s but not for a
        // second, so a working button gets exactly one click.
        field.Host.Step(10);

        Assert.Equal((0, expectedClicks), (early, clicks));
    }

    [Fact]
    public void A_game_started_from_the_menu_is_counted()
    {
        using var field = new HuntField();
        var canvas = field.World.CreateObject("HUD").AddComponent<Canvas>();
        var obj = field.World.CreateObject(AutoplayBot.PlayButtonName, canvas.Transform);
        obj.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(300f, 100f));
        obj.AddComponent<UIImage>();
        // The handler stands in for the game's own start: the bot only presses, and the change to
        // Playing comes from the button.
        obj.AddComponent<UIButton>(b => b.AddClickHandler(() =>
        {
            obj.SetActive(false);
            GameController.CurrentState = GameController.GameState.Playing;
        }));

        // Two seconds leave room for the 1.5 s pause before the press and some frames of play
        // after it.
        field.Host.Step(60);

        Assert.Equal((GameController.GameState.Playing, 1), (GameController.CurrentState, field.Bot.GamesStarted));
    }
}
