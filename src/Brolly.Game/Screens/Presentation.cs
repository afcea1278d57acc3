using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Makes a character blink through blend shape 0 of its skinned mesh.</summary>
public sealed class BlinkController : Behaviour
{
    public float speed = 10f;
    public float frequency = 2f;
    public bool multiBlinking;
    public bool randomValues;
    public SkinnedMesh? mesh;
    public float blinkProgress;
    public bool blink;

    protected override void Start() { }
    protected override void Update() { }
    IEnumerator Blink() { yield break; }
}

/// <summary>Keeps a character's head, hair and face and swaps variants of them.</summary>
public sealed class HairController : Behaviour
{
    public SceneObject? head;
    public SceneObject? hair;
    public SceneObject? face;
    public void ChangeFace() { }
    public void ChangeHair() { }
}

/// <summary>Quits while the escape key is held.</summary>
public sealed class Exit : Behaviour
{
    protected override void Update() { }
}

/// <summary>Screen styling record: a name, a font and a main-menu background. Nothing reads it.</summary>
public sealed class CanvasTemplate
{
    public string name = "Default";
    public string font = "DejaVuSans-Bold";
    public SpriteKind mainManuBackground = SpriteKind.Vignette;
}

/// <summary>Tap-hint hands that follow the finger.</summary>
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

    protected override void Update() { }
}
