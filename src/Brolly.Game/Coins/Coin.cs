using System.Collections;
using System.Numerics;
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>A pooled coin: scatters from the drop point, falls, then flies to the HUD counter and is counted.</summary>
public sealed class Coin : Behaviour
{
    public Vector3 willOpenPos;
    public CoinEffect? coinEffect;
    public Rigidbody? rigidbody;
    public BoxCollider? boxCollider;

    protected override void OnEnable() { }
    public IEnumerator GoToUi() { yield break; }
}

/// <summary>Creates a coin and tweens it to the world point under a HUD element.</summary>
public sealed class CoinEffect : Behaviour
{
    public float speed;
    public Transform? target;
    public Template? coinPrefab;
    public Camera? cam;

    protected override void Start() { }
    public void StartCoinMove(Vector3 _intial) { }
}
