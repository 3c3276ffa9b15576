using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// The targets of a scene counted by kind, beside the class-wide counters that the hunt controller
/// reads and that must agree with them. For soak runs and diagnostics; not used by the game itself.
/// </summary>
public readonly record struct TargetCensus(
    (int Counter, int Scene) Targets,
    (int Counter, int Scene) Birds,
    (int Counter, int Scene) LivingBirds,
    (int Counter, int Scene) Walkers,
    (int Counter, int Scene) LivingWalkers,
    (int Counter, int Scene) Innocents)
{
    public static TargetCensus Take(World world)
    {
        var targets = world.FindObjectsOfType<Target>();
        int birds = 0, livingBirds = 0, walkers = 0, livingWalkers = 0, innocents = 0;
        foreach (var target in targets)
        {
            switch (target)
            {
                case TargetBird bird:
                    birds++;
                    if (!bird.hasLivingBeenCountDecremented) livingBirds++;
                    break;
                case TargetWalking walker:
                    walkers++;
                    if (!walker.hasLivingBeenCountDecremented) livingWalkers++;
                    break;
                case TargetInnocent:
                    innocents++;
                    break;
            }
        }

        return new TargetCensus(
            (Target.Target_COUNT, targets.Count),
            (Target.TargetBird_COUNT, birds),
            (Target.TargetBird_LIVING_COUNT, livingBirds),
            (Target.TargetWalking_COUNT, walkers),
            (Target.TargetWalking_LIVING_COUNT, livingWalkers),
            (TargetInnocent.TargetInnocent_COUNT, innocents));
    }

    /// <summary>One line per counter that differs from the scene, naming both numbers.</summary>
    public List<string> Disagreements()
    {
        var lines = new List<string>();
        Check(lines, "Target_COUNT", Targets);
        Check(lines, "TargetBird_COUNT", Birds);
        Check(lines, "TargetBird_LIVING_COUNT", LivingBirds);
        Check(lines, "TargetWalking_COUNT", Walkers);
        Check(lines, "TargetWalking_LIVING_COUNT", LivingWalkers);
        Check(lines, "TargetInnocent_COUNT", Innocents);
        return lines;
    }

    private static void Check(List<string> lines, string name, (int Counter, int Scene) pair)
    {
        if (pair.Counter != pair.Scene) lines.Add(name + " is " + pair.Counter + " but the scene has " + pair.Scene);
    }
}
