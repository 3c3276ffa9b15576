using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Sweeps its object back and forth by a fixed number of physics steps, starting from the middle of
/// the sweep.
/// </summary>
public class MoveSomeSteps : Behaviour
{
    public Vector3 speed;
    public int numOfSteps = 10;
    public int currentStepNumber;

    protected override void OnCreated() => currentStepNumber = numOfSteps / 2;

    protected override void OnFixedStep()
    {
        currentStepNumber++;
        if (currentStepNumber > numOfSteps)
        {
            currentStepNumber = 1;
            speed = -speed;
        }

        Transform.LocalPosition += speed;
    }
}
