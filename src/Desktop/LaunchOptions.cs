using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Engine;

namespace Desktop;

/// <summary>What the desktop program was asked to do; every value already checked.</summary>
/// <param name="scene">The scene to start in.</param>
/// <param name="sceneGiven">True when "--scene" chose it (a developer and test entry).</param>
/// <param name="frames">Stop after this many frames; null runs until the window closes.</param>
/// <param name="screenshot">Where the last frame is saved as a PNG.</param>
/// <param name="data">The folder for saves and preferences; null is the player's own.</param>
/// <param name="trace">Print the stack trace of a failure.</param>
/// <param name="accountServer">The account server's address as the client uses it; null keeps accounts on this machine.</param>
public sealed record LaunchOptions(string scene, bool sceneGiven, int? frames, string? screenshot, string? data, bool trace, string? accountServer = null)
{
    /// <summary>The exit code of a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>The names "--scene" accepts: the content's scene files, in name order.</summary>
    public static IReadOnlyList<string> SceneNames()
    {
        var folder = Path.Combine(Application.assetsPath, "Scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(Scenes.Exists)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Parses and checks the command line. Help is written to <paramref name="output"/>; each error
    /// names its argument on a line of its own in <paramref name="errors"/>.
    /// </summary>
    /// <returns>The options, or null with <paramref name="exitCode"/> set (0 after help, 2 after an error).</returns>
    public static LaunchOptions? Parse(string[] args, TextWriter output, TextWriter errors, out int exitCode)
    {
        var scene = new Option<string>("--scene")
        {
            Description = "Start in this scene instead of the boot and the main menu (with a scratch data folder unless --data is given).",
            HelpName = "NAME",
        };
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (name != null && !Scenes.Exists(name))
                r.AddError($"--scene: there is no scene named '{name}'. Scenes: {string.Join(", ", SceneNames())}.");
        });
        var frames = new Option<int?>("--frames")
        {
            Description = "Stop after this many frames.",
            HelpName = "N",
            CustomParser = r =>
            {
                var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
                r.AddError($"--frames: '{token}' is not a number of frames (a whole number, 1 or more).");
                return null;
            },
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG at this path (needs --frames).", HelpName = "PATH" };
        var data = new Option<string>("--data") { Description = "Keep saves and preferences in this folder instead of the player's own.", HelpName = "FOLDER" };
        data.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(path)) r.AddError("--data: the folder name is empty.");
            else if (File.Exists(path)) r.AddError($"--data: '{path}' is a file; give a folder.");
        });
        var trace = new Option<bool>("--trace") { Description = "Print the full stack trace when the program stops on an error." };
        var accountServer = new Option<string>("--account-server")
        {
            Description = "Keep the account and the cloud copy of the saves on this account server (https, or http to this machine).",
            HelpName = "URL",
        };
        accountServer.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (text != null && !AccountServerOption.TryServerUrl(text, out _, out var problem)) r.AddError(problem!);
        });

        var root = new RootCommand("Sorvenhallow, a turn-based tactics game.") { scene, frames, screenshot, data, trace, accountServer };
        root.Validators.Add(r =>
        {
            if (r.GetResult(screenshot) is { Implicit: false } && r.GetResult(frames) is null)
                r.AddError("--screenshot: needs --frames N to say which frame to save.");
        });

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) errors.WriteLine(error.Message);
            errors.WriteLine("Run with --help to see the options.");
            exitCode = UsageError;
            return null;
        }
        // The root has no action of its own: one here is help or version.
        if (result.Action != null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            return null;
        }
        exitCode = 0;
        var chosen = result.GetValue(scene);
        string? serverUrl = null;
        if (result.GetValue(accountServer) is { } server) AccountServerOption.TryServerUrl(server, out serverUrl, out _);
        return new LaunchOptions(chosen ?? Program.FirstScene, chosen != null, result.GetValue(frames), result.GetValue(screenshot),
            result.GetValue(data), result.GetValue(trace), serverUrl);
    }
}
