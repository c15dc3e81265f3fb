using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

using Image = Raylib_cs.Image;

/// <summary>A test that opens a window: skipped where no display exists (raylib crashes the process there).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is empty)";
    }
}

/// <summary>A table of window tests: skipped where no display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is empty)";
    }
}

internal static class RepoPaths
{
    public static string root { get; } = FindRoot();

    public static string fonts => Path.Combine(Application.assetsPath, "fonts");

    public static string FontFile(FontScript script) => Path.Combine(fonts, FontFace.FileName(script));

    /// <summary>Where a test keeps the PNG <paramref name="name"/> (CI keeps the folder).</summary>
    public static string Screenshot(string name) => Path.Combine(root, "artifacts", "screenshots", name + ".png");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sorvenhallow.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Sorvenhallow.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// A temporary data folder for a desktop run (save folder and preference file), so a test never
/// touches, or clears, the player's own; put back on dispose.
/// </summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly string _previous = Application.persistentDataPath;

    public TempDataFolder() => Application.persistentDataPath = path;

    public string path { get; } = Path.Combine(Path.GetTempPath(), "sorvenhallow-desktop-" + Guid.NewGuid().ToString("N"));

    public string preferences => Path.Combine(path, "preferences.dat");

    public void Dispose()
    {
        Preferences.UseMemory();
        Application.persistentDataPath = _previous;
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }
}

