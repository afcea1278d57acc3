using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>A pooled coin: scatters from the drop point, falls, then flies to the HUD counter and is counted.</summary>
public sealed class Coin : Behaviour
{
    /// <summary>Depth in front of the camera of the point the coins fly to.</summary>
    public const float CounterDepth = 10f;

    internal Vector3 willOpenPos;
    internal Rigidbody? rigidbody;
    internal BoxCollider? boxCollider;

    /// <summary>The point the flight is heading for, recomputed every pass (follows the camera and the window).</summary>
    internal Vector3 scoreWorldPos;

    protected override void OnEnable() => StartRoutine(SetActiveCoinEffect());

    IEnumerator SetActiveCoinEffect()
    {
        boxCollider = GetComponent<BoxCollider>();
        rigidbody = GetComponent<Rigidbody>();
        if (boxCollider != null) boxCollider.Enabled = true;
        if (rigidbody != null) rigidbody.IsKinematic = true;
        willOpenPos.Y = 1f;
        Transform.Position = willOpenPos;
        float a = Random.Range(-1f, 1f);
        float b = Random.Range(-1f, 1f);
        var randomPos = new Vector3(willOpenPos.X + a, 1f, willOpenPos.Z + b);

        while (true)
        {
            var p = Transform.Position;
            var toward = randomPos - p;
            float len = toward.Length();
            if (len > 1e-6f) Transform.Position = p + toward / len * 0.02f;
            if (Vector3.Distance(Transform.Position, randomPos) < 0.1f) break;
            yield return null;
        }

        // The body is let go before the spin, so the torque acts (a kinematic body ignores it).
        if (boxCollider != null) boxCollider.Enabled = true;
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            rigidbody.AddTorque(randomPos, ForceMode.Force);
        }
        yield return Wait.Seconds(0.5f);
        StartRoutine(GoToUi());
    }

    /// <summary>The flight to the HUD counter; counts the coin and gives it back to the pool on arrival.</summary>
    public IEnumerator GoToUi()
    {
        if (boxCollider != null) boxCollider.Enabled = false;
        if (rigidbody != null) rigidbody.IsKinematic = true;
        float time = 0f;
        float speed = 1f;
        while (true)
        {
            scoreWorldPos = CounterPoint();
            time += speed * Time.DeltaTime;
            var p = Transform.Position;
            Transform.Position = p + (scoreWorldPos - p) * Math.Clamp(time, 0f, 1f);
            yield return Wait.PhysicsStep;
            if (Vector3.Distance(Transform.Position, scoreWorldPos) < 0.1f)
            {
                Object.SetActive(false);
                float c = Random.Range(-1.5f, 1.5f);
                float d = Random.Range(-1f, 1f);
                Transform.Position = new Vector3(willOpenPos.X + c, 1.5f, willOpenPos.Z + d);
                LevelManager.instance?.SetCoin();
                yield break;
            }
        }
    }

    /// <summary>The world point 10 units in front of the camera under the HUD coin icon.</summary>
    Vector3 CounterPoint()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return Transform.Position;
        var screen = ScreenPosition(CanvasManager.instance?.coinImage);
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, CounterDepth));
    }

    /// <summary>A HUD element's position in screen pixels: its rectangle's pivot, or its transform when it has none.</summary>
    static Vector2 ScreenPosition(SceneObject? element)
    {
        if (element == null) return Vector2.Zero;
        var rect = element.GetComponent<RectTransform>();
        if (rect != null) return rect.Position;
        var p = element.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
