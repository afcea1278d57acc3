using Brolly.Engine.Physics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Routines;
using Brolly.Engine.Scenes;
using Brolly.Engine.Tweens;
using Brolly.Game.Flow;

namespace Brolly.Game.Debris;

/// <summary>A debris piece: a few seconds after the break it fades, sinks out of sight and is deactivated.</summary>
public sealed class BodyPiece : Behaviour
{
    /// <summary>Height a sinking piece ends at, under the ground.</summary>
    public const float SunkHeight = -2f;
    /// <summary>Seconds the sink takes.</summary>
    public const float SinkSeconds = 1f;
    /// <summary>Seconds before its sink that a piece starts to fade: it is clear by the end of the sink. A piece sinks
    /// out of sight within a fraction of its sink, so the fade has to start while it still lies there to be seen.</summary>
    public const float FadeLead = 0.6f;

    // Made with the piece: pieces wake when their enemy breaks, in the middle of a knock-out.
    readonly SinkRoutine sink;

    /// <summary>The level whose next rebuild removes the piece.</summary>
    LevelManager? levels;

    // What the piece draws and in which colours, kept when it is made so that fading allocates nothing.
    MeshRenderer[] looks = [];
    Rgba[] colours = [];
    // Seconds into the fade; below zero while the piece is solid.
    float fading = -1f;

    public BodyPiece() => sink = new SinkRoutine(this);

    /// <summary>How solid the piece is drawn: 1 until its fade begins, 0 by the end of its sink.</summary>
    public float Opacity { get; private set; } = 1f;

    /// <summary>Makes <paramref name="piece"/> (with what it draws) a debris piece that the next rebuild of
    /// <paramref name="levels"/> removes; the enemies' and the obstacles' fracture bodies both make their pieces here.</summary>
    internal static void AddTo(SceneObject piece, LevelManager? levels)
    {
        var p = piece.AddComponent<BodyPiece>();
        p.levels = levels;
        p.looks = piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        p.colours = new Rgba[p.looks.Length];
        for (int i = 0; i < p.looks.Length; i++) p.colours[i] = p.looks[i].Color;
    }

    protected override void OnEnable()
    {
        levels?.currentLevelObjectsList.Add(Object);
        fading = -1f;
        SetOpacity(1f);
        StartRoutine(sink);
    }

    protected override void Update()
    {
        if (fading < 0f) return;
        fading += Time.DeltaTime;
        SetOpacity(1f - fading / (FadeLead + SinkSeconds));
    }

    void SetOpacity(float opacity)
    {
        opacity = Math.Clamp(opacity, 0f, 1f);
        if (opacity == Opacity) return;
        Opacity = opacity;
        for (int i = 0; i < looks.Length; i++)
            looks[i].Color = colours[i] with { A = (byte)MathF.Round(colours[i].A * opacity) };
    }

    /// <summary>A few seconds on, the piece fades, leaves physics and sinks under the ground, then goes.</summary>
    sealed class SinkRoutine(BodyPiece piece) : RoutineBody<SinkRoutine.Steps>(piece, "Disable")
    {
        public enum Steps { Lie, Fade, Sink, Leave }

        Tween? sinking = TweenRunner.IdleMoveY();

        protected override bool Step()
        {
            switch (Stage)
            {
                case Steps.Lie:
                    // The piece lies 2 to 5 seconds in all: the last part of that it already fades.
                    return Yield(Seconds(piece.Random.Range(2f, 5f) - FadeLead), Steps.Fade);
                case Steps.Fade:
                    piece.fading = 0f;
                    return Yield(Seconds(FadeLead), Steps.Sink);
                case Steps.Sink:
                    // Physics lets go of the piece first, or the ground would push it back up while it sinks.
                    var body = piece.GetComponent<Rigidbody>();
                    if (body != null) body.IsKinematic = true;
                    var collider = piece.GetComponent<Collider>();
                    if (collider != null) collider.Enabled = false;
                    return Yield(piece.Tweens.MoveY(ref sinking, piece.Transform, SunkHeight, SinkSeconds), Steps.Leave);
                case Steps.Leave:
                    piece.Object.SetActive(false);
                    return Finish();
                default:
                    return Finish();
            }
        }
    }
}
