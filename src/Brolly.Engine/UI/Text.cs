using Brolly.Engine.Rendering;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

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
    public string PlainText => RichText ? UI.RichText.Strip(value) : value;
}
