using System.Text.RegularExpressions;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// The validator's refusals laid on the items they are about: "enemies[2].patrolA" marks enemy 3's patrol handle,
/// "arena.width" marks the arena. Each reason is said in the editor's own names ("enemy 3: at (0, 7) lies inside
/// wall 1") so the panel can show it beside the red outline.
/// </summary>
public sealed partial class EditorMarks
{
    readonly Dictionary<EditorItem, List<string>> byItem = new();

    /// <summary>Every refusal, in the validator's order, as the panel shows it.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The validator's own lines, as `--validate-levels` would print them.</summary>
    public List<LevelProblem> Raw { get; } = new();

    public static EditorMarks Of(LevelData level)
    {
        var marks = new EditorMarks();
        foreach (var p in LevelValidator.Validate("level", level))
        {
            var item = ItemOf(p.Field);
            string reason = $"{Describe(item, p.Field)}: {Rename(p.Message)}";
            marks.Raw.Add(p);
            marks.Problems.Add(reason);
            if (!marks.byItem.TryGetValue(item, out var list)) marks.byItem[item] = list = new List<string>();
            list.Add(reason);
        }
        return marks;
    }

    /// <summary>Whether the item carries a refusal (its outline is drawn red).</summary>
    public bool IsMarked(EditorItem item) => byItem.ContainsKey(item);

    /// <summary>The reasons given for one item; EditorItem.None holds those about the arena and the level as a whole.</summary>
    public IReadOnlyList<string> For(EditorItem item) => byItem.TryGetValue(item, out var list) ? list : Array.Empty<string>();

    /// <summary>Which item a validator field path is about.</summary>
    public static EditorItem ItemOf(string field)
    {
        var m = Indexed().Match(field);
        if (m.Success)
        {
            int i = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            string rest = m.Groups[3].Value;
            return m.Groups[1].Value switch
            {
                "enemies" when rest.StartsWith(".patrolA", StringComparison.Ordinal) => new(EditorItemKind.PatrolA, i),
                "enemies" when rest.StartsWith(".patrolB", StringComparison.Ordinal) => new(EditorItemKind.PatrolB, i),
                "enemies" => new(EditorItemKind.Enemy, i),
                "obstacles" => new(EditorItemKind.Obstacle, i),
                "arena.walls" => new(EditorItemKind.Wall, i),
                _ => EditorItem.None,
            };
        }
        if (field.StartsWith("gate", StringComparison.Ordinal)) return EditorItem.Gate;
        if (field.StartsWith("finish", StringComparison.Ordinal)) return EditorItem.Finish;
        return EditorItem.None;
    }

    static string Describe(EditorItem item, string field)
    {
        // The field after the item's own path: "enemies[2].speed" is enemy 3's speed.
        var m = Indexed().Match(field);
        string rest = m.Success ? m.Groups[3].Value : field.StartsWith("gate", StringComparison.Ordinal) ? field[4..] : field.StartsWith("finish", StringComparison.Ordinal) ? field[6..] : "";
        if (item.Kind is EditorItemKind.PatrolA or EditorItemKind.PatrolB) rest = rest.Length > 8 ? rest[8..] : "";
        rest = rest.TrimStart('.');
        if (item.IsNone) return field == "$" ? "level" : field.StartsWith("arena.", StringComparison.Ordinal) ? "arena " + field[6..] : field;
        return rest.Length == 0 ? item.Label : $"{item.Label} {rest}";
    }

    static string Rename(string message) =>
        Named().Replace(message, m => $"{(m.Groups[1].Value == "obstacles" ? "obstacle" : "wall")} {int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) + 1}");

    [GeneratedRegex(@"^(enemies|obstacles|arena\.walls)\[(\d+)\](.*)$")]
    private static partial Regex Indexed();

    [GeneratedRegex(@"(obstacles|arena\.walls)\[(\d+)\]")]
    private static partial Regex Named();
}
