using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

// Kills, combos and the level's outcome.
public sealed partial class PlayerDisplay
{
    public void Levelcheck() { }
    void EnemyText() { }
    public IEnumerator ComboController() { yield break; }
    IEnumerator ComboTimer() { yield break; }
    public void GoFinish(SceneObject finish) { }
    IEnumerator FinishMovement() { yield break; }
    void LevelComplate() { }
    public void Dead() { }
}
