using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the scene's walkable area toward <see cref="Destination"/>, in Update with game
/// time: it speeds up at <see cref="Acceleration"/> to <see cref="Speed"/>, slows down to arrive, stops
/// <see cref="StoppingDistance"/> short of the end, keeps its feet on the floor and turns toward its motion at
/// <see cref="AngularSpeed"/> degrees per second. A disabled agent moves nothing. Without a built area it walks the
/// straight line at its own height.
/// </summary>
/// <remarks>Setting the destination every frame is cheap: a goal in plain sight is a straight line, otherwise a new
/// search runs at most every <see cref="RepathInterval"/> seconds and the current path is followed meanwhile.</remarks>
public sealed partial class NavAgent : Behaviour
{
    // Room for the corners of a long way round, so that a chase grows no list in play.
    readonly List<Vector3> corners = new(32);
    int nextCorner;
    Vector3 destination;
    Vector3 pathGoal;
    bool hasDestination, destinationChanged;
    int pathAreaVersion = -1;
    double lastSearchTime = double.NegativeInfinity;
    float currentSpeed;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    /// <summary>The agent's size. The area is grown by <see cref="NavBuildSettings.AgentRadius"/> for every agent;
    /// this value is kept for callers.</summary>
    public float Radius { get; set; } = 0.4f;
    /// <summary>Turn the object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;
    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }
    /// <summary>Game seconds between two path searches while the destination keeps moving.</summary>
    public float RepathInterval { get; set; } = 0.2f;
    /// <summary>A destination that moves less than this keeps the current path.</summary>
    public float RepathDistance { get; set; } = 0.05f;

    /// <summary>Where the agent is going. Setting the agent's own position stops it.</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            if (hasDestination && value == destination) return;
            destination = value;
            hasDestination = true;
            destinationChanged = true;
        }
    }

    /// <summary>Velocity of the last move, in units per second.</summary>
    public Vector3 Velocity { get; private set; }
    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance { get; private set; }
    public bool HasPath => corners.Count > 0 && nextCorner < corners.Count;
    /// <summary>False when the destination could not be reached and the path ends at the nearest reachable point.</summary>
    public bool PathComplete { get; private set; } = true;
    /// <summary>The corners of the current path, the first being where the agent stood when it was planned.</summary>
    public IReadOnlyList<Vector3> Corners => corners;
    /// <summary>Where the current path ends.</summary>
    public Vector3 PathEnd => corners.Count > 0 ? corners[^1] : Transform.Position;

    /// <summary>Moves the agent at once to the nearest walkable point of <paramref name="position"/> and drops its
    /// path. Returns false when there is no walkable area near (the object still moves there).</summary>
    public bool Warp(Vector3 position)
    {
        var nav = Scene.Navigation;
        bool ok = true;
        if (nav.IsBuilt) ok = nav.SamplePosition(position, float.PositiveInfinity, out position);
        Transform.Position = position;
        ResetPath();
        return ok;
    }

    /// <summary>Drops the path and stops; a later destination starts a new one.</summary>
    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        currentSpeed = 0;
        Velocity = Vector3.Zero;
        RemainingDistance = 0;
        hasDestination = false;
        destinationChanged = false;
    }

    protected internal override void OnEnable()
    {
        currentSpeed = 0;
        Velocity = Vector3.Zero;
        // The world may have moved on while disabled: plan again from where the object is.
        if (hasDestination) { destinationChanged = true; lastSearchTime = double.NegativeInfinity; corners.Clear(); nextCorner = 0; }
    }

    protected internal override void OnDisable()
    {
        currentSpeed = 0;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        var nav = Scene.Navigation;
        nav.Refresh();
        if (!hasDestination) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        Plan(nav, position);
        if (IsStopped || dt <= 0) { Velocity = Vector3.Zero; RemainingDistance = Remaining(position); return; }
        Move(nav, position, dt);
    }

    void Plan(NavWorld nav, Vector3 position)
    {
        bool areaChanged = nav.Version != pathAreaVersion;
        if (!destinationChanged && !areaChanged) return;

        if (Horizontal(destination - position).LengthSquared() < 1e-6f)
        {
            // Sent to where it stands: stop here.
            SetStraight(position, position);
            PathComplete = true;
            Done(nav);
            return;
        }
        if (!nav.IsBuilt)
        {
            SetStraight(position, new Vector3(destination.X, position.Y, destination.Z));
            PathComplete = true;
            Done(nav);
            return;
        }
        if (!areaChanged && HasPath && Vector3.Distance(destination, pathGoal) <= RepathDistance)
        {
            destinationChanged = false;
            return;
        }
        // A goal in plain sight needs no search.
        if (nav.IsWalkable(position) && nav.IsWalkable(destination) && nav.AreConnected(position, destination) && nav.IsClear(position, destination))
        {
            SetStraight(position, new Vector3(destination.X, nav.GroundHeight(destination), destination.Z));
            corners[0] = new Vector3(position.X, nav.GroundHeight(position), position.Z);
            PathComplete = true;
            Done(nav);
            return;
        }
        double now = Time.TimeAsDouble;
        if (!areaChanged && HasPath && !Time.HasRun(now - lastSearchTime, RepathInterval)) return;   // keep the old path a moment
        nav.FindPath(position, destination, corners, out bool complete);
        PathComplete = complete;
        nextCorner = corners.Count > 1 ? 1 : corners.Count;
        lastSearchTime = now;
        Done(nav);
    }

    void SetStraight(Vector3 from, Vector3 to)
    {
        corners.Clear();
        corners.Add(from);
        corners.Add(to);
        nextCorner = 1;
    }

    void Done(NavWorld nav)
    {
        pathGoal = destination;
        pathAreaVersion = nav.Version;
        destinationChanged = false;
    }

    float Remaining(Vector3 position)
    {
        if (!HasPath) return 0;
        float d = Horizontal(corners[nextCorner] - position).Length();
        for (int i = nextCorner + 1; i < corners.Count; i++) d += Horizontal(corners[i] - corners[i - 1]).Length();
        return d;
    }

    void Move(NavWorld nav, Vector3 position, float dt)
    {
        float remaining = Remaining(position);
        float budget = remaining - MathF.Max(0, StoppingDistance);
        if (!HasPath || budget <= 1e-5f)
        {
            currentSpeed = 0;
            Velocity = Vector3.Zero;
            RemainingDistance = remaining;
            return;
        }
        // Speed up at the acceleration, and never faster than lets it stop at the end.
        float accel = Acceleration;
        float cap = accel > 0 ? MathF.Sqrt(2f * accel * budget) : float.PositiveInfinity;
        float target = MathF.Max(0, Speed);
        currentSpeed = accel > 0 ? MathF.Min(currentSpeed + accel * dt, target) : target;
        currentSpeed = MathF.Min(currentSpeed, cap);
        float step = MathF.Min(currentSpeed * dt, budget);
        if (budget - step < 1e-4f) step = budget;

        var start = position;
        var p = position;
        while (step > 0 && nextCorner < corners.Count)
        {
            var c = corners[nextCorner];
            var to = Horizontal(c - p);
            float d = to.Length();
            if (d <= step)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                step -= d;
                nextCorner++;
            }
            else
            {
                p += to * (step / d);
                step = 0;
            }
        }
        if (nextCorner >= corners.Count && corners.Count > 0) nextCorner = corners.Count - 1;   // keep the end as the target
        p.Y = nav.IsBuilt ? nav.GroundHeight(p) : position.Y;
        Transform.Position = p;

        var moved = Horizontal(p - start);
        Velocity = moved / dt;
        RemainingDistance = Remaining(p);
        if (UpdateRotation && moved.LengthSquared() > 1e-10f) TurnToward(moved, dt);
    }

    void TurnToward(Vector3 direction, float dt)
    {
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(direction.X, direction.Z);
        float delta = wanted - current;
        while (delta > MathF.PI) delta -= 2 * MathF.PI;
        while (delta < -MathF.PI) delta += 2 * MathF.PI;
        float maxStep = AngularSpeed * MathF.PI / 180f * dt;
        if (AngularSpeed > 0 && MathF.Abs(delta) > maxStep) delta = MathF.Sign(delta) * maxStep;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }

    static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);
}
