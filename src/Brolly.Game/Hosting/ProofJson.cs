using System.Text.Json.Serialization;
using Brolly.Game.Autoplay;

namespace Brolly.Game.Hosting;

/// <summary>The proof workers' report lines, read and written by generated code (the trimmed release has no
/// reflection to spare).</summary>
[JsonSerializable(typeof(LevelProof))]
internal sealed partial class ProofJson : JsonSerializerContext;
