using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;

namespace Brolly.Game.Campaign;

/// <summary>
/// The stars on the win screen: three of them pop in one after another, the won ones gold, the others dim, and a
/// burst of light flares up behind the last one won, turns a moment and fades away; under them a line with the throws
/// against par and the best so far, and a note when a round of the levels has just been finished (the card grows to
/// hold it).
/// </summary>
public sealed class FinishStars : Behaviour
{
    /// <summary>When the first star pops in after the win screen opens, and the gap to the next.</summary>
    public const float FirstAt = 0.6f, Gap = 0.35f, PopSeconds = 0.3f;
    /// <summary>How long the burst shines at its full size after growing in, and how long it then takes to fade.</summary>
    public const float BurstHold = 0.8f, BurstFade = 0.5f;
    /// <summary>Canvas units the card grows by to hold the note.</summary>
    internal const float NoteHeight = 60f;

    internal readonly Image[] stars = new Image[Stars.Most];
    internal Image? burst;
    internal Text? detail;
    internal Text? note;
    internal SceneObject? row;

    static readonly Rgba Gold = new(255, 206, 40), Dim = new(70, 84, 130);
    /// <summary>The burst's light at its brightest: pale gold, so over the dark card it reads as light.</summary>
    internal static readonly Rgba Light = new(255, 240, 178);
    /// <summary>Canvas units the burst keeps clear of the card's edges.</summary>
    internal const float BurstMargin = 12f;

    Vector2 burstFullSize;

    float clock;
    public int Shown { get; private set; }
    public bool Showing => row.Exists() && row!.ActiveSelf;

    public void Show(int won, string detailText, string? noteText)
    {
        Shown = Math.Clamp(won, 0, Stars.Most);
        clock = 0f;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            stars[i].Color = i < Shown ? Gold : Dim;
            stars[i].Accent = i < Shown ? new Rgba(200, 120, 0) : Dim;
            stars[i].Transform.LocalScale = Vector3.Zero;
        }
        if (burst != null)
        {
            burst.Transform.LocalScale = Vector3.Zero;
            burst.Color = Light;
            burst.Object.SetActive(Shown > 0);
            // Behind the last star won.
            var at = Shown > 0 ? stars[Shown - 1]?.GetComponent<RectTransform>() : null;
            if (at != null && burst.GetComponent<RectTransform>() is { } r)
            {
                r.AnchoredPosition = at.AnchoredPosition;
                FitBurst(r);
            }
        }
        if (detail != null) detail.Value = detailText;
        if (note != null)
        {
            note.Value = noteText ?? "";
            note.Object.SetActive(noteText != null);
            if (noteText != null && row?.Parent?.GetComponent<RectTransform>() is { } card) card.SizeDelta += new Vector2(0, NoteHeight);
        }
        row?.SetActive(true);
    }

    /// <summary>The burst turns, so all it draws lies within the circle of its box: as large as it was built, but
    /// no larger than keeps that circle inside the card, wherever the star it sits behind stands.</summary>
    void FitBurst(RectTransform r)
    {
        if (burstFullSize == Vector2.Zero) burstFullSize = r.SizeDelta;
        r.SizeDelta = burstFullSize;
        if (row?.Parent?.GetComponent<RectTransform>() is not { } card) return;
        var (cardMin, cardSize) = card.CanvasRect;
        var (min, size) = r.CanvasRect;
        var centre = min + size / 2;
        var cardMax = cardMin + cardSize;
        float room = MathF.Min(MathF.Min(centre.X - cardMin.X, cardMax.X - centre.X), MathF.Min(centre.Y - cardMin.Y, cardMax.Y - centre.Y)) - BurstMargin;
        float side = MathF.Max(0f, MathF.Min(MathF.Min(burstFullSize.X, burstFullSize.Y), 2 * room));
        r.SizeDelta = new Vector2(side);
    }

    public void Hide()
    {
        row?.SetActive(false);
        Shown = 0;
    }

    protected override void Update()
    {
        if (!Showing) return;
        // Real seconds: the win screen is shown at normal speed, but a slow-motion aim cut short must not slow it.
        clock += Time.UnscaledDeltaTime;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].Transform.LocalScale = Vector3.One * Pop(clock - FirstAt - i * Gap);
        if (burst != null && burst.Object.ActiveSelf)
        {
            // The burst grows in with the last star won, turns slowly, fades and is gone.
            float since = clock - FirstAt - (Shown - 1) * Gap;
            float fade = (since - PopSeconds - BurstHold) / BurstFade;
            if (Shown == 0 || fade >= 1f) { burst.Object.SetActive(false); return; }
            burst.Transform.LocalScale = Vector3.One * Math.Clamp(since / PopSeconds, 0f, 1f);
            burst.Color = Light with { A = (byte)(Light.A * (1f - Math.Clamp(fade, 0f, 1f))) };
            if (burst.GetComponent<RectTransform>() is { } spin) spin.Rotation = clock * 25f;
        }
    }

    /// <summary>0 before its time, up to 1.25 and back to 1 over <see cref="PopSeconds"/>.</summary>
    static float Pop(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= PopSeconds) return 1f;
        float u = t / PopSeconds;
        return u < 0.6f ? 1.25f * (u / 0.6f) : 1.25f - 0.25f * ((u - 0.6f) / 0.4f);
    }
}
