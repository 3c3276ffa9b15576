/*
 * Drives one kill through the title scene and checks its visible effects twice: in the frame where
 * the score first rises, and again 0.4 seconds later. Colour, scale and camera position are copied
 * before the shot. Both checks compare against those copies, so they must be taken before the
 * arrow flies.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Look;

[Collection("Game statics")]
public sealed class HitFeelTests
{
    [Fact]
    public void A_kill_answers_in_its_frame_with_a_flash_feathers_and_a_knock_and_everything_settles_back()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        var camera = title.Camera;
        var bird = title.Place<TargetBird>("sparrow", new Vector3(4f, 2f, 0f));
        var body = bird.body!.GetComponent<SpriteRenderer>()!;
        var colour = body.Color;
        var scale = body.Transform.LocalScale;
        var framing = camera.Transform.Position;

        title.ShootAt(bird.Transform.Position + new Vector3(0f, 0.8f, 0f));
        // Stepping stops once the score leaves zero, so the asserts below see the frame of the
        // hit.
        Assert.True(title.Host.StepUntil(() => GameController.Score > 0, 60), "the arrow missed");

        // The frame of the hit: the body is tinted and swollen, the feathers and sparks are out, the view knocked.
        Assert.NotEqual(colour, body.Color);
        Assert.True(body.Transform.LocalScale.X > scale.X);
        var feathers = bird.deathParticles!;
        Assert.True(feathers.GameObject.ActiveSelf && feathers.IsAlive);
        Assert.True(feathers.Transform.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>()!.IsAlive);
        Assert.NotEqual(framing, camera.Transform.Position);
        Assert.Equal(10, GameController.Score);

        // These comparisons are exact: an effect that only eased close to the saved values would
        // fail.
        title.Host.StepSeconds(0.4);
        Assert.Equal(colour, body.Color);
        Assert.Equal(scale, body.Transform.LocalScale);
        Assert.Equal(framing, camera.Transform.Position);
    }
}
