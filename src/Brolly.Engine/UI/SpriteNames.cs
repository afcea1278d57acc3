namespace Brolly.Engine.UI;

/// <summary>The names a game gives its own sprite numbers, so a host can paint each picture by name. Registered once,
/// while the scene is built; the engine's own shapes need no name.</summary>
public sealed class SpriteNames
{
    readonly Dictionary<SpriteId, string> names = new();

    public void Register(SpriteId sprite, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        names[sprite] = name;
    }

    /// <summary>The name registered for <paramref name="sprite"/>, or null.</summary>
    public string? NameOf(SpriteId sprite) => names.TryGetValue(sprite, out var n) ? n : null;
}
