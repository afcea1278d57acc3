/*
 * Carries no data; the scheduler recognises this wait by type alone.
 */
namespace Brolly.Engine.Routines;

public sealed class WaitPhysicsStep
{
    internal WaitPhysicsStep() { }
}
