/*
 * Checks the distance and visibility rules that Arrow.HandleHit applies to innocents. The test
 * calls HandleHit directly instead of flying an arrow, then compares the reported hits with the
 * target's own isHit flag.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Innocents;

[Collection("Game statics")]
public sealed class ArrowRuleTests
{
    // Walking innocents need a shot from more than 5 units away; flyers, as every target, more than 1.
    [Theory]
    [InlineData("giraffe", false, true, 4.9f, false)]
    [InlineData("giraffe", false, true, 5.5f, true)]
    [InlineData("giraffe", true, true, 1.5f, true)]
    [InlineData("crane", true, true, 1.5f, true)]
    [InlineData("crane", true, true, 0.9f, false)]
    [InlineData("crane", true, false, 3f, false)]
    public void An_arrow_hits_an_innocent_only_from_far_enough_once_seen(string kind, bool flying, bool seen, float distance, bool hit)
    {
        using var scene = new InnocentScene();
        // The seen flag matters for the crane alone; a giraffe is brought into view in each case.
        TargetInnocent target = kind == "crane"
            ? (seen ? scene.SpawnSeen<TargetInnocentCrane>() : scene.Spawn<TargetInnocentCrane>())
            : scene.SpawnSeen<TargetInnocentGiraffe>();
        target.isFlyingObject = flying;
        var arrow = scene.World.CreateObject("Arrow").AddComponent<Arrow>();
        arrow.canHit = true;
        // The distance counts from the launch point, so 4.9 units is too close for a walking
        // giraffe and 5.5 is enough.
        arrow.launchPosition = target.Transform.Position - new Vector3(distance, 0f, 0f);

        arrow.HandleHit(target, target.Transform);

        Assert.Equal((hit ? 1 : 0, hit), (scene.InnocentHits.Count, target.isHit));
    }
}
