using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Game.Tutorial;

/// <summary>Tap-hint hands that follow the finger: a pressing hand while the pointer is down, a resting hand otherwise,
/// both offset from their anchors by the drag, at most <see cref="offset"/> units.</summary>
public sealed class TapTutorail : Behaviour
{
    internal SceneObject? clickHandImage;
    internal SceneObject? basicHandImage;
    internal SceneObject? origin;
    internal bool alwaysFollow;
    internal bool resetMouse = true;
    internal float offset = 100f;
    internal Vector2 firstMousePos;
    internal Vector2 lastMousePos;

    protected override void Update()
    {
        if (Input.PointerDown)
        {
            basicHandImage?.SetActive(false);
            clickHandImage?.SetActive(true);
            firstMousePos = Input.PointerPosition;
        }
        if (Input.PointerHeld)
        {
            lastMousePos = Input.PointerPosition;
            PlaceHands(Drag());
        }
        if (Input.PointerUp)
        {
            basicHandImage?.SetActive(true);
            clickHandImage?.SetActive(false);
            if (alwaysFollow) return;
            if (resetMouse && origin != null)
            {
                MoveTo(clickHandImage, origin);
                MoveTo(basicHandImage, origin);
            }
            return;
        }
        if (alwaysFollow) PlaceHands(Drag());
    }

    Vector2 Drag()
    {
        var d = lastMousePos - firstMousePos;
        float len = d.Length();
        if (len > offset && len > 0f) d *= offset / len;
        return d;
    }

    void PlaceHands(Vector2 d)
    {
        if (clickHandImage?.GetComponent<RectTransform>() is { } a) a.AnchoredPosition = d;
        if (basicHandImage?.GetComponent<RectTransform>() is { } b) b.AnchoredPosition = d;
    }

    /// <summary>Screen elements are placed by their layout rectangles; other objects by their transforms.</summary>
    static void MoveTo(SceneObject? hand, SceneObject to)
    {
        if (hand == null) return;
        var hr = hand.GetComponent<RectTransform>();
        var tr = to.GetComponent<RectTransform>();
        if (hr != null && tr != null) hr.Position = tr.Position;
        else hand.Transform.Position = to.Transform.Position;
    }
}
