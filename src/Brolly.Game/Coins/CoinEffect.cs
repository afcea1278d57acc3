using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Creates a coin and tweens it to the world point under a HUD element.</summary>
public sealed class CoinEffect : Behaviour
{
    public float speed;
    public Transform? target;
    public Template? coinPrefab;
    public Camera? cam;

    protected override void Start()
    {
        if (cam == null) cam = Scene.MainCamera;
    }

    public void StartCoinMove(Vector3 _intial)
    {
        if (cam == null || coinPrefab == null) return;
        var screen = ScreenPosition(target?.Object);
        var end = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.Transform.Position.Z));
        var coin = Instantiate(coinPrefab, Transform);
        StartRoutine(MoveCoin(coin.Transform, _intial, end));
    }

    IEnumerator MoveCoin(Transform obj, Vector3 startPos, Vector3 endpos)
    {
        Log.Write("bla bla");
        Tweens.Move(obj, endpos, 0.2f).SetSnapping(false);
        yield return null;
    }

    /// <summary>A HUD element's position in screen pixels: its rectangle's pivot, or its transform when it has none.</summary>
    internal static Vector2 ScreenPosition(SceneObject? element)
    {
        if (element == null) return Vector2.Zero;
        var rect = element.GetComponent<RectTransform>();
        if (rect != null) return rect.Position;
        var p = element.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