/// <summary>A screenshot read back for pixel checks, in the engine's y-up coordinates.</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        _image = RL.LoadImage(path);
    }

    /// <summary>Opens a window, runs a scene for a few frames and keeps the last one as a screenshot.</summary>
    public static Screenshot OfScene(Host host, string scene, string name, int frames = 5) =>
        Shoot(host, name, frames, () => Scenes.LoadSceneNow(scene));

    /// <summary>
    /// Opens a window, starts the desktop program on <paramref name="scene"/> as "--scene" does, runs
    /// it for <paramref name="frames"/> frames and keeps the last one; <paramref name="act"/> runs
    /// after frame <paramref name="actAfter"/>.
    /// </summary>
    public static Screenshot OfDesktop(Host host, string scene, string name, int frames, int actAfter = 0, Action? act = null) =>
        Shoot(host, name, frames, () => Desktop.Program.Boot(scene), actAfter, act);

    /// <summary>
    /// Like the other <see cref="OfDesktop(Host, string, string, int, int, Action?)"/>, keeping every
    /// frame named in <paramref name="shots"/> (frame numbers from 0), in their order.
    /// </summary>
    public static Screenshot[] OfDesktop(Host host, string scene, int frames, int actAfter, Action act, params (int frame, string name)[] shots) =>
        Shoot(host, frames, () => Desktop.Program.Boot(scene), actAfter, act, shots);

    private static Screenshot Shoot(Host host, string name, int frames, Action start, int actAfter = 0, Action? act = null) =>
        Shoot(host, frames, start, actAfter, act, (frames - 1, name))[0];

    private static Screenshot[] Shoot(Host host, int frames, Action start, int actAfter, Action? act, params (int frame, string name)[] shots)
    {
        var headless = Platform.current;
        using (var window = new RaylibWindow())
        {
            WindowFrame.Attach(window);
            try
            {
                start();
                for (var i = 0; i < frames; i++)
                {
                    if (i == actAfter) act?.Invoke();
                    var shot = Array.FindIndex(shots, s => s.frame == i);
                    WindowFrame.Run(window, host, 1f / 60, shot >= 0 ? RepoPaths.Screenshot(shots[shot].name) : null);
                }
            }
            finally { Platform.current = headless; }
        }
        return shots.Select(s => new Screenshot(RepoPaths.Screenshot(s.name))).ToArray();
    }

    public int width => _image.Width;
    public int height => _image.Height;

    public Color At(int x, int y)
    {
        var c = RL.GetImageColor(_image, x, _image.Height - 1 - y);
        return Color.FromBytes(c.R, c.G, c.B, c.A);
    }

    /// <summary>How many pixels in <paramref name="area"/> match.</summary>
    public int Count(Rect area, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)area.y); y < (int)area.yMax && y < _image.Height; y++)
            for (var x = Math.Max(0, (int)area.x); x < (int)area.xMax && x < _image.Width; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>
    /// The share of a grid of sample points in <paramref name="area"/> whose colour is, within
    /// <paramref name="tolerance"/> per channel, that of the same point of the PNG <paramref name="file"/>
    /// stretched over the area. Points sit in the middle of the file's pixels, away from the
    /// blending at their edges.
    /// </summary>
    public double ShowsImage(Rect area, string file, int grid = 16, float tolerance = 0.08f)
    {
        var image = RL.LoadImage(file);
        try
        {
            Assert.True(image.Width > 0, $"cannot read {file}");
            int matched = 0, total = 0;
            for (var gy = 0; gy < grid; gy++)
                for (var gx = 0; gx < grid; gx++)
                {
                    int px = (2 * gx + 1) * image.Width / (2 * grid), py = (2 * gy + 1) * image.Height / (2 * grid);
                    var want = RL.GetImageColor(image, px, py);
                    var x = (int)(area.x + (px + 0.5f) * area.width / image.Width);
                    var y = (int)(area.yMax - (py + 0.5f) * area.height / image.Height);
                    var got = At(x, y);
                    total++;
                    if (Math.Abs(got.r - want.R / 255f) <= tolerance && Math.Abs(got.g - want.G / 255f) <= tolerance
                        && Math.Abs(got.b - want.B / 255f) <= tolerance) matched++;
                }
            return (double)matched / total;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>The share of pixels in <paramref name="area"/> that differ from the background.</summary>
    public double InkIn(Rect area, Color background)
    {
        var w = Math.Min((int)area.xMax, _image.Width) - Math.Max(0, (int)area.x);
        var h = Math.Min((int)area.yMax, _image.Height) - Math.Max(0, (int)area.y);
        return w <= 0 || h <= 0 ? 0 : (double)Count(area, c => c != background) / (w * h);
    }

    public void Dispose() => RL.UnloadImage(_image);
}

/// <summary>
/// A desktop test in a window: a quiet English run with memory preferences, its own data folder,
/// and the game's and the desktop's component types known to scene files.
/// </summary>
public abstract class DesktopWindowTest : IDisposable
{
    private readonly TempDataFolder _data = new();

    protected DesktopWindowTest()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        _ = typeof(Muro.GameAssembly).Assembly;
        _ = typeof(Desktop.GalleryRows).Assembly;
    }

    public void Dispose() => _data.Dispose();

    /// <summary>The UI element at "Root/child/…".</summary>
    protected static RectTransform Find(string path) =>
        SceneObject.Find(path.Split('/')[0])!.transform.Find(path[(path.IndexOf('/') + 1)..])!.GetComponent<RectTransform>()!;
}

/// <summary>
/// A window running a scene frame by frame while xdotool sends it real X events, as a person's
/// mouse and keyboard would. The frames keep running while xdotool works, so raylib polls its events.
/// </summary>
internal sealed class DrivenWindow : IDisposable
{
    public const float Frame = 1f / 60;

    private readonly string _id;

    private readonly IPlatform _headless = Platform.current;

    public DrivenWindow(Host host, int width = 1280, int height = 720)
    {
        this.host = host;
        window = new RaylibWindow(width, height);
        try
        {
            WindowFrame.Attach(window);
            Frames(3);
            _id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Sorvenhallow$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        }
        catch
        {
            // A failed start must not leave its window open under the next test's.
            Dispose();
            throw;
        }
    }

    public RaylibWindow window { get; }
    /// <summary>The host the frames run; a test that starts the program again hands over the new one.</summary>
    public Host host { get; set; }

    public void Frames(int count, string? screenshot = null)
    {
        for (var i = 0; i < count; i++) WindowFrame.Run(window, host, Frame, i == count - 1 ? screenshot : null);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; fails saying <paramref name="what"/> otherwise.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frames(1);
        Assert.True(condition(), what);
    }

    /// <summary>One more frame, kept as the screenshot <paramref name="name"/> and read back.</summary>
    public Screenshot Shoot(string name)
    {
        var path = RepoPaths.Screenshot(name);
        Frames(1, path);
        return new Screenshot(path);
    }

    /// <summary>Runs xdotool on this window (its commands after "--window ID" where they take one) while frames go on.</summary>
    public void Send(params string[] args)
    {
        var task = Task.Run(() => Xdotool(args.Select(a => a == "{window}" ? _id : a).ToArray()));
        while (!task.IsCompleted) Frames(1);
        task.GetAwaiter().GetResult();
        Frames(4);
    }

    /// <summary>Moves the pointer over the centre of a UI element (engine coordinates, y up).</summary>
    public void PointAt(RectTransform target)
    {
        var centre = target.worldRect.center;
        Send("mousemove", "--window", "{window}", ((int)centre.x).ToString(), ((int)(window.height - centre.y)).ToString());
    }

    /// <summary>A person's click: the pointer over the element, the button held a few frames, then let go.</summary>
    public void Click(RectTransform target)
    {
        PointAt(target);
        Send("mousedown", "1");
        Frames(6);
        Send("mouseup", "1");
    }

    public void Resize(int width, int height)
    {
        Send("windowsize", "{window}", width.ToString(), height.ToString());
        for (var i = 0; i < 60 && (window.width != width || window.height != height); i++) Frames(1);
        Assert.Equal((width, height), (window.width, window.height));
    }

    private static string Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish: " + string.Join(' ', args));
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {errors}");
        return output;
    }

    public void Dispose()
    {
        window.Dispose();
        Platform.current = _headless;
    }
}

