using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.Splines;
using Brolly.Game.Flow;
using Brolly.Game.Levels;
using Brolly.Game.Sound;

namespace Brolly.Game.Player;

// Path painting: the painting branch of FingerDrag, Brush, AddPoint and UpdateLineRenderer.
public sealed partial class PlayerDisplay
{
    /// <summary>Marks laid per painting frame.</summary>
    public const int MarksPerFrame = LevelManager.MarksPerPaintingFrame;
    /// <summary>Height of the painted line above its marks.</summary>
    public const float LineHeight = 0.2f;

    void PaintStep()
    {
        var input = Input;
        // The finger's own movement: a press paints nothing until the finger moves from where it landed.
        var delta = input.PointerDragDelta;
        if (delta.X == 0f && delta.Y == 0f) return;
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, groundLayer) || hit.Tag != Tags.Ground) return;
        tutorialDrawObject?.SetActive(false);
        hud?.PaintController(hud.PaintCostPerMark * positionsList.Count);
        Brush(hit.Point.X, hit.Point.Z);
        // A soft scratch every few painting frames, not a buzz.
        if (positionsList.Count % (MarksPerFrame * 4) == 0) Scene.Sounds.Play(SoundCue.Paint);
    }

    public void Brush(float x, float z)
    {
        if (levels == null || drawObject == null) return;
        var goal = new Vector3(x, 0f, z);
        for (int step = 0; step < MarksPerFrame; step++)
        {
            var tip = drawObject.Transform;
            tip.Position = Vector3.Lerp(tip.Position, goal, 0.05f);
            var mark = FreeBrushMark(levels.brushList);
            if (mark == null)
            {
                // Every mark is out: the path ends here, as with an empty meter.
                FinerUp();
                return;
            }
            var at = tip.Position;
            var markPos = new Vector3(at.X, 0f, at.Z);
            mark.Transform.Position = markPos;
            mark.Transform.Rotation = Quaternion.Identity;
            if (!positionsList.Contains(mark))
            {
                AddPoint(markPos);
                positionsList.Add(mark);
                _posList.Add(new Vector3(markPos.X, LineHeight, markPos.Z));
                UpdateLineRenderer();
            }
            mark.SetActive(true);
        }
    }

    static SceneObject? FreeBrushMark(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var m = pool[i];
            if (!m.ActiveSelf && !m.IsDestroyed) return m;
        }
        return null;
    }

    /// <summary>Room in the path's lists and line for <paramref name="marks"/> marks, taken at build time so that
    /// painting allocates nothing.</summary>
    public void ReservePath(int marks)
    {
        positionsList.EnsureCapacity(marks);
        _posList.EnsureCapacity(marks);
        lineRenderer?.Reserve(marks);
    }

    // A mark appends to the path in place: the spline and the line grow by one point, nothing is copied.
    void AddPoint(Vector3 newPosition)
    {
        if (spline == null || spline.IsDestroyed) return;
        int n = spline.PointCount;
        // The newest point keeps the zero size of a fresh point until the next mark follows it.
        if (n > 0) spline.SetPointSize(n - 1, 1f);
        var p = new SplinePoint();
        p.SetPosition(newPosition);
        spline.AppendPoint(p);
    }

    public void UpdateLineRenderer()
    {
        if (lineRenderer == null) return;
        int have = lineRenderer.PositionCount;
        if (have > _posList.Count) lineRenderer.SetPositionCount(have = 0);
        for (int i = have; i < _posList.Count; i++) lineRenderer.AddPosition(_posList[i]);
    }
}
