using System.Numerics;

namespace Brolly.Game.Hosting.Editing;

/// <summary>One frame of the editor's input in window pixels (origin top left, y down): the mouse, its wheel, the
/// commands the keys gave and the text typed. The window fills it from the mouse; tests script it.</summary>
public sealed class EditorInput
{
    public Vector2 Mouse;
    public bool LeftDown, LeftPressed, LeftReleased, RightPressed, Shift;
    public float Wheel;
    public List<EditorCommand> Commands { get; } = new();
    public string Text = "";

    public void Clear()
    {
        LeftPressed = LeftReleased = RightPressed = false;
        Wheel = 0;
        Commands.Clear();
        Text = "";
    }
}
