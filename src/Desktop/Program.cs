using Engine;
using Engine.Raylib;

namespace Desktop;

/// <summary>
/// The desktop entry: one window, the engine host stepped once per frame with the real frame
/// time, starting on the start screen. "--scene NAME" starts in another scene,
/// "--frames N" stops after N frames, and "--screenshot PATH" saves the last frame as a PNG (smoke tests, CI).
/// </summary>
public static class Program
{
    public const string FirstScene = "Showcase";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var scene, out var frames, out var screenshot))
        {
            Console.Error.WriteLine("usage: Sorvenhallow [--scene NAME] [--frames N] [--screenshot PATH] [--data FOLDER]");
            return 2;
        }
        RegisterContentTypes();
        Startup.Run(typeof(Muro.GameAssembly).Assembly);
        var clock = new StopwatchClock();
        // Each run of the game draws its own numbers; tests and replays give a seed.
        var host = new Host(clock, (ulong)Environment.TickCount64 ^ (ulong)Environment.ProcessId << 32);
        if (!Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"no scene named '{scene}' under {Path.Combine(Application.assetsPath, "Scenes")}");
            return 2;
        }
        using var window = new RaylibWindow();
        using var audio = new RaylibAudio();
        WindowFrame.Attach(window, audio);
        Boot(scene);

        var last = clock.now;
        for (var frame = 1; !window.closeRequested && !Application.quitRequested; frame++)
        {
            var now = clock.now;
            var done = frame == frames;
            WindowFrame.Run(window, host, (float)(now - last), done ? screenshot : null);
            last = now;
            audio.Update();
            if (done) break;
        }
        return 0;
    }

    /// <summary>
    /// Starts a run on a fresh host: the local account, stand-ins for the story scenes without a
    /// file, the first scene, then the objects kept across scenes.
    /// </summary>
    public static void Boot(string scene)
    {
        LocalAccount.Ensure();
        UnbuiltScene.RegisterAll();
        Scenes.LoadSceneNow(scene);
        GlobalObjects.Create();
        ReturnButton.Create(FirstScene);
    }

    /// <summary>Registers the component types scene files name: the game's and the desktop's own.</summary>
    public static void RegisterContentTypes()
    {
        Muro.GameAssembly.RegisterContentTypes();
        ContentTypes.Register(typeof(Program).Assembly);
    }

    private static bool TryParse(string[] args, out string scene, out int? frames, out string? screenshot)
    {
        scene = FirstScene;
        frames = null;
        screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return false;
            switch (args[i])
            {
                case "--frames" when int.TryParse(args[i + 1], out var n) && n > 0: frames = n; break;
                case "--scene" when args[i + 1].Length > 0: scene = args[i + 1]; break;
                case "--screenshot": screenshot = args[i + 1]; break;
                // Saves and preferences somewhere else than the player's own folder (tests, trial runs).
                case "--data": Application.persistentDataPath = Path.GetFullPath(args[i + 1]); break;
                default: return false;
            }
            i++;
        }
        return true;
    }
}
