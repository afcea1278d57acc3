namespace Brolly.Game.Hosting;

/// <summary>What stops a game from starting, in words the player can act on: a host says it on screen and on
/// standard error, and ends with <see cref="ExitCode"/>.</summary>
public sealed class StartFailure(string message) : IOException(message)
{
    public const int ExitCode = 2;
}
