using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Look;

[Collection("Game statics")]
public sealed class WalkingBandTests
{
    /// <summary>How far a walking target may stray from the ground line (rounding only).</summary>
    private const float Slack = 0.01f;

    [Fact]
    public void Nothing_that_walks_leaves_the_ground_except_in_a_leap_or_a_death()
    {
        using var title = new TitleFixture();
        title.World.Random.Reseed(5);
        title.StartGame();
        var bot = AutoplayBot.Attach(title.World);
        bot.GiveUpAfterSeconds = 0f;

        // Every kind that walks, from every level: each comes in turn every two seconds for four minutes,
        // besides what the level sends itself, while the bot shoots and gets leapt at.
        var walkers = title.Controller.levelTargets
            .SelectMany(l => l.targets.Concat(l.walkingTargets))
            .OfType<Target>()
            .Where(t => !t.isFlyingObject)
            .Select(t => t.GameObject)
            .Distinct()
            .ToArray();
        Assert.Contains(walkers, w => w.Name == "Giraffe");
        Assert.Contains(walkers, w => w.Name == "Zebra");

        var strays = new List<string>();
        var seen = new HashSet<string>();
        for (int frame = 0; frame < 30 * 240; frame++)
        {
            if (frame % 60 == 0) title.World.Instantiate(walkers[frame / 60 % walkers.Length]);
            title.Host.Step();
            foreach (var target in title.World.FindObjectsOfType<Target>())
            {
                if (target.isFlyingObject || !target.isVisible) continue;
                seen.Add(target.GameObject.Name);
                bool leaping = target.myRigidbody is { UseGravity: true } && !target.isHit;
                bool dying = target.hitPoints <= 0 || target.isHit;
                if (leaping || dying) continue;
                float y = target.Transform.Position.Y;
                if (MathF.Abs(y - TitleScene.GroundLine) > Slack && strays.Count < 10)
                {
                    strays.Add($"{target.GameObject.Name} at y {y:F2} (frame {frame})");
                }
            }
        }

        Assert.Empty(strays);
        foreach (var walker in walkers) Assert.Contains(walker.Name.Replace("(Clone)", ""), seen.Select(s => s.Replace("(Clone)", "")));
    }
}
