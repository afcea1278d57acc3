using Brolly.Desktop.Hosting;

[assembly: AssemblyFixture(typeof(Brolly.Desktop.Tests.RaylibLogFixture))]

namespace Brolly.Desktop.Tests;

/// <summary>raylib prints its log lines straight to the process's stdout, which is where the test process reports
/// its results to the runner: a line printed in the middle of a report spoils it, and that test's result is lost.
/// The game's own log callback is installed before any test runs, so raylib's lines go to stderr (warnings and
/// worse, as in the game) and never to stdout.</summary>
public sealed class RaylibLogFixture
{
    public RaylibLogFixture() => RaylibGuard.InstallLogCallback();
}
