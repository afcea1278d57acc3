using Brolly.Game.Hosting.Editing;

namespace Brolly.Game.Editor;

/// <summary>
/// The question the editor asks before unsaved changes would be lost: the window closing, or going back to the game.
/// The answer that loses nothing, Cancel, is highlighted first, as in the game's own quit question.
/// </summary>
public sealed class EditorQuestion
{
    static readonly EditorAnswer[] Order = [EditorAnswer.Save, EditorAnswer.Discard, EditorAnswer.Cancel];

    public EditorQuestion(EditorRequest after) => After = after;

    /// <summary>What the host is asked for once the changes are dealt with: to close the editor, or to leave it for the
    /// game.</summary>
    public EditorRequest After { get; }

    /// <summary>The answer Enter gives now.</summary>
    public EditorAnswer Highlighted { get; private set; } = EditorAnswer.Cancel;

    /// <summary>The answers as they stand, left to right.</summary>
    public static IReadOnlyList<EditorAnswer> Answers => Order;

    /// <summary>Where an answer stands among <see cref="Answers"/>.</summary>
    public static int PlaceOf(EditorAnswer a) => Array.IndexOf(Order, a);

    /// <summary>Moves the highlight along the answers, round from the last to the first.</summary>
    public void Move(int by) => Highlighted = Order[((PlaceOf(Highlighted) + by) % Order.Length + Order.Length) % Order.Length];
}
