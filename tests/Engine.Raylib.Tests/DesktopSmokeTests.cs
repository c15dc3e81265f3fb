using System.Diagnostics;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Runs the desktop program in a window of its own process and checks its last frame.</summary>
[Collection("Window")]
public class DesktopSmokeTests
{
    [WindowFact]
    public void The_desktop_program_opens_the_scene_it_is_given_and_draws_frames()
    {
        var shot = RepoPaths.Screenshot("desktop");
        File.Delete(shot);
        var program = Path.Combine(AppContext.BaseDirectory, "Sorvenhallow.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = RepoPaths.root };
        using var data = new TempDataFolder();
        foreach (var a in new[] { "exec", program, "--scene", "Gallery", "--frames", "30", "--screenshot", shot, "--data", data.path }) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the program did not stop after its frames");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{errors.Result}\n{output.Result}");

        // The gallery's board: cell (8, 8) is a light cell, 80 pixels from the window's bottom left.
        using var image = new Screenshot(shot);
        Assert.True(File.Exists(data.preferences), "the program kept its preferences outside the folder it was given");
        Assert.Equal(Color.FromBytes(0xC9, 0xD6, 0xA3), image.At(80, 80));
    }
}
