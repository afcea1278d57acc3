/*
 * Checks which source decides the data folder: the command-line value, then BROLLY_DATA_DIR, then
 * an absolute XDG_DATA_HOME with brolly appended, then a folder under the user's home.
 */
using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

/// <summary>
/// Environment variables belong to the whole process, so tests that change them must not run beside
/// others that might read them.
/// </summary>
[CollectionDefinition("environment", DisableParallelization = true)]
public class EnvironmentCollection { }

[Collection("environment")]
public class DataDirectoryTests
{
    [Theory]
    [InlineData("/cli", "/env", "/xdg", "/cli")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/brolly")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/brolly")] // a relative XDG path is ignored
    [InlineData(null, null, null, "~/.local/share/brolly")]
    public void DataDirectoryPrecedence(string? cli, string? env, string? xdg, string expected)
    {
        var oldEnv = Environment.GetEnvironmentVariable("BROLLY_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // A null value removes the variable, which is how a row stages an unset one and how
            // the finally block restores one that was absent.
            Environment.SetEnvironmentVariable("BROLLY_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), DataDirectory.Resolve(cli));
        }
        finally
        {
            Environment.SetEnvironmentVariable("BROLLY_DATA_DIR", oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
