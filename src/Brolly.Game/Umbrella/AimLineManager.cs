using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>An arched aim line from a start point to an end point through a raised middle control point, with markers.</summary>
public sealed class AimLineManager : Behaviour
{
    public static AimLineManager? instance;

    public Transform? startPoint;
    public Transform? peakPoint;
    public Transform? endPoint;
    public Transform? target;
    public LineRenderer? _lineRenderer;
    public float vertexCount = 10f;
    public float point2YPosition = 3f;
    public List<Vector3> pointList = new();
    public Template? spherePrefab;
    public List<SceneObject> sphereList = new();
    public float gravity, flightTime, height;
    public Vector3 initialVelocity;
    public Rigidbody? _rigidBody;

    protected override void Awake() { }
    protected override void Start() { }
    public void SetLine() { }
    public void HideLine() { }
    public void ResetEndPoint() { }
}
