namespace Brolly.Game.Editor;

/// <summary>One thing in the level being edited: its kind and its place in the level's list.</summary>
public readonly record struct EditorItem(EditorItemKind Kind, int Index = 0)
{
    public static readonly EditorItem None = new(EditorItemKind.None);
    public static readonly EditorItem Gate = new(EditorItemKind.Gate);
    public static readonly EditorItem Finish = new(EditorItemKind.Finish);

    public bool IsNone => Kind == EditorItemKind.None;

    /// <summary>The enemy a patrol handle belongs to, or the item itself.</summary>
    public EditorItem Owner => Kind is EditorItemKind.PatrolA or EditorItemKind.PatrolB ? new(EditorItemKind.Enemy, Index) : this;

    /// <summary>How the editor names it to a person: numbered from 1, as drawn on the arena.</summary>
    public string Label => Kind switch
    {
        EditorItemKind.Enemy => $"enemy {Index + 1}",
        EditorItemKind.PatrolA => $"enemy {Index + 1} patrol A",
        EditorItemKind.PatrolB => $"enemy {Index + 1} patrol B",
        EditorItemKind.Obstacle => $"obstacle {Index + 1}",
        EditorItemKind.Wall => $"wall {Index + 1}",
        EditorItemKind.Gate => "gate",
        EditorItemKind.Finish => "finish",
        _ => "arena",
    };
}
