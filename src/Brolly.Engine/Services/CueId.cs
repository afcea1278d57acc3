namespace Brolly.Engine.Services;

/// <summary>Which sound a game asks for: a small number the game gives each of its cues (a throw, a coin).</summary>
public readonly record struct CueId(int Value)
{
    public override string ToString() => $"cue {Value}";
}
