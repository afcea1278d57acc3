namespace Brolly.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text label. With rich text on, <c>&lt;b&gt;</c> and <c>&lt;color=…&gt;</c> tags are understood.</summary>
public sealed class Text : Component
{
    string value = "";
    public string Value { get => value; set => this.value = value ?? ""; }
    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 60f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Outline { get; set; } = true;
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 150);

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText => RichText ? Engine.RichText.Strip(value) : value;
}

public enum SpriteKind { Rect, RoundedPanel, Circle, Coin, HandPress, HandRest, Flag, Ring, Star, Skull, Umbrella, Vignette }
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class Image : Component
{
    float fill = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public SpriteKind Sprite { get; set; } = SpriteKind.Rect;
    /// <summary>Secondary colour for sprites drawn in two tones (a flag's stripe, a coin's rim).</summary>
    public Rgba Accent { get; set; } = Rgba.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    /// <summary>How much of the image is shown, always within 0..1.</summary>
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>Fires <see cref="Clicked"/> when the pointer is released over the button it was pressed on.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    public event Action? Clicked;
    public int ClickCount { get; private set; }

    /// <summary>Acts as a click (the host's keyboard shortcuts and tests use it).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        Clicked?.Invoke();
    }
}

public sealed class Slider : Component
{
    float value;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max)) : Min;
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float Normalized => Max == Min ? 0 : (value - Min) / (Max - Min);
}

/// <summary>A choice among options; a click moves to the next one.</summary>
public sealed class Dropdown : Component
{
    int value;
    public List<string> Options { get; } = new();
    /// <summary>Off when the dropdown carries its own caption (for example with a picture beside the text).</summary>
    public bool DrawsCaption { get; set; } = true;
    public event Action<int>? ValueChanged;

    public int Value
    {
        get => value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public string Selected => Options.Count == 0 ? "" : Options[value];
    public void Next() { if (Options.Count > 0) Value = (value + 1) % Options.Count; }
}
