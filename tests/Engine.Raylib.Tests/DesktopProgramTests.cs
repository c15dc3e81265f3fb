/*
 * Tests the command line in two ways. LaunchOptions.Parse is called directly with string writers,
 * which shows its result, exit code and messages without starting anything. The other tests run
 * the program through DesktopProcess and judge it from outside, by exit code, error output,
 * screenshot and the files it leaves. Those runs get temporary data folders or a changed
 * environment, so that they do not touch the folder of whoever runs the tests.
 */
using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The desktop program as a process: its command line, a run without a display, missing content and the player's own data folder.</summary>
[Collection("Window")]
public sealed class DesktopProgramTests
{
    /// <summary>
    /// The columns are the command line, the argument that the error must name, and a part of its
    /// explanation. The line is split at spaces, so an argument here cannot contain one.
    /// "--screenshot" without "--frames" is refused, and the error must mention both.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames", "'0'")]
    [InlineData("--frames -5", "--frames", "'-5'")]
    [InlineData("--frames abc", "--frames", "'abc'")]
    [InlineData("--bogus", "'--bogus'", "Unrecognized")]
    [InlineData("--scene", "'--scene'", "missing")]
    [InlineData("--scene Nope", "--scene", "Dialogue_001, Dialogue_002, ")]
    [InlineData("--screenshot shot.png", "--screenshot", "--frames")]
    [InlineData("--data Sorvenhallow.slnx", "--data", "'Sorvenhallow.slnx' is a file")]
    [InlineData("--account-server http://example.com:5080", "--account-server", "only to this machine")]
    [InlineData("--account-server 127.0.0.1:5080", "--account-server", "http or https address")]
    public void A_bad_argument_is_named_in_its_error_and_nothing_starts(string args, string names, string says)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var previous = Environment.CurrentDirectory;
        // The "--data Sorvenhallow.slnx" case needs the relative name to resolve to a real file in
        // the repository root. The current directory belongs to the whole process, hence the
        // finally block.
        Environment.CurrentDirectory = RepoPaths.root;
        try
        {
            Assert.Null(LaunchOptions.Parse(args.Split(' '), output, errors, out var exitCode));
            Assert.Equal(LaunchOptions.UsageError, exitCode);
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }
        // The error itself must be in the first line, whatever follows it.
        var first = errors.ToString().Split('\n')[0];
        Assert.Contains(names, first);
        Assert.Contains(says, first);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_zero()
    {
        var output = new StringWriter();
        Assert.Null(LaunchOptions.Parse(["--help"], output, new StringWriter(), out var exitCode));
        Assert.Equal(0, exitCode);
        foreach (var option in new[] { "--scene", "--frames", "--screenshot", "--data", "--trace", "--account-server" }) Assert.Contains(option, output.ToString());
    }

    [Fact]
    public void Good_arguments_give_their_values()
    {
        var options = LaunchOptions.Parse(["--scene", "Gallery", "--frames", "30", "--screenshot", "a.png", "--data", "some/folder"], TextWriter.Null, TextWriter.Null, out var exitCode);
        // The options compare by value. The second one tells a scene that was asked for from the
        // default: it is true here and false for the empty command line below.
        Assert.Equal(new LaunchOptions("Gallery", true, 30, "a.png", "some/folder", false), options);
        Assert.Equal(0, exitCode);
        Assert.Equal(new LaunchOptions(Program.FirstScene, false, null, null, null, false), LaunchOptions.Parse([], TextWriter.Null, TextWriter.Null, out _));
        Assert.Equal("http://127.0.0.1:5080/api/", LaunchOptions.Parse(["--account-server", "http://127.0.0.1:5080"], TextWriter.Null, TextWriter.Null, out _)!.accountServer);
    }

    [Theory]
    [InlineData(null, "no display is set")]
    [InlineData(":4711", "\":4711\" cannot be reached")]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails(string? display, string says)
    {
        // WAYLAND_DISPLAY is cleared as well, or the program could open its window there and not
        // fail.
        var result = DesktopProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(Program.Failed, result.exitCode);
        var line = Assert.Single(result.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, line);
        Assert.Contains("xvfb-run", line);
    }

