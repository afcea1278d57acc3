using System.Numerics;
using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;
using Brolly.Engine.UI;
using Brolly.Game.Flow;
using Brolly.Game.Sound;

namespace Brolly.Game.Hud;

/// <summary>The paint meter's warning: below a fifth of the meter the bar turns from paint blue to a hot red and
/// beats, and a tick sounds as the paint drops past the mark, once, not again until the meter has been above it.</summary>
public sealed class PaintWarning : Behaviour
{
    /// <summary>The bar's colours while the paint runs low: it beats between the two.</summary>
    public static readonly Rgba LowColor = new(255, 70, 56), LowFlash = new(255, 190, 60);
    /// <summary>Beats a second, in real time: slow motion slows the arena, not the warning.</summary>
    public const float BeatsPerSecond = 3f;
    /// <summary>How much the bar swells at the top of a beat.</summary>
    public const float Swell = 0.08f;

    PaintMeter? meter;
    Image? fill;
    Transform? bar;
    Text? label;
    Rgba calm;
    string? calmCaption;
    bool armed = true;
    float clock;

    /// <summary>The bar shows the warning.</summary>
    public bool Warning { get; private set; }

    /// <summary>The bar's caption while the paint runs low.</summary>
    public const string LowCaption = "LOW PAINT";

    /// <summary>Watches <paramref name="meter"/> from the HUD's root: the beat swells <paramref name="bar"/>, the
    /// colour is <paramref name="fill"/>'s, and <paramref name="label"/> says the paint is low.</summary>
    public static PaintWarning Watch(SceneObject root, PaintMeter meter, SceneObject bar, Image fill, Text label)
    {
        var w = root.AddComponent<PaintWarning>();
        w.meter = meter;
        w.bar = bar.Transform;
        w.fill = fill;
        w.calm = fill.Color;
        w.label = label;
        w.calmCaption = label.Value;
        return w;
    }

    protected override void LateUpdate()
    {
        if (meter == null) return;
        if (!meter.IsLow)
        {
            armed = true;
            if (Warning)
            {
                Show(calm, 0f);
                if (label != null && calmCaption != null) label.Value = calmCaption;
            }
            Warning = false;
            return;
        }
        if (armed)
        {
            armed = false;
            clock = 0f;
            Scene.Sounds.Play(SoundCue.PaintLow);
            if (label != null) label.Value = LowCaption;
        }
        Warning = true;
        clock += Time.UnscaledDeltaTime;
        // From the hot colour at the crossing, up to the flash and back, every beat.
        float beat = 0.5f - 0.5f * MathF.Cos(MathF.Tau * BeatsPerSecond * clock);
        Show(Rgba.Lerp(LowColor, LowFlash, beat), beat);
    }

    void Show(Rgba color, float beat)
    {
        if (fill != null) fill.Color = color;
        if (bar != null) bar.LocalScale = new Vector3(1f + Swell * beat, 1f + Swell * beat, 1f);
    }
}
