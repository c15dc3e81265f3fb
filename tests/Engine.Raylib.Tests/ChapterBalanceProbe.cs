using Desktop;
using Muro;
using TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

/// <summary>Run by hand only: set CHAPTER_BALANCE_SEEDS to the number of seeds to play (and CHAPTER_BALANCE_DIFFICULTIES to "Normal", "Hard" or both, comma-separated, to play fewer).</summary>
public sealed class BalanceProbeFactAttribute : FactAttribute
{
    public BalanceProbeFactAttribute()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("CHAPTER_BALANCE_SEEDS"), out _)) Skip = "run by hand: set CHAPTER_BALANCE_SEEDS";
    }
}

/// <summary>
/// Measures the chapter's balance: the scripted player (who takes flanks wherever its skill reaches
/// a foe) plays the ford and the watchfire pair on Normal and on Hard over a spread of seeds, and the
/// wins of each battle are printed per difficulty. It asserts nothing about the figures; content
/// authors read them after changing stage, unit or balance numbers.
/// </summary>
[Collection("Window")]
public sealed class ChapterBalanceProbe(ITestOutputHelper output) : IDisposable
{
    private readonly IRandomSource _previousRandom = Engine.Random.source;
    private readonly TempDataFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        Time.timeScale = 1;
        Engine.Random.source = _previousRandom;
    }

    [BalanceProbeFact]
    public void Win_rates_by_difficulty()
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        _ = typeof(GameAssembly).Assembly;
        var seeds = int.Parse(Environment.GetEnvironmentVariable("CHAPTER_BALANCE_SEEDS")!);
        var lines = new List<string>();
        var difficulties = Environment.GetEnvironmentVariable("CHAPTER_BALANCE_DIFFICULTIES")?.Split(',') ?? [MainMenuID.Normal, MainMenuID.Hard];
        foreach (var difficulty in difficulties)
        {
            var (ford, watchfire) = (0, 0);
            for (var seed = 1; seed <= seeds; seed++)
            {
                var (wonFord, wonWatchfire) = Play(difficulty, seed);
                ford += wonFord ? 1 : 0;
                watchfire += wonWatchfire ? 1 : 0;
                File.AppendAllText(Path.Combine(RepoPaths.root, "artifacts", "chapter-balance.log"), $"{difficulty} seed {seed}: {wonFord} {wonWatchfire}\n");
                lines.Add($"{difficulty} seed {seed}: ford {(wonFord ? "won" : "lost")}, watchfire {(wonFord ? wonWatchfire ? "won" : "lost" : "-")}");
            }
            lines.Add($"{difficulty}: ford won {ford}/{seeds}, watchfire won {watchfire}/{ford}");
        }
        foreach (var line in lines) output.WriteLine(line);
        Directory.CreateDirectory(Path.Combine(RepoPaths.root, "artifacts"));
        File.WriteAllLines(Path.Combine(RepoPaths.root, "artifacts", "chapter-balance.txt"), lines);
    }

    private (bool ford, bool watchfire) Play(string difficulty, int seed)
    {
        Preferences.Configure(_data.preferences);
        Engine.Random.source = new SeededRandom(seed);
        Time.timeScale = 1;
        var player = new ChapterPlayer(new Host());
        Program.Boot(Program.FirstScene);
        DesktopBoot.ToMenu(player.host);
        DesktopBoot.NewGame(player.host);
        player.Arrive("Dialogue_001");
        // Hard opens on the menu only once Normal is finished; the new game takes it as that player's would.
        SaveDataCS.Require().MainData1.BalanceSetting1 = "BalanceSetting_" + difficulty;
        player.ReadThrough("Dialogue_001");
        player.Arrive("Battle_001");
        try
        {
            if (!player.PlayBattle("Raider_A", new List<string>(), maxRounds: 30)) return (false, false);
            player.LeaveResult();
            player.Arrive("Camp_000");
            player.Step(6);
            ChapterPlayTests.VisitCamp(player);
            var won = player.PlayBattle("CinderShaman", new List<string>(), maxRounds: 30);
            if (!won) File.AppendAllText(Path.Combine(RepoPaths.root, "artifacts", "chapter-balance.log"), "  lost in " + Scenes.activeScene.name + "\n");
            return (true, won);
        }
        catch (Xunit.Sdk.TrueException stalled) when (stalled.Message.Contains("went on too long", StringComparison.Ordinal))
        {
            // A battle nobody wins in thirty rounds counts as not won.
            File.AppendAllText(Path.Combine(RepoPaths.root, "artifacts", "chapter-balance.log"), stalled.Message.Split('\n')[0] + "\n");
            return (Scenes.activeScene.name != "Battle_001", false);
        }
        finally
        {
            Application.Quit();
            player.Step();
        }
    }
}
