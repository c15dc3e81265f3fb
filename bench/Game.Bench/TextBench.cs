using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Game.Bench;

/// <summary>
/// Drawing 2,000 different CJK characters (40 lines of 50, 20 px, the Traditional Chinese face)
/// in a window: through the game's glyph cache once every glyph is cached, through a fresh cache
/// that rasterises and uploads each glyph on first sight (the first text of a language), and
/// through raylib's own DrawTextEx on the same face loaded with every character it holds (what
/// the game's texts would need) and with only these 2,000. Each operation draws the whole text
/// and flushes raylib's batch; times are per glyph. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public unsafe class TextBench
{
    public const int Glyphs = 2000;
    private const int Columns = 50;
    private const int Size = 20;

    private RaylibWindow _window = null!;
    private string[] _lines = [];
    private nint[] _utf8Lines = [];
    private Raylib_cs.Font _fullFace;
    private Raylib_cs.Font _textOnly;
    private readonly TextStyle _style = new(FontScript.TraditionalChinese, Size, Color.white);

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("TextBench draws in a window: run it under xvfb-run (see bench/README.md)");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        _window = new RaylibWindow(1280, 720, "TextBench", targetFps: 0);

        var path = Path.Combine(Application.assetsPath, "fonts", FontFace.FileName(FontScript.TraditionalChinese));
        var held = OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(path), path).Order().ToArray();
        var ideographs = held.Where(c => c is >= 0x4E00 and <= 0x9FFF).ToArray();
        // Spread over the whole block, so raylib's search meets early and late glyphs alike.
        var text = Enumerable.Range(0, Glyphs).Select(i => ideographs[(int)((long)i * ideographs.Length / Glyphs)]).ToArray();
        _lines = text.Chunk(Columns).Select(line => string.Concat(line.Select(char.ConvertFromUtf32))).ToArray();
        _utf8Lines = _lines.Select(ToUtf8).ToArray();
        _fullFace = LoadFont(path, held);
        _textOnly = LoadFont(path, text);

        // Fill the cache and upload its pages: the warm case draws from it.
        RL.BeginDrawing();
        DrawCached(_window.text);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RL.EndDrawing();
        RL.UnloadFont(_fullFace);
        RL.UnloadFont(_textOnly);
        foreach (var line in _utf8Lines) Marshal.FreeHGlobal(line);
        _window.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Glyphs, Baseline = true)]
    public void GlyphCache() => DrawCached(_window.text);

    [Benchmark(OperationsPerInvoke = Glyphs)]
    public void GlyphCacheFirstSight()
    {
        using var fresh = new RaylibTextRenderer(() => _window.height);
        DrawCached(fresh);
    }

    [Benchmark(OperationsPerInvoke = Glyphs)]
    public void DrawTextExWholeFace() => DrawRaylib(_fullFace);

    [Benchmark(OperationsPerInvoke = Glyphs)]
    public void DrawTextExTheseGlyphs() => DrawRaylib(_textOnly);

    private void DrawCached(RaylibTextRenderer renderer)
    {
        for (var i = 0; i < _lines.Length; i++)
            renderer.Draw(_lines[i], new Vector2(20, 700 - i * Size), _style);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    private void DrawRaylib(Raylib_cs.Font font)
    {
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (var i = 0; i < _utf8Lines.Length; i++)
            RL.DrawTextEx(font, (sbyte*)_utf8Lines[i], new System.Numerics.Vector2(20, 20 + i * Size), Size, 0, white);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    private static Raylib_cs.Font LoadFont(string path, int[] codepoints)
    {
        var file = ToUtf8(path);
        try
        {
            fixed (int* points = codepoints) return RL.LoadFontEx((sbyte*)file, Size, points, codepoints.Length);
        }
        finally { Marshal.FreeHGlobal(file); }
    }

    // Encoded once, as a caller that cared would: DrawTextEx's string overload encodes on every call.
    private static nint ToUtf8(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return memory;
    }
}
