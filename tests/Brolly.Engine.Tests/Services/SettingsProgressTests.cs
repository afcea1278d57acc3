using Brolly.Engine.Services;

namespace Brolly.Engine.Tests;

/// <summary>Progress kept by the settings only moves on: a lower value set, another instance's older save, a later
/// write of this one — none of them takes a level, a total or a best back; forgetting and mending are the two ways
/// back, and each only where asked.</summary>
public class SettingsProgressTests
{
    static Settings Kept(string? dir)
    {
        var s = new Settings(dir, new Log());
        s.KeepProgress("Level", ProgressRule.Highest);
        s.KeepProgress("Stars.", ProgressRule.Highest);
        s.KeepProgress("Throws.", ProgressRule.Lowest);
        return s;
    }

    /// <summary>(key, saved, set, kept): a value set after another.</summary>
    public static TheoryData<string, int, int, int> Moves => new()
    {
        { "Level", 7, 2, 7 },
        { "Level", 7, 9, 9 },
        { "Stars.4", 3, 1, 3 },
        { "Throws.4", 2, 5, 2 },
        { "Throws.4", 5, 2, 2 },
        // not progress: the last value set wins
        { "Volume", 80, 20, 20 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_progress_value_set_lower_is_not_taken(string key, int saved, int set, int kept)
    {
        using var dir = new TempDir();
        var s = Kept(dir.Path);
        s.SetInt(key, saved);
        s.SetInt(key, set);
        Assert.Equal(kept, s.GetInt(key));
        Assert.True(s.Flush());
        Assert.Equal(kept, Kept(dir.Path).GetInt(key));
    }

    [Fact]
    public void An_instance_saving_older_progress_keeps_what_another_reached_meanwhile()
    {
        using var dir = new TempDir();
        var early = Kept(dir.Path);
        early.SetInt("Level", 3);
        early.SetInt("Throws.2", 4);
        Assert.True(early.Flush());
        // a second window on the same folder plays on and saves further progress
        var late = Kept(dir.Path);
        late.SetInt("Level", 9);
        late.SetInt("Stars.8", 2);
        late.SetInt("Throws.2", 1);
        late.SetInt("Volume", 10);
        Assert.True(late.Flush());
        // the first saves what it has (and a setting of its own): nothing the second reached goes back
        early.SetInt("Volume", 60);
        early.SetInt("Stars.1", 3);
        Assert.True(early.Flush());
        var file = Kept(dir.Path);
        Assert.Equal(9, file.GetInt("Level"));
        Assert.Equal(2, file.GetInt("Stars.8"));
        Assert.Equal(3, file.GetInt("Stars.1"));
        Assert.Equal(1, file.GetInt("Throws.2"));
        Assert.Equal(60, file.GetInt("Volume"));
        // and it goes on from there: its next save does not put its own older level back
        early.SetInt("Volume", 61);
        Assert.True(early.Flush());
        Assert.Equal(9, Kept(dir.Path).GetInt("Level"));
    }

    [Fact]
    public void Forgetting_progress_lowers_it_once_and_keeps_the_other_settings()
    {
        using var dir = new TempDir();
        var s = Kept(dir.Path);
        s.SetInt("Level", 7);
        s.SetInt("Stars.3", 3);
        s.SetInt("Volume", 40);
        Assert.True(s.Flush());
        var again = Kept(dir.Path);
        again.ForgetProgress();
        Assert.True(again.Flush());
        var file = Kept(dir.Path);
        Assert.False(file.HasKey("Level"));
        Assert.False(file.HasKey("Stars.3"));
        Assert.Equal(40, file.GetInt("Volume"));
        // from there progress moves on again, and only on
        again.SetInt("Level", 1);
        again.SetInt("Level", 0);
        Assert.True(again.Flush());
        Assert.Equal(1, Kept(dir.Path).GetInt("Level"));
    }

    [Fact]
    public void A_mend_may_take_a_value_that_makes_no_sense_back()
    {
        var s = Kept(null);
        s.SetInt("Stars.2", 9);
        s.Mend("Stars.2", 3);
        Assert.Equal(3, s.GetInt("Stars.2"));
    }

    /// <summary>(line, reads as, damaged): a setting typed by name.</summary>
    [Theory]
    [InlineData("Shadows=Soft", 2, false)]
    [InlineData("Shadows=hard", 1, false)]
    [InlineData("Shadows= Off ", 0, false)]
    [InlineData("Shadows=2", 2, false)]
    [InlineData("Shadows=Blurry", 0, true)]
    [InlineData("Volume=Soft", 0, true)]
    public void A_setting_may_be_typed_by_the_name_of_its_value(string line, int value, bool damaged)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(Settings.FileName), "# brolly settings v1\n" + line + "\n");
        var words = new Dictionary<string, IReadOnlyList<string>> { ["Shadows"] = new[] { "Off", "Hard", "Soft" } };
        var s = new Settings(dir.Path, new Log(), words);
        Assert.Equal(value, s.GetInt(line[..line.IndexOf('=')]));
        Assert.Equal(damaged, s.KeptAsidePath != null);
    }
}
