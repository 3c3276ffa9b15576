/*
 * Compares copies handed out by recycling with brand-new ones, using snapshots of their object
 * trees. Copies of the templates first live a short life in a running title scene and are
 * destroyed. Then, template by template, two copies made with recycling off give the yardstick,
 * and copies made with recycling on are held against it until one that lived here comes back.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Engine.Tests.Support;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// The hunt's targets and shots are copies made again from dead ones (and from ones made ahead at the
/// scene's build): each must be as a new copy.
/// </summary>
[Collection("Game statics")]
public sealed class RecycledCopyTests
{
    [Fact]
    public void Every_target_the_arrow_the_score_popup_and_the_brute_piece_made_ahead_or_again_after_a_life_in_the_hunt_are_alike_to_new_copies()
    {
        using var title = new TitleFixture();
        title.StartGame();
        // Copies that died before this test's own are made again too, first come first.
        var dead = new HashSet<GameObject>(title.World.FindObjectsOfType<Target>().Select(t => t.GameObject), ReferenceEqualityComparer.Instance);
        // Cancels the level's own target creation, so its spawns do not take copies of these
        // templates while the test is using them.
        title.ClearField();
        var world = title.World;
        var templates = title.Controller.levelTargets
            .SelectMany(l => l.targets.Concat(l.walkingTargets))
            .OfType<Target>()
            .Select(t => t.GameObject)
            .Distinct()
            .Append(title.Archer.arrow!)
            .Append(world.FindObjectOfType<Skyfowl.Popups.ScoreFloater>()!.scorePopupTemplate!)
            .Append(title.Controller.levelTargets.SelectMany(l => l.walkingTargets).OfType<Target>()
                .Select(t => t.GetComponent<Skyfowl.Content.BreakApart>()?.pieceTemplate).First(p => p is not null)!)
            .ToList();
        Assert.All(templates, t => Assert.True(t.RecyclesCopies, t.Name));

        var used = new List<GameObject>();
        foreach (var template in templates)
        {
            // Each kind is put to use in its own way, so that a copy dies with changes on it, such
            // as the piece's velocity of (3, 9, 0), which would show up later if they were carried
            // over.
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
            else if (copy.GetComponent<Skyfowl.Popups.ScorePopupItem>() is { } popup)
            {
                popup.BringItForward(25);
            }
            else
            {
                copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(3f, 9f, 0f);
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
            // With recycling off both copies are new. Entries that differ even between two new
            // copies are natural variation and are excused in the loop below; anything else fails.
            template.RecyclesCopies = false;
            var fresh = TreeSnapshot.Of(world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
            var alwaysDifferent = TreeSnapshot.Differences(fresh, TreeSnapshot.Of(world.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
            template.RecyclesCopies = true;

            // The copies made ahead come first, then the one that lived in this test; each is kept alive so the next is taken.
            GameObject again;
            int ahead = 0;
            // With three copies made ahead, the loop runs four times and leaves ahead at 3. If no
            // used copy turns up, it stops once ahead reaches 65, and the check after it fails
            // instead of the test hanging.
            do
            {
                again = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                Assert.Empty(TreeSnapshot.Differences(fresh, TreeSnapshot.Of(again)).Except(alwaysDifferent));
                if (!used.Contains(again)) ahead++;
            }
            while (!used.Contains(again) && ahead <= 64);

            Assert.Contains(again, used);
            Assert.True(ahead > 0, template.Name + " had no copies made ahead");
        }
    }
}