/// <summary>The desktop program run as a process of its own, as a player or a script starts it.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int exitCode, string output, string errors)
    {
        /// <summary>The error lines the program wrote itself (the sound library's own notes left out).</summary>
        public string[] errorLines => errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("WARNING:", StringComparison.Ordinal)
                && !l.StartsWith("INFO:", StringComparison.Ordinal) && !l.StartsWith('['))
            .ToArray();

        public override string ToString() => $"exit code {exitCode}\n{errors}\n{output}";
    }

    /// <summary>Runs the program built beside the tests (or the copy in <paramref name="folder"/>) with the arguments.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? folder = null)
    {
        var program = Path.Combine(folder ?? AppContext.BaseDirectory, "Sorvenhallow.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = RepoPaths.root,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not stop: " + string.Join(' ', args));
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// A copy of the program with its own copy of the content beside it (which it prefers to the
    /// source tree's), so a test can break the content without touching the real one.
    /// </summary>
    public sealed class Copy : IDisposable
    {
        public Copy()
        {
            CopyTree(AppContext.BaseDirectory, folder);
            CopyTree(Application.assetsPath, assets);
        }

        public string folder { get; } = Path.Combine(Path.GetTempPath(), "sorvenhallow-copy-" + Guid.NewGuid().ToString("N"));
        public string assets => Path.Combine(folder, "assets");

        private static void CopyTree(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }

        public void Dispose()
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// The player's start of the desktop program, headless: the boot from the first scene to the main
/// menu, with one tap on "New account" and one on "Start" when the device has no account yet.
/// </summary>
internal static class DesktopBoot
{
    public const float Frame = 0.05f;

    private static readonly PointerEventData LeftClick = new(null) { button = PointerEventData.InputButton.Left };

    /// <summary>The main menu's button of that name.</summary>
    public static SceneObject MenuButton(string name) => SceneObject.Find("Canvas")!.transform.Find("Panel/Menu/" + name)!.sceneObject;

    public static void Click(SceneObject button) => ExecuteEvents.Execute(button, LeftClick, ExecuteEvents.pointerClickHandler);

    /// <summary>Steps until the condition holds; bundle files are read on a worker thread, so a frame then also lets real time pass.</summary>
    public static bool RunUntil(Host host, Func<bool> condition, int frames = 400)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            if (Muro.ComponentFinder<Muro.AssetBundleLoader>.Find().Any(l => l.isDownloading)) Thread.Sleep(2);
            host.Step(Frame);
        }
        return condition();
    }

    /// <summary>Runs the boot started by <see cref="Desktop.Program.Boot"/> to the main menu.</summary>
    public static void ToMenu(Host host)
    {
        var panel = () => EngineObject.FindObjectsOfType<Muro.NewbieLoginButton>().FirstOrDefault()?.transform.root;
        Assert.True(RunUntil(host, () => Desktop.Program.MenuReached() || panel() != null), $"neither the menu nor the login panel (in {Scenes.activeScene.name})");
        if (panel() is { } login)
        {
            Click(login.Find("Card/Choose/NewAccount")!.sceneObject);
            var success = login.Find("Card/Success")!.sceneObject;
            Assert.True(RunUntil(host, () => success.activeInHierarchy), "the new account's page did not open");
            Click(login.Find("Card/Success/Start")!.sceneObject);
        }
        Assert.True(RunUntil(host, Desktop.Program.MenuReached), $"the main menu was not reached (in {Scenes.activeScene.name})");
        host.Step(Frame);
    }

    /// <summary>From the main menu, a new game on the Normal difficulty, confirmed when a save is replaced.</summary>
    public static void NewGame(Host host)
    {
        Click(MenuButton("NewGame"));
        host.Step(Frame);
        Click(MenuButton("Normal"));
        host.Step(Frame);
        if (!Muro.SceneSwitcher.going)
        {
            Click(SceneObject.Find("Confirm")!.transform.Find("Card/Start")!.sceneObject);
            host.Step(Frame);
        }
    }
}
