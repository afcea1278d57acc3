using System.Numerics;
using Brolly.Engine.Physics;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Game.Flow;

namespace Brolly.Game.Coins;

/// <summary>A pooled coin: scatters from the drop point, falls, then flies to the HUD counter and is counted.</summary>
public sealed class Coin : Behaviour, ICoin
{
    /// <summary>Depth in front of the camera of the point the coins fly to.</summary>
    public const float CounterDepth = 10f;

    internal Vector3 willOpenPos;
    internal Rigidbody? rigidbody;
    internal BoxCollider? boxCollider;

    /// <summary>The point the flight is heading for, recomputed every pass (follows the camera and the window).</summary>
    internal Vector3 scoreWorldPos;

    /// <summary>The level that counts the coin, and the screen whose counter it flies to.</summary>
    internal LevelManager? levels;
    internal IHud? hud;

    // Kept bodies: a coin is shown again and again from the pool, and each showing starts both routines.
    // Made with the coin (a pooled coin wakes only when first shown, in the middle of a knock-out).
    readonly ShowRoutine show;
    readonly FlyRoutine fly;

    public Coin()
    {
        show = new ShowRoutine(this);
        fly = new FlyRoutine(this);
    }

    protected override void OnEnable() => StartRoutine(show);

    public void DropFrom(Vector3 point) => willOpenPos = point;

    /// <summary>Scatters a little from the drop point, then lets physics take the coin and, half a second on, flies it.</summary>
    sealed class ShowRoutine(Coin coin) : RoutineBody<ShowRoutine.Steps>(coin, "SetActiveCoinEffect")
    {
        public enum Steps { Place, Scatter, Fly }

        Vector3 randomPos;

        protected override bool Step()
        {
            var t = coin.Transform;
            switch (Stage)
            {
                case Steps.Place:
                    coin.boxCollider = coin.GetComponent<BoxCollider>();
                    coin.rigidbody = coin.GetComponent<Rigidbody>();
                    if (coin.boxCollider != null) coin.boxCollider.Enabled = true;
                    if (coin.rigidbody != null) coin.rigidbody.IsKinematic = true;
                    coin.willOpenPos.Y = 1f;
                    t.Position = coin.willOpenPos;
                    float a = coin.Random.Range(-1f, 1f);
                    float b = coin.Random.Range(-1f, 1f);
                    randomPos = new Vector3(coin.willOpenPos.X + a, 1f, coin.willOpenPos.Z + b);
                    goto case Steps.Scatter;
                case Steps.Scatter:
                    var p = t.Position;
                    var toward = randomPos - p;
                    float len = toward.Length();
                    if (len > 1e-6f) t.Position = p + toward / len * 0.02f;
                    if (Vector3.Distance(t.Position, randomPos) >= 0.1f) return Yield(null, Steps.Scatter);
                    // The body is let go before the spin, so the torque acts (a kinematic body ignores it).
                    if (coin.boxCollider != null) coin.boxCollider.Enabled = true;
                    if (coin.rigidbody != null)
                    {
                        coin.rigidbody.IsKinematic = false;
                        coin.rigidbody.AddTorque(randomPos, ForceMode.Force);
                    }
                    return Yield(Wait.Seconds(0.5f), Steps.Fly);
                case Steps.Fly:
                    coin.StartRoutine(coin.fly);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }

    /// <summary>The flight to the HUD counter; counts the coin and gives it back to the pool on arrival.</summary>
    sealed class FlyRoutine(Coin coin) : RoutineBody<FlyRoutine.Steps>(coin, "GoToUi")
    {
        public enum Steps { TakeOff, Fly }

        float time;

        protected override bool Step()
        {
            var t = coin.Transform;
            switch (Stage)
            {
                case Steps.TakeOff:
                    if (coin.boxCollider != null) coin.boxCollider.Enabled = false;
                    if (coin.rigidbody != null) coin.rigidbody.IsKinematic = true;
                    time = 0f;
                    break;
                case Steps.Fly:
                    if (Vector3.Distance(t.Position, coin.scoreWorldPos) < 0.1f)
                    {
                        coin.Object.SetActive(false);
                        float c = coin.Random.Range(-1.5f, 1.5f);
                        float d = coin.Random.Range(-1f, 1f);
                        t.Position = new Vector3(coin.willOpenPos.X + c, 1.5f, coin.willOpenPos.Z + d);
                        coin.levels?.SetCoin();
                        return Finish();
                    }
                    break;
                default:
                    return Finish();
            }
            coin.scoreWorldPos = coin.CounterPoint();
            time += coin.Time.DeltaTime;
            var p = t.Position;
            t.Position = p + (coin.scoreWorldPos - p) * Math.Clamp(time, 0f, 1f);
            return Yield(Wait.PhysicsStep, Steps.Fly);
        }
    }

    /// <summary>The world point 10 units in front of the camera under the HUD coin icon.</summary>
    Vector3 CounterPoint()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return Transform.Position;
        var screen = hud?.CoinCounter ?? Vector2.Zero;
        return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, CounterDepth));
    }
}
