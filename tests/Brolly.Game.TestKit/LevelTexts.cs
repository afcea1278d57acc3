using Brolly.Game.Levels;

namespace Brolly.Game.TestKit;

/// <summary>The level files of a folder as text, the tuning file left out: what the level fuzzers mutate.</summary>
public static class LevelTexts
{
    public static List<string> In(string? directory = null) =>
        Directory.GetFiles(directory ?? LevelLibrary.DefaultDirectory, "*.json")
            .Where(f => Path.GetFileName(f) != "tuning.json").Select(File.ReadAllText).ToList();
}
