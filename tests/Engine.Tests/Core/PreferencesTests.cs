using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sorvenhallow-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCollector _warnings;
    private string file => Path.Combine(_dir, "preferences.dat");

    public PreferencesTests()
    {
        Log.sink = null;
        _warnings = new LogCollector(LogType.Warning);
    }

    public void Dispose()
    {
        _warnings.Dispose();
        Preferences.UseMemory();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_the_file_is_not_plain_text()
    {
        Preferences.Configure(file);
        Preferences.SetInt("id", -42);
        Preferences.SetFloat("bgmVolume", 0.1f);
        Preferences.SetString("language", "繁體 \"TW\"");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        Preferences.Configure(file);
        Assert.Equal((-42, 0.1f, "繁體 \"TW\"", false), (Preferences.GetInt("id"), Preferences.GetFloat("bgmVolume"), Preferences.GetString("language"), Preferences.HasKey("gone")));
        Assert.DoesNotContain("language", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        Preferences.UseMemory();
        Preferences.SetFloat("Speed", 2.5f);
        Preferences.SetString("n", "7");
        Assert.Equal((-1, 2.5f, "x", 0f), (Preferences.GetInt("Speed", -1), Preferences.GetFloat("Speed"), Preferences.GetString("Speed", "x"), Preferences.GetFloat("n")));
        Assert.True(Preferences.dirty);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("other key")]
    public void A_damaged_file_starts_an_empty_store_and_is_kept_aside(string damage)
    {
        Preferences.Configure(file);
        Preferences.SetInt("id", 5);
        Preferences.Save();
        var good = File.ReadAllBytes(file);
        switch (damage)
        {
            case "garbage": File.WriteAllBytes(file, Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray()); break;
            case "truncated": File.WriteAllBytes(file, good[..(good.Length - 5)]); break;
            case "empty": File.WriteAllBytes(file, Array.Empty<byte>()); break;
        }
        var damaged = File.ReadAllBytes(file);

        Preferences.Configure(file, damage == "other key" ? "another key" : null);

        Assert.False(Preferences.HasKey("id"));
        Assert.Single(_warnings);
        Assert.Equal(damaged, File.ReadAllBytes(file + ".bad"));
        Preferences.SetInt("id", 6);
        Preferences.Save();
        Preferences.Configure(file, damage == "other key" ? "another key" : null);
        Assert.Equal(6, Preferences.GetInt("id"));
    }
}
