using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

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
