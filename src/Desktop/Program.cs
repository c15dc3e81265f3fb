using Engine;
using Engine.Raylib;

namespace Desktop;

/// <summary>
/// The desktop entry: one window, the engine host stepped once per frame with the real frame
/// time, starting in the first scene's file. "--frames N" stops after N frames, and
/// "--screenshot PATH" saves the last frame as a PNG (smoke tests, CI).
/// </summary>
public static class Program
{
    public const string FirstScene = "Gallery";

    // Stand-in drawing until scene rendering takes over the frame.
    public static readonly Color Background = Color.FromBytes(20, 24, 32);
    public static readonly Color MarkerColor = Color.FromBytes(200, 80, 40);
    public static readonly Rect Marker = new(40, 40, 240, 120);

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var frames, out var screenshot))
        {
            Console.Error.WriteLine("usage: Sorvenhallow [--frames N] [--screenshot PATH]");
            return 2;
        }
        // Scene files name the game's component types: load its assembly before the first scene.
        _ = typeof(Muro.GameAssembly).Assembly;
        var clock = new StopwatchClock();
        var host = new Host(clock);
        using var window = new RaylibWindow();
        using var audio = new RaylibAudio();
        Audio.backend = audio;
        Scenes.LoadSceneNow(FirstScene);

        var last = clock.now;
        for (var frame = 1; !window.closeRequested && !Application.quitRequested; frame++)
        {
            var now = clock.now;
            host.Step((float)(now - last));
            last = now;
            audio.Update();

            window.BeginFrame();
            window.Clear(Background);
            window.FillRect(Marker, MarkerColor);
            window.text.Draw(Scenes.activeScene.name, new Vector2(Marker.x, Marker.yMax + 40), new TextStyle(FontScript.Latin, 28, Color.white));
            Gui.Run(window, window.text);
            var done = frame == frames;
            if (done && screenshot != null) window.SaveScreenshot(screenshot);
            window.EndFrame();
            if (done) break;
        }
        return 0;
    }

    private static bool TryParse(string[] args, out int? frames, out string? screenshot)
    {
        frames = null;
        screenshot = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length) return false;
            switch (args[i])
            {
                case "--frames" when int.TryParse(args[i + 1], out var n) && n > 0: frames = n; break;
                case "--screenshot": screenshot = args[i + 1]; break;
                default: return false;
            }
            i++;
        }
        return true;
    }
}
