using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Engine.Tests.Support;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Title;

/// <summary>The hunt's targets and shots are copies made again from dead ones: each must be as a new copy.</summary>
[Collection("Game statics")]
public sealed class RecycledCopyTests
{
    [Fact]
    public void Every_target_the_arrow_and_the_score_popup_made_again_after_a_life_in_the_hunt_are_alike_to_new_copies()
    {
        using var title = new TitleFixture();
        title.StartGame();
        // Copies that died before this test's own are made again too, first come first.
        var dead = new HashSet<GameObject>(title.World.FindObjectsOfType<Target>().Select(t => t.GameObject), ReferenceEqualityComparer.Instance);
        title.ClearField();
        var world = title.World;
        var templates = title.Controller.levelTargets
            .SelectMany(l => l.targets.Concat(l.walkingTargets))
            .OfType<Target>()
            .Select(t => t.GameObject)
            .Distinct()
            .Append(title.Archer.arrow!)
            .Append(world.FindObjectOfType<Skyfowl.Popups.ScoreFloater>()!.scorePopupTemplate!)
            .ToList();
        Assert.All(templates, t => Assert.True(t.RecyclesCopies, t.Name));

        var used = new List<GameObject>();
        foreach (var template in templates)
        {
            var copy = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            if (copy.GetComponent<Target>() is { } target)
            {
                target.GetStartingPosition();
                target.GetNextWaypoint();
            }
            else if (copy.GetComponent<Arrow>() is { } arrow)
            {
                copy.SetActive(true);
                arrow.ReleaseFromBow();
            }
            else
            {
                copy.GetComponent<Skyfowl.Popups.ScorePopupItem>()!.BringItForward(25);
            }

            used.Add(copy);
            dead.Add(copy);
        }

        title.Host.StepSeconds(0.6);
        foreach (var copy in used) copy.GetComponent<Target>()?.HandleHit();
        title.Host.StepSeconds(0.3);
        foreach (var copy in used) world.Destroy(copy);
        title.Host.StepSeconds(2.2);

        for (int i = 0; i < templates.Count; i++)
        {
            var template = templates[i];
            template.RecyclesCopies = false;
            var fresh = TreeSnapshot.Of(world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
            var alwaysDifferent = TreeSnapshot.Differences(fresh, TreeSnapshot.Of(world.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
            template.RecyclesCopies = true;
            var again = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);

            Assert.Contains(again, dead);
            Assert.Empty(TreeSnapshot.Differences(fresh, TreeSnapshot.Of(again)).Except(alwaysDifferent));
        }
    }
}
