using Brolly.Engine.Scenes;

namespace Brolly.Engine.UI;

/// <summary>Fires <see cref="Clicked"/> when the pointer is released over the button it was pressed on.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }
    /// <summary>The pointer is over the button (and takes it: nothing above it catches the pointer).</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>The button the keyboard would press (Enter or Space); set by the screen that owns it.</summary>
    public bool Highlighted { get; set; }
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
