using System.Numerics;

namespace Brolly.Engine.Input;

/// <summary>
/// The primary pointer and the keyboard as the game sees them in one frame. A host or a script feeds events at any
/// time; the scene latches them at the start of each frame. Pointer positions are pixels, origin bottom-left, y up.
/// A press and a release within one frame are both seen (down, held and up are all true in that frame).
/// </summary>
public sealed class InputState
{
    static readonly int KeyCount = (int)Key.Count;

    // fed
    Vector2 fedPosition, fedPressAt;
    bool fedHeld, fedPressed, fedReleased;
    readonly bool[] fedKeyHeld = new bool[KeyCount];
    readonly bool[] fedKeyPressed = new bool[KeyCount];
    readonly bool[] fedKeyReleased = new bool[KeyCount];

    // latched
    readonly bool[] keyHeld = new bool[KeyCount];
    readonly bool[] keyDown = new bool[KeyCount];
    readonly bool[] keyUp = new bool[KeyCount];
    Vector2 lastPosition;
    bool havePosition;

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    /// <summary>How far the held pointer moved in this frame: since the last frame, or, in the frame of a press,
    /// since the press. A finger landing somewhere has not moved; a mouse that was moving when clicked has not dragged.
    /// Zero while the pointer is up.</summary>
    public Vector2 PointerDragDelta { get; private set; }

    /// <summary>Whether the window has the keyboard and mouse this frame (a host without a window always has).</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>True in the frame in which the window lost its focus.</summary>
    public bool FocusLost { get; private set; }
    bool fedFocus = true;

    public bool KeyDown(Key k) => keyDown[(int)k];
    public bool KeyHeld(Key k) => keyHeld[(int)k];
    public bool KeyUp(Key k) => keyUp[(int)k];

    // --- feeding (host or script) ---

    public void MovePointer(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        fedPosition = position;
        if (!havePosition) { lastPosition = fedPressAt = position; havePosition = true; }
    }

    public void MovePointer(float x, float y) => MovePointer(new Vector2(x, y));

    public void PressPointer() { if (!fedHeld) { fedHeld = true; fedPressed = true; fedPressAt = fedPosition; } }
    public void ReleasePointer() { if (fedHeld) { fedHeld = false; fedReleased = true; } }
    public void PressPointer(Vector2 at) { MovePointer(at); PressPointer(); }
    public void ReleasePointer(Vector2 at) { MovePointer(at); ReleasePointer(); }

    public void PressKey(Key k) { if (k is <= Key.None or >= Key.Count) return; if (!fedKeyHeld[(int)k]) { fedKeyHeld[(int)k] = true; fedKeyPressed[(int)k] = true; } }
    public void ReleaseKey(Key k) { if (k is <= Key.None or >= Key.Count) return; if (fedKeyHeld[(int)k]) { fedKeyHeld[(int)k] = false; fedKeyReleased[(int)k] = true; } }
    /// <summary>A key that went down and up between two frames (a tap): both edges are seen in the next frame.</summary>
    public void TapKey(Key k) { PressKey(k); ReleaseKey(k); }

    public bool FedPointerHeld => fedHeld;

    /// <summary>The host says whether its window has the focus; losing it lets go of everything held.</summary>
    public void SetFocus(bool focused)
    {
        if (!focused && fedFocus) ReleaseAll();
        fedFocus = focused;
    }

    /// <summary>Takes everything fed since the last frame as this frame's state.</summary>
    internal void Latch()
    {
        FocusLost = HasFocus && !fedFocus;
        HasFocus = fedFocus;
        PointerDown = fedPressed;
        PointerUp = fedReleased;
        PointerHeld = fedHeld || fedPressed;
        PointerDelta = havePosition ? fedPosition - lastPosition : Vector2.Zero;
        PointerDragDelta = !PointerHeld ? Vector2.Zero : fedPressed ? fedPosition - fedPressAt : PointerDelta;
        PointerPosition = fedPosition;
        lastPosition = fedPosition;
        fedPressed = fedReleased = false;
        for (int i = 0; i < KeyCount; i++)
        {
            keyDown[i] = fedKeyPressed[i];
            keyUp[i] = fedKeyReleased[i];
            keyHeld[i] = fedKeyHeld[i] || fedKeyPressed[i];
            fedKeyPressed[i] = fedKeyReleased[i] = false;
        }
    }

    /// <summary>Forgets held buttons, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        ReleasePointer();
        for (int i = 1; i < KeyCount; i++) ReleaseKey((Key)i);
    }
}
