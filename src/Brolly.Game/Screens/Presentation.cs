using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Makes a character blink through blend shape 0 of its skinned mesh, following a sine wave in game time.</summary>
public sealed class BlinkController : Behaviour
{
    public float speed = 10f;
    public float frequency = 2f;
    public bool multiBlinking;
    public bool randomValues;
    public SkinnedMesh? mesh;
    public float blinkProgress;
    public bool blink;

    protected override void Start()
    {
        mesh = GetComponent<SkinnedMesh>();
        StartRoutine(Blink());
        // The first wait already runs with the configured frequency; the drawn values apply from the next blink.
        if (randomValues)
        {
            frequency = Random.Range(1.5f, 2f);
            speed = Random.Range(10f, 13f);
        }
    }

    protected override void Update()
    {
        if (!blink && blinkProgress <= 1f) return;
        blinkProgress = Math.Clamp(100f + 100f * MathF.Sin(Time.Time * speed), -1f, 100f);
        mesh?.SetBlendShapeWeight(0, blinkProgress);
        if (!multiBlinking) blink = false;
    }

    IEnumerator Blink()
    {
        yield return Wait.Seconds(frequency);
        blinkProgress = 100f;
        blink = true;
        if (multiBlinking)
        {
            yield return Wait.Seconds(2f);
            blink = false;
        }
        StartRoutine(Blink());
    }
}

/// <summary>
/// Keeps a character's head and its live hair and face, and swaps them for the next variant of a list. Each swap
/// removes the live object and builds the next variant under the head in the same local placement, so
/// <see cref="face"/> and <see cref="hair"/> always name the object on the head and a swap can be pressed any number of times.
/// </summary>
public sealed class HairController : Behaviour
{
    public SceneObject? head;
    public SceneObject? hair;
    public SceneObject? face;

    /// <summary>Variant recipes, built as children of the head.</summary>
    public List<Template> faceVariants = new();
    public List<Template> hairVariants = new();
    /// <summary>The variant each slot shows now (index into its list).</summary>
    public int faceIndex;
    public int hairIndex;

    public event Action? Changed;

    public void ChangeFace()
    {
        if (faceVariants.Count == 0 || !head.Exists()) return;
        faceIndex = (faceIndex + 1) % faceVariants.Count;
        face = Swap(face, faceVariants[faceIndex]);
        Changed?.Invoke();
    }

    public void ChangeHair()
    {
        if (hairVariants.Count == 0 || !head.Exists()) return;
        hairIndex = (hairIndex + 1) % hairVariants.Count;
        hair = Swap(hair, hairVariants[hairIndex]);
        Changed?.Invoke();
    }

    /// <summary>Shows the given variants without stepping (a saved look).</summary>
    public void ShowVariants(int faceVariant, int hairVariant)
    {
        if (!head.Exists()) return;
        if (faceVariants.Count > 0)
        {
            faceIndex = Mod(faceVariant, faceVariants.Count);
            face = Swap(face, faceVariants[faceIndex]);
        }
        if (hairVariants.Count > 0)
        {
            hairIndex = Mod(hairVariant, hairVariants.Count);
            hair = Swap(hair, hairVariants[hairIndex]);
        }
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    SceneObject Swap(SceneObject? old, Template variant)
    {
        var built = Scene.Instantiate(variant, head!.Transform);
        if (old.Exists())
        {
            // A variant takes the place the one before it had on the head; a part the character came with keeps
            // its own place and the variant sits where it was designed to.
            if (old!.Transform.Parent == head.Transform)
            {
                var t = built.Transform;
                t.LocalPosition = old.Transform.LocalPosition;
                t.LocalRotation = old.Transform.LocalRotation;
                t.LocalScale = old.Transform.LocalScale;
            }
            Scene.Destroy(old);
        }
        return built;
    }
}

/// <summary>Quits while the escape key is held.</summary>
public sealed class Exit : Behaviour
{
    protected override void Update()
    {
        if (Input.KeyHeld(Key.Escape)) Time.Quit();
    }
}

/// <summary>Screen styling record: a name, a font and a main-menu background. Nothing reads it.</summary>
public sealed class CanvasTemplate
{
    public string name = "Default";
    public string font = "DejaVuSans-Bold";
    public SpriteKind mainManuBackground = SpriteKind.Vignette;
}

/// <summary>Tap-hint hands that follow the finger: a pressing hand while the pointer is down, a resting hand otherwise,
/// both offset from their anchors by the drag, at most <see cref="offset"/> units.</summary>
public sealed class TapTutorail : Behaviour
{
    public SceneObject? clickHandImage;
    public SceneObject? basicHandImage;
    public SceneObject? origin;
    public bool alwaysFollow;
    public bool resetMouse = true;
    public float offset = 100f;
    public Vector2 firstMousePos;
    public Vector2 lastMousePos;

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
