/*
 * Starts the built lab as a real process with one count out of range, and checks both the exit
 * code and the printed error. The message must name the option and repeat the value.
 */
namespace Brolly.Game.Tests;

/// <summary>The lab's counts: one below 1 would run nothing and report a pass, so it is refused.</summary>
public class LabCommandLineTests
{
    [Theory]
    [InlineData("--soak", "-1")]
    [InlineData("--soak-play", "-2")]
    [InlineData("--random-input", "-5")]
    [InlineData("--crash-test", "0")]
    [InlineData("--fuzz-levels", "-1")]
    [InlineData("--fuzz-play", "-1")]
    public void ACountBelowOneIsRefused(string option, string count)
    {
        var (code, output) = FaultEnv.Run("dotnet", FaultEnv.BuiltLab(), option, count);
        Assert.Equal(2, code);
        Assert.Contains($"error: {option} must be 1 or more, not {count} (see --help)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AFrameCountBelowOneIsRefused()
    {
        // The mode and the data folder are supplied as well, so the frame count is the argument
        // the error must name.
        var (code, output) = FaultEnv.Run("dotnet", FaultEnv.BuiltLab(), "--report-shown", "--data-dir", Path.GetTempPath(), "--frames", "-1");
        Assert.Equal(2, code);
        Assert.Contains("error: --frames must be 1 or more, not -1 (see --help)", output, StringComparison.Ordinal);
    }
}
