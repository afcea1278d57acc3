using System.Collections;
using Brolly.Engine;

namespace Brolly.Game;

// Kills, combos and the level's outcome.
public sealed partial class PlayerDisplay
{
    /// <summary>How long a combo window stays open after the last resurfacing.</summary>
    public const float ComboWindowSeconds = 10f;

    /// <summary>Recounts after a knock-out: counter, combo label, and the gate once nobody is left standing.</summary>
    public void Levelcheck()
    {
        if (dead) return;
        EnemyText();
        StopRoutine(nameof(ComboController));
        StartRoutine(ComboController());
        if (CountEnemies(dead: false) > 0) return;
        waitInput = true;
        hitBox?.SetActive(false);
        StartRoutine(ClearCombo());
        var level = LevelManager.instance?.currentLevel?.GetComponent<LevelDisplay>();
        if (level != null) StartRoutine(level.OpenGate());
    }

    void EnemyText()
    {
        var label = CanvasManager.instance?.enemyCountText;
        if (label == null) return;
        int all = LevelManager.instance?.enemyList.Count ?? 0;
        label.Value = CountEnemies(dead: true).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "/" + all.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static int CountEnemies(bool dead)
    {
        var list = LevelManager.instance?.enemyList;
        if (list == null) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i].Exists() ? list[i].GetComponent<EnemyDisplay>() : null;
            if (e != null && e.dead == dead) n++;
        }
        return n;
    }

    /// <summary>Shows the combo label from the second knock-out of a window on.</summary>
    public IEnumerator ComboController()
    {
        if (comboCount <= 1) yield break;
        var label = CanvasManager.instance?.comboText;
        if (label == null) yield break;
        var t = label.Transform;
        label.Value = comboCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";
        t.LocalScale = System.Numerics.Vector3.Zero;
        label.Object.SetActive(true);
        Tweens.ShakePosition(t, 0.5f, 1f, 1, 90f, false, true);
        yield return null;
        yield return Tweens.Scale(t, 1.2f, 0.5f);
        yield return Wait.Seconds(0.2f);
    }

    /// <summary>The level is clear: the last combo pops, then the label goes, well before the walk to the finish.</summary>
    IEnumerator ClearCombo()
    {
        yield return Wait.Seconds(1.2f);
        CanvasManager.instance?.comboText?.Object.SetActive(false);
    }

    IEnumerator ComboTimer()
    {
        combo = true;
        yield return Wait.Seconds(ComboWindowSeconds);
        comboCount = 0;
        CanvasManager.instance?.comboText?.Object.SetActive(false);
        combo = false;
    }

    public void GoFinish(SceneObject finish)
    {
        finishPoint = finish;
        finished = true;
        waitInput = true;
        StartRoutine(FinishMovement());
    }

    IEnumerator FinishMovement()
    {
        waitInput = true;
        Tweens.CompleteAll();
        yield return Tweens.MoveY(Transform, 0f, 0.2f);
        CanvasManager.instance?.inGameRect?.SetActive(false);
        _navmesh = GetComponent<NavAgent>();
        if (_navmesh != null)
        {
            if (!_navmesh.Enabled) animator?.SetTrigger("Run");
            _navmesh.Enabled = true;
        }
        while (GameManager.instance != null && GameManager.instance.isGameRunning)
        {
            waitInput = true;
            yield return Wait.PhysicsStep;
            if (_navmesh != null && finishPoint.Exists()) _navmesh.Destination = finishPoint!.Transform.Position;
            yield return Wait.PhysicsStep;
        }
        if (_navmesh != null) _navmesh.Destination = Transform.Position;
    }

    /// <summary>The finish contact: touching the finish volume once the walk has been ordered completes the level.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.Finish) && finished) LevelComplate();
    }

    void LevelComplate()
    {
        GameManager.instance?.LevelComplete();
        var level = LevelManager.instance?.currentLevel?.GetComponent<LevelDisplay>();
        level?.confetti?.SetActive(true);
        animator?.SetBool("Runn", false);
        animator?.SetTrigger("Idle");
        ikClose = false;
    }

    /// <summary>An enemy's attack reached the character: the level fails and every standing enemy stops.</summary>
    public void Dead()
    {
        GameManager.instance?.LevelFail();
        animator?.SetTrigger("Dead");
        dead = true;
        var list = LevelManager.instance?.enemyList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i].Exists() ? list[i].GetComponent<EnemyDisplay>() : null;
            if (e != null && !e.dead) e.Idle();
        }
    }
}
