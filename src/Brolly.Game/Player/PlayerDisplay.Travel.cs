using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

// The throw and the underground trip: Throw, GoUnderGround, StopPaint, GoOnGround.
public sealed partial class PlayerDisplay
{
    public void Throw() { }
    public IEnumerator GoUnderGround() { yield break; }
    public IEnumerator StopPaint(bool obstacle) { yield break; }
    public IEnumerator GoOnGround(bool obstacle) { yield break; }
}
