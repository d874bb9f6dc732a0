/*
 * Tests how preferences travel through prefs.json. The pattern is set, Save, Unload, then read:
 * Unload drops the values in memory, so the next access has to load the file again. Without it the
 * reads would prove nothing about the file. Tests that need a prepared file write it before they
 * first touch PlayerPrefs.
 */
using Platform;

namespace Platform.Tests.Storage;

public sealed class PlayerPrefsTests : EngineTestBase
{
    [Fact]
    public void Values_survive_a_save_and_reload_by_kind()
    {
        PlayerPrefs.SetInt("DisableDebugLogger", 1);
        PlayerPrefs.SetFloat("volume", 0.75f);
        PlayerPrefs.SetString("name", "Zoë \"quoted\"");
        PlayerPrefs.Save();
        PlayerPrefs.Unload();

        Assert.Equal(1, PlayerPrefs.GetInt("DisableDebugLogger"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"", PlayerPrefs.GetString("name"));
        // A key read as another kind gives the default, as it was stored as one kind only.
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Equal("dflt", PlayerPrefs.GetString("missing", "dflt"));
        PlayerPrefs.DeleteKey("name");
        Assert.False(PlayerPrefs.HasKey("name"));
    }

    /// <summary>
    /// JSON has no number for these three values, so they need a form of their own, and one of them
    /// must not spoil the saving of its neighbours.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Non_finite_floats_are_saved_and_read_back_with_the_other_values(float value)
    {
        PlayerPrefs.SetFloat("v", value);
        PlayerPrefs.SetInt("keep", 7);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();

        Assert.Equal(value, PlayerPrefs.GetFloat("v"));
        Assert.Equal(7, PlayerPrefs.GetInt("keep"));
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Error);
    }

    [Fact]
    public void A_float_beyond_the_range_in_the_file_reads_as_infinity_and_saves_again()
    {
        Directory.CreateDirectory(DataDir);
        var path = Path.Combine(DataDir, "prefs.json");
        // 1e400 is larger than even a double can hold. Each entry carries its kind in "t" and its
        // value in "v".
        File.WriteAllText(path, """{ "v": { "t": "f", "v": 1e400 }, "keep": { "t": "i", "v": 7 } }""");
        Assert.Equal(float.PositiveInfinity, PlayerPrefs.GetFloat("v"));
        PlayerPrefs.SetInt("more", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();

        // Saving writes the overflowed value as the string "Infinity", and the second load reads
        // that back along with the other keys.
        Assert.Contains("\"Infinity\"", File.ReadAllText(path));
        Assert.Equal((float.PositiveInfinity, 7, 1), (PlayerPrefs.GetFloat("v"), PlayerPrefs.GetInt("keep"), PlayerPrefs.GetInt("more")));
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_and_reading_starts_empty()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{ not json");
        // This first read loads the file. Text that cannot be parsed counts as no values, so the
        // default of 5 comes back.
        Assert.Equal(5, PlayerPrefs.GetInt("x", 5));
        Assert.Contains(Logs, l => l.Type == LogType.Warning);
        // The broken file is renamed and not deleted, so its content can still be recovered and
        // the next save does not overwrite it.
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.bad-*"));
        PlayerPrefs.SetInt("x", 2);
        PlayerPrefs.Save();
        PlayerPrefs.Unload();
        Assert.Equal(2, PlayerPrefs.GetInt("x"));
    }
}
