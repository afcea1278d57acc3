/*
 * A routine yielding this resumes once PhysicsStepCount exceeds its value at parking.
 */
namespace Brolly.Engine;

public sealed class WaitPhysicsStep
{
    internal WaitPhysicsStep() { }
}
