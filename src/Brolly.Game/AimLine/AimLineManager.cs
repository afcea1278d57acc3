using System.Numerics;
using System.Runtime.InteropServices;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Game.AimLine;

/// <summary>An arched aim line from a start point to an end point through a raised middle control point, with markers.</summary>
public sealed class AimLineManager : Behaviour
{
    public static AimLineManager? instance;

    internal Transform? startPoint;
    internal Transform? peakPoint;
    internal Transform? endPoint;
    internal Transform? target;
    internal LineRenderer? _lineRenderer;
    internal float vertexCount = 10f;
    internal float point2YPosition = 3f;
    internal List<Vector3> pointList = new();
    internal Template? spherePrefab;
    internal List<SceneObject> sphereList = new();

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Object.IsDestroyScheduled || instance.Scene != Scene)
            instance = this;
        else if (!ReferenceEquals(instance, this))
        {
            Scene.Destroy(Object);
            return;
        }
    }

    protected override void Start()
    {
        if (Object.IsDestroyScheduled || spherePrefab == null || !(vertexCount > 0f)) return;
        for (int i = 0; i < vertexCount; i++)
        {
            var marker = Scene.Instantiate(spherePrefab, null, active: false);
            sphereList.Add(marker);
        }
    }

    /// <summary>The quadratic curve from start to end pulled toward the raised middle point; the line and the markers show it.
    /// A step count of zero or less (or not a number) draws nothing: its steps would never reach the end.</summary>
    public void SetLine()
    {
        pointList.Clear();
        if (startPoint == null || endPoint == null || peakPoint == null || !(vertexCount > 0f) || float.IsInfinity(vertexCount))
        {
            HideLine();
            return;
        }
        var s = startPoint.Position;
        var e = endPoint.Position;
        peakPoint.Position = new Vector3((s.X + e.X) * 0.5f, point2YPosition, (s.Z + e.Z) * 0.5f);
        var m = peakPoint.Position;
        for (int k = 0; ; k++)
        {
            float t = k / vertexCount;
            if (!(t <= 1f)) break;
            pointList.Add(Curve(s, m, e, t));
        }
        if (_lineRenderer != null)
        {
            _lineRenderer.SetPositionCount(pointList.Count);
            _lineRenderer.SetPositions(CollectionsMarshal.AsSpan(pointList));
        }
        for (int i = 0; i < vertexCount && i < sphereList.Count && i < pointList.Count; i++)
        {
            var marker = sphereList[i];
            if (!marker.Exists()) continue;
            marker.SetActive(true);
            marker.Transform.Position = pointList[i];
        }
    }

    public static Vector3 Curve(Vector3 s, Vector3 m, Vector3 e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var a = s + (m - s) * t;
        var b = m + (e - m) * t;
        return a + (b - a) * t;
    }

    public void HideLine()
    {
        for (int i = 0; i < sphereList.Count; i++) if (sphereList[i].Exists()) sphereList[i].SetActive(false);
        _lineRenderer?.SetPositionCount(0);
    }

    public void ResetEndPoint() { }
}
