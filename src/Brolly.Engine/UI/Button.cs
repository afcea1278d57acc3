namespace Brolly.Engine;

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
