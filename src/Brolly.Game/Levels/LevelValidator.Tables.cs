namespace Brolly.Game.Levels;

// What each part of a level file must hold, one row a field and one entry a kind of item. A row's order is the
// order its problems are reported in, which the editor lists to the player: add a row where it belongs, not last.
public static partial class LevelValidator
{
    /// <summary>A number the file gives, by its name in the file, and the range it must lie in. A getter that gives
    /// null means the file left the number out (it has a default elsewhere) and there is nothing to check.</summary>
    sealed record NumberField<T>(string Name, Func<T, float?> Get, float Min, float Max);

    /// <summary>A word the file gives and the words it may be. Quoted: the message puts the words in quotes, as the
    /// arena's shape always has.</summary>
    sealed record WordField<T>(string Name, Func<T, string?> Get, string[] Words, bool Quoted = false)
    {
        public string Said
        {
            get
            {
                var words = Quoted ? Words.Select(w => $"\"{w}\"").ToArray() : Words;
                return words.Length == 1 ? words[0] : $"{string.Join(", ", words[..^1])} or {words[^1]}";
            }
        }
    }

    static readonly NumberField<ArenaData>[] ArenaNumbers =
    [
        new("width", a => a.width, 4, 40),
        new("back", a => a.back, 1, 20),
        new("length", a => a.length, 8, 80),
        new("wallHeight", a => a.wallHeight, 0.3f, 5),
    ];

    static readonly WordField<ArenaData>[] ArenaWords =
    [
        new("shape", a => a.shape, ["rect", "rounded"], Quoted: true),
        new("theme", a => a.theme, ["meadow", "desert", "snow", "night"]),
    ];

    /// <summary>The gate's size; where it stands (gate.z) is measured against the arena and checked on its own.</summary>
    static readonly NumberField<GateData>[] GateSizes =
    [
        new("width", g => g.width, 1, 40),
        new("height", g => g.height, 0.5f, 6),
        new("gateYPos", g => g.gateYPos, 0.5f, 20),
    ];

    static readonly NumberField<FinishData>[] FinishSizes =
    [
        new("width", f => f.width, 0.5f, 20),
        new("depth", f => f.depth, 0.5f, 20),
    ];

    /// <summary>The lists of things placed in the arena, in the order they are checked. Walls come first: every
    /// other item is checked against them.</summary>
    static readonly ItemKind[] ItemKinds =
    [
        new ItemKind<BoxData>("arena.walls", "walls", MaxWalls, d => d.arena.walls)
        {
            Numbers =
            [
                new("width", w => w.width, 0.1f, 40),
                new("depth", w => w.depth, 0.1f, 40),
                new("height", w => w.height, 0.1f, 5),
                new("rotation", w => w.rotation, -360, 360),
            ],
            Place = (c, w, f) => ClearOfStart(c, f, w.x, w.z, w.width, w.depth, w.rotation),
        },
        new ItemKind<EnemyData>("enemies", "enemies", MaxEnemies, d => d.enemies)
        {
            WhenNone = "must hold at least one enemy (the gate opens once every enemy is down)",
            Numbers =
            [
                new("detectDistance", e => e.detectDistance, 0, 200),
                new("speed", e => e.speed, 0.1f, 12),
                new("facing", e => e.facing, -360, 360),
            ],
            Words = [new("style", e => e.style, ["grunt", "brute", "runner"])],
            Place = PlaceEnemy,
        },
        new ItemKind<ObstacleData>("obstacles", "obstacles", MaxObstacles, d => d.obstacles)
        {
            Numbers =
            [
                new("width", o => o.width, 0.3f, 8),
                new("depth", o => o.depth, 0.3f, 8),
                new("height", o => o.height, 0.3f, 4),
                new("rotation", o => o.rotation, -360, 360),
            ],
            Place = (c, o, f) => ClearOfStart(c, f, o.x, o.z, o.width, o.depth, o.rotation),
        },
        new ItemKind<Point2>("aimTargets", "targets", MaxAimTargets, d => d.aimTargets)
        {
            Place = (c, t, f) => c.Spot(f, t.x, t.z, 0.3f),
        },
    ];

    abstract class ItemKind
    {
        public abstract void CheckAll(Check c, LevelData d);
    }

    /// <summary>One list of items: how many it may hold (past the cap the rest is not looked at), what each item's
    /// numbers and words must be, and the rule for where it may stand.</summary>
    sealed class ItemKind<T>(string list, string plural, int max, Func<LevelData, List<T>> items) : ItemKind where T : class
    {
        /// <summary>Said of an empty list that must not be; null when an empty list is fine.</summary>
        public string? WhenNone { get; init; }
        public NumberField<T>[] Numbers { get; init; } = [];
        public WordField<T>[] Words { get; init; } = [];
        public required Action<Check, T, string> Place { get; init; }

        public override void CheckAll(Check c, LevelData d)
        {
            var all = items(d);
            if (WhenNone != null && all.Count == 0) c.Bad(list, WhenNone);
            if (all.Count > max) c.Bad(list, $"has {all.Count} {plural}, at most {max}");
            for (int i = 0; i < all.Count && i < max; i++)
            {
                string f = $"{list}[{i}]";
                if (all[i] is not { } item) { c.Bad(f, "is null"); continue; }
                c.Fields(f, item, Numbers, Words);
                Place(c, item, f);
            }
        }
    }
}
