using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Splines;

/// <summary>
/// Carries its object along a spline at <see cref="Speed"/> units per second of game time while following is on.
/// Each frame it advances <see cref="Progress"/> by arc length and puts the object on the curve, displaced by
/// <see cref="Offset"/> in the curve's frame there, facing the direction of travel with +Y up. Progress stops at 1
/// going forward (0 going backward): reaching it is how callers see the end of the path. With following off the
/// object is left alone.
/// </summary>
public sealed partial class SplineFollower : Behaviour
{
    Spline? spline;
    double progress;

    /// <summary>The spline to follow; changing it keeps the progress value.</summary>
    public Spline? Spline { get => spline; set => spline = value; }
    public bool Follow { get; set; }
    /// <summary>Units per second along the curve; negative travels backward.</summary>
    public float Speed { get; set; } = 10f;
    /// <summary>0 at the start of the spline, 1 at its end.</summary>
    public double Progress
    {
        get => progress;
        set => progress = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }
    /// <summary>(sideways, up) in the spline's frame at the follower's place.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Turn the object along the curve; off leaves its rotation alone.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>The curve where the follower is now.</summary>
    public SplineSample Result { get; private set; }

    protected internal override void Update()
    {
        if (!Follow) return;
        var s = spline;
        if (s == null || s.IsDestroyed) return;

        double len = s.Length;
        double step = (double)Speed * Time.DeltaTime;
        if (len > 0) Progress = progress + step / len;
        else if (step > 0) Progress = 1;   // nowhere to go: the end is already here
        else if (step < 0) Progress = 0;

        if (s.PointCount == 0) return;
        Place(s);
    }

    /// <summary>Puts the object at the current progress now, without advancing.</summary>
    public void Snap()
    {
        var s = spline;
        if (s == null || s.IsDestroyed || s.PointCount == 0) return;
        Place(s);
    }

    void Place(Spline s)
    {
        var sample = s.Evaluate(progress);
        Result = sample;
        var offset = Offset;
        var pos = sample.Position;
        if (offset != Vector2.Zero) pos += sample.Right * offset.X + sample.Normal * offset.Y;
        Transform.Position = pos;
        if (ApplyRotation)
        {
            var facing = Speed < 0 ? -sample.Direction : sample.Direction;
            Transform.Rotation = EulerMath.LookRotation(facing, Vector3.UnitY);
        }
    }
}
