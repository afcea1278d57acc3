using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brolly.Engine.Services;
using Brolly.Game.Levels;

namespace Brolly.Game.Editor;

/// <summary>
/// Where the player's own levels live (the data directory's levels folder) and how the editor reads and writes
/// them. A save is refused while the validator refuses the level, never lands on a shipped level, and is written
/// to a temporary file first and renamed over the old one, so a crash leaves the old file or the new one. A draft
/// is kept apart, in a drafts folder no level list reads, in a file that says it is a draft and why.
/// </summary>
public static class EditorStore
{
    public static string UserLevelsDirectory(string dataDirectory) => System.IO.Path.Combine(dataDirectory, "levels");

    public static string DraftsDirectory(string dataDirectory) => System.IO.Path.Combine(UserLevelsDirectory(dataDirectory), "drafts");

    /// <summary>Opens a level file or a draft; an unreadable file throws with the file's name and the reason.</summary>
    public static LevelData Open(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        try
        {
            // Read as the game reads its levels: a device, a pipe or a huge file behind the name is refused.
            string text = DataFile.ReadText(path, LevelLoader.MaxFileBytes);
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o && o.ContainsKey("draft"))
            {
                if (o["level"] is not JsonObject inner) throw new InvalidDataException($"{name}: level: a draft file must hold its level");
                return EditorJson.Parse(inner.ToJsonString());
            }
            return EditorJson.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{name}: {(string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path)}: {ex.Message}", ex);
        }
        catch (DataFileException ex)
        {
            throw new InvalidDataException($"{name}: {ex.Reason}", ex);
        }
        catch (FileNotFoundException ex)
        {
            throw new InvalidDataException($"{name}: there is no such file", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{name}: cannot be read: {ex.Message}", ex);
        }
    }

    /// <summary>Saves the level as a playable level file in the player's folder and returns where; null with the
    /// reason when refused.</summary>
    public static string? Save(EditorDocument doc, string dataDirectory, out string message)
    {
        if (!doc.IsValid)
        {
            message = $"not saved: the level has {doc.Marks.Problems.Count} problem(s), first {doc.Marks.Problems[0]} (Ctrl+Shift+S keeps it as a draft)";
            return null;
        }
        string dir = UserLevelsDirectory(dataDirectory);
        if (IsShipped(dir))
        {
            message = $"not saved: {dir} is the folder of the shipped levels";
            return null;
        }
        string path = Target(doc, dir, "level-", ".json");
        if (!TryWrite(path, EditorJson.ToJson(doc.Level) + "\n", out message)) return null;
        doc.MarkSaved(path);
        message = "saved " + path;
        if (!MakePlayable(dir, out var why)) message += " (" + why + ")";
        return path;
    }

    /// <summary>Keeps the level as it stands, valid or not, in a draft file that says it is a draft and lists what
    /// the validator refuses in it.</summary>
    public static string? SaveDraft(EditorDocument doc, string dataDirectory, out string message)
    {
        string dir = DraftsDirectory(dataDirectory);
        var o = new JsonObject
        {
            ["draft"] = "This is a Brolly level draft, not a level file: open it with brolly --edit, mend it and save it to play it.",
            ["problems"] = new JsonArray(doc.Marks.Raw.Select(p => (JsonNode)JsonValue.Create($"{p.Field}: {p.Message}")!).ToArray()),
            ["level"] = JsonNode.Parse(EditorJson.ToJson(doc.Level)),
        };
        string path = Target(doc, dir, "", ".draft.json");
        if (!TryWrite(path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", out message)) return null;
        message = "draft kept in " + path;
        return path;
    }

    /// <summary>A levels folder needs the tutorial (and plays with the tuning beside it): the player's folder gets
    /// copies of the shipped ones the first time a level is saved there, so `brolly --levels` plays it as it is.
    /// Files already there are the player's and stay.</summary>
    static bool MakePlayable(string dir, out string why)
    {
        foreach (var name in new[] { "tutorial.json", Tuning.FileName })
        {
            string to = System.IO.Path.Combine(dir, name), from = System.IO.Path.Combine(LevelLibrary.DefaultDirectory, name);
            if (File.Exists(to) || !File.Exists(from)) continue;
            try
            {
                if (!TryWrite(to, DataFile.ReadText(from, name == Tuning.FileName ? Tuning.MaxFileBytes : LevelLoader.MaxFileBytes), out why)) return false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                why = $"the shipped {name} could not be copied beside it: {ex.Message}";
                return false;
            }
        }
        why = "";
        return true;
    }

    /// <summary>True when the folder is the one the game's own levels ship in.</summary>
    public static bool IsShipped(string dir) =>
        string.Equals(System.IO.Path.GetFullPath(dir).TrimEnd(System.IO.Path.DirectorySeparatorChar),
            System.IO.Path.GetFullPath(LevelLibrary.DefaultDirectory).TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal);

    /// <summary>The file to write: the level's own file when it already lives in that folder, else a new name made
    /// from the level's name that takes no other file's place.</summary>
    static string Target(EditorDocument doc, string dir, string prefix, string suffix)
    {
        if (doc.Path is { } own && string.Equals(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(own)), System.IO.Path.GetFullPath(dir), StringComparison.Ordinal)
            && own.EndsWith(suffix, StringComparison.Ordinal) && (suffix != ".json" || !own.EndsWith(".draft.json", StringComparison.Ordinal)))
            return own;
        string stem = prefix + Slug(doc.Level.name);
        string path = System.IO.Path.Combine(dir, stem + suffix);
        for (int n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(dir, $"{stem}-{n}{suffix}");
        return path;
    }

    /// <summary>A file name from a level name: lower-case letters and digits, words joined by dashes.</summary>
    public static string Slug(string name)
    {
        var sb = new StringBuilder();
        foreach (char c in name.ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') sb.Append(c);
            else if (sb.Length > 0 && sb[^1] != '-') sb.Append('-');
            if (sb.Length >= 40) break;
        }
        string s = sb.ToString().Trim('-');
        return s.Length == 0 ? "untitled" : s;
    }

    static bool TryWrite(string path, string text, out string message)
    {
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            message = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            message = $"not saved: {path} could not be written: {ex.Message}";
            return false;
        }
    }
}
