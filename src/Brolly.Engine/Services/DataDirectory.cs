/*
 * Works out the data folder's path from the first usable candidate; it only builds the string and
 * neither creates the folder nor checks that it can be written.
 */
namespace Brolly.Engine.Services;

/// <summary>Where saved values, analytics and logs live: --data-dir, else $BROLLY_DATA_DIR, else
/// $XDG_DATA_HOME/brolly, else ~/.local/share/brolly.</summary>
public static class DataDirectory
{
    public static string Resolve(string? commandLine = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable("BROLLY_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is skipped, whereas a relative command-line or BROLLY_DATA_DIR
        // value is resolved against the current directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brolly");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without a home folder the same subfolders go under the temp path, e.g.
        // /tmp/.local/share/brolly.
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "brolly");
    }
}