    /// <summary>
    /// The second column is the name without its extension, as the content is asked for, and that
    /// is what the error must contain.
    /// </summary>
    [WindowTheory]
    [InlineData("UI/Title_Backdrop.png", "UI/Title_Backdrop")]
    [InlineData("Scene_Data.csv", "Scene_Data")]
    [InlineData("Audio/Music/Music_Idle.wav", "Audio/Music/Music_Idle")]
    public void A_missing_content_file_stops_the_program_with_one_line_naming_it_and_shows_it_in_the_window(string file, string named)
    {
        // A file is about to be deleted, so the run uses its own copy of the program and its
        // assets.
        using var copy = new DesktopProcess.Copy();
        using var data = new TempDataFolder();
        File.Delete(Path.Combine(copy.assets, file));
        var shot = Path.Combine(data.path, "failure.png");

        var result = DesktopProcess.Run(["--scene", SceneSwitcher.MAIN_SCENE, "--frames", "20", "--screenshot", shot, "--data", data.path], folder: copy.folder);

        Assert.True(result.exitCode == Program.Failed, result.ToString());
        Assert.Equal(2, result.errorLines.Length);
        Assert.StartsWith("Sorvenhallow stopped: ", result.errorLines[0]);
        Assert.Contains(named, result.errorLines[0]);
        Assert.DoesNotContain("   at ", result.errors);
        using var image = new Screenshot(shot);
        // The rectangle has 1080 x 320 = 345,600 pixels, so 0.005 of it is 1,728 pixels that
        // differ from the background: enough for text, too many for a stray dot.
        Assert.True(image.InkIn(new Rect(100, 200, 1080, 320), WindowFrame.defaultBackground) > 0.005, "the window does not show the failure");

        // Stack trace lines begin with "   at ". The run above must not show them, and the same
        // failure with "--trace" must.
        var traced = DesktopProcess.Run(["--scene", SceneSwitcher.MAIN_SCENE, "--frames", "2", "--data", data.path, "--trace"], folder: copy.folder);
        Assert.Equal(Program.Failed, traced.exitCode);
        Assert.Contains("   at ", traced.errors);
    }

    [WindowFact]
    public void A_scene_chosen_by_name_leaves_the_players_own_folder_as_it_was()
    {
        using var home = new TempDataFolder();
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home.path };
        // The program's default data folder under the XDG_DATA_HOME set above. The first run is
        // sent there by "--data"; the second gets no "--data", so it would find this folder if it
        // used the default.
        var player = Path.Combine(home.path, "Sorvenhallow");
        // The player's own run: an account and a save of the first talk scene.
        var first = DesktopProcess.Run(["--scene", "Dialogue_001", "--frames", "40", "--data", player], environment);
        Assert.True(first.exitCode == 0, first.ToString());
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(player, "data")));
        var before = Snapshot(player);

        var run = DesktopProcess.Run(["--scene", "Dialogue_002", "--frames", "40"], environment);

        Assert.True(run.exitCode == 0, run.ToString());
        Assert.Equal(before, Snapshot(player));
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_was_left_at()
    {
        using var data = new TempDataFolder();
        var first = DesktopProcess.Run(["--frames", "3", "--data", data.path]);
        Assert.True(first.exitCode == 0, first.ToString());
        Preferences.Configure(data.preferences);
        Assert.Equal((1280, 720), (Preferences.GetInt(Program.WidthKey), Preferences.GetInt(Program.HeightKey)));
        // The player left it smaller.
        Preferences.SetInt(Program.WidthKey, 960);
        Preferences.SetInt(Program.HeightKey, 600);
        Preferences.Save();
        // Lets go of the file, so this process neither writes over what the next run saves nor
        // holds on to a folder that is about to be deleted.
        Preferences.UseMemory();

        var shot = Path.Combine(data.path, "window.png");
        var run = DesktopProcess.Run(["--frames", "3", "--screenshot", shot, "--data", data.path]);

        Assert.True(run.exitCode == 0, run.ToString());
        using var image = new Screenshot(shot);
        Assert.Equal((960, 600), (image.width, image.height));
    }

    /// <summary>
    /// Maps each relative path to the file's bytes and its write time. With the time included, a
    /// file rewritten with the same content also counts as a change, as does one added or removed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(File.ReadAllBytes(f)) + "@" + File.GetLastWriteTimeUtc(f).Ticks);
}
