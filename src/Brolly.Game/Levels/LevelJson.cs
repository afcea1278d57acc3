using System.Text.Json.Serialization;

namespace Brolly.Game.Levels;

/// <summary>The level files' and the tuning's readers, generated at build time: nothing is looked up by reflection,
/// so the trimmed release reads them exactly as the tests do. The rules (strict numbers, no unknown fields, comments
/// and trailing commas allowed) are in <see cref="Tuning.Json"/>.</summary>
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(Tuning))]
internal sealed partial class LevelJson : JsonSerializerContext;
