/*
 * Checks what text, shapes, clips and textures look like on screen by reading pixels back from
 * saved screenshots. The drawing tests share one path: open a window, begin a frame, clear it to a
 * known background, draw, save the screenshot, end the frame, then close the window before opening
 * the shot. Pixels that differ from the background count as ink, so each such test must clear
 * first and keep its shapes apart. The last test takes no screenshot and checks the exceptions for
 * wrong use instead.
 */
using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

using Image = Raylib_cs.Image;

/// <summary>
/// Draws into a real window and checks its screenshot. One window at a time, so one collection.
/// Coordinates are the engine's: origin bottom left, y up, on a 1280 x 720 window.
/// </summary>
[Collection("Window")]
public class WindowTests
{
    private static readonly Color Background = Color.FromBytes(20, 24, 32);
    private static readonly Color Yellow = Color.FromBytes(255, 255, 0);

    [WindowFact]
    public void Rectangles_and_text_in_all_three_CJK_faces_reach_the_screenshot()
    {
        var path = RepoPaths.Screenshot("text");
        var samples = new (string text, FontScript script)[]
        {
            ("繁體中文：你好，世界？「勇者」出發！", FontScript.TraditionalChinese),
            ("简体中文：你好，世界？「勇者」出发！", FontScript.SimplifiedChinese),
            ("日本語：こんにちは、世界？「勇者」出発！", FontScript.Japanese),
            ("Latin: Sorvenhallow 0123 HP+10", FontScript.Latin),
        };
        var boxes = new List<Rect>();
        using (var window = new RaylibWindow())
        {
            window.BeginFrame();
            window.Clear(Background);
            window.FillRect(new Rect(40, 580, 200, 100), Color.red);
            window.DrawRectOutline(new Rect(260, 580, 200, 100), Color.green, 4);
            for (var i = 0; i < samples.Length; i++)
            {
                var style = new TextStyle(samples[i].script, 48, Color.white);
                // Rows start at 540, 470, 400 and 330; with text 48 high, that leaves a gap of 22
                // between neighbours.
                var topLeft = new Vector2(40, 540 - i * 70);
                window.text.Draw(samples[i].text, topLeft, style);
                // Draw takes the top left corner but Rect starts at the bottom, hence the 48 taken
                // off y. Measuring here, while the window is open, lets the checks below compare
                // the measured width with the drawn pixels.
                boxes.Add(new Rect(topLeft.x, topLeft.y - 48, window.text.Measure(samples[i].text, style).x, 48));
            }
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screenshot(path);
        Assert.Equal(Color.red, shot.At(140, 630));
        // x = 261 falls within the 4 px border that starts at 260. The next check, at the middle
        // of the same rectangle, shows that an outline leaves its inside unpainted.
        Assert.Equal(Color.green, shot.At(261, 630));
        Assert.Equal(Background, shot.At(360, 630));
        foreach (var box in boxes)
        {
            Assert.True(box.width > 300, $"{box} is too narrow for its text");
            Assert.True(shot.InkIn(box, Background) > 0.05, $"{box} holds almost no text pixels");
            // The strip begins 2 px past the measured width. Ink there would mean that Measure
            // reports less than Draw covers.
            Assert.Equal(0, shot.InkIn(new Rect(box.xMax + 2, box.y, 100, box.height), Background));
        }
    }

    [WindowFact]
    public void An_ellipsis_in_English_looks_like_three_full_stops_and_curly_quotes_sit_close()
    {
        var path = RepoPaths.Screenshot("text-ellipsis");
        var style = new TextStyle(FontScript.Latin, 48, Color.white);
        Rect ellipsis, stops;
        using (var window = new RaylibWindow())
        {
            window.BeginFrame();
            window.Clear(Background);
            window.text.Draw("Wait\u2026 then go", new Vector2(40, 500), style);
            window.text.Draw("Wait... then go", new Vector2(40, 400), style);
            window.text.Draw("She said \u201Cdon\u2019t\u201D and went", new Vector2(40, 300), style);
            var quoted = window.text.Measure("She said \u201Cdon\u2019t\u201D and went", style).x;
            // The three curly marks together may add less than one font size, 48 px, over their
            // straight forms. Marks set as wide as a CJK glyph would break this limit.
            Assert.True(quoted < window.text.Measure("She said \"don't\" and went", style).x + 48, $"quoted text {quoted} px wide");
            ellipsis = new Rect(40, 500 - 48, window.text.Measure("Wait\u2026 then go", style).x, 48);
            stops = new Rect(40, 400 - 48, window.text.Measure("Wait... then go", style).x, 48);
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screenshot(path);
        // Equal widths come first, because the loop below walks both boxes with the width of one.
        Assert.Equal(stops.width, ellipsis.width);
        Assert.True(shot.InkIn(ellipsis, Background) > 0.05, $"{ellipsis} holds almost no text pixels");
        var differing = 0;
        for (var y = 0; y < 48; y++)
            for (var x = 0; x < (int)stops.width; x++)
                if (shot.At(40 + x, (int)stops.y + y) != shot.At(40 + x, (int)ellipsis.y + y)) differing++;
        Assert.Equal(0, differing);
    }

    [WindowFact]
    public void Text_and_shapes_stay_inside_their_clips()
    {
        var path = RepoPaths.Screenshot("clip");
        var box = new Rect(100, 500, 300, 90);
        using (var window = new RaylibWindow())
        {
            window.BeginFrame();
            window.Clear(Background);
            var style = new TextStyle(FontScript.TraditionalChinese, 40, Color.white) { wrap = true, clip = true, align = TextAlign.Center };
            window.text.Draw("這段文字很長，會換行，而且超出方框的部分必須被裁掉，不能畫到外面。", box, style);
            window.PushClip(new Rect(600, 100, 100, 100));
            // Nested clips intersect: 600 to 700 and 650 to 850 leave x from 650 to 700, and
            // likewise y from 150 to 200. The fill covers the whole window, so only the clips can
            // limit it.
            window.PushClip(new Rect(650, 150, 200, 200));
            window.FillRect(new Rect(0, 0, 1280, 720), Yellow);
            window.PopClip();
            window.PopClip();
            window.FillRect(new Rect(900, 100, 50, 50), Color.blue);
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screenshot(path);
        Assert.True(shot.InkIn(box, Background) > 0.1);
        // The band from y = 300 up to the box's lower edge at 500 catches lines that spill out
        // below. It stays above the shapes drawn for the clip test, which end at y = 200.
        Assert.Equal(0, shot.InkIn(new Rect(0, 300, 1280, box.y - 300), Background));
        Assert.Equal(0, shot.InkIn(new Rect(box.xMax, 300, 150, 420), Background));
        Assert.Equal(Yellow, shot.At(675, 175));
        Assert.Equal(Background, shot.At(625, 125));   // inside the outer clip only
        Assert.Equal(Background, shot.At(720, 175));   // inside the inner clip only
        Assert.Equal(Color.blue, shot.At(925, 125));   // drawn after both clips were popped
    }

    [WindowFact]
    public void Textures_draw_mirrored_tinted_and_turned_counter_clockwise()
    {
        // The process id in the name keeps test runs in separate processes from overwriting each
        // other's picture.
        var png = Path.Combine(Path.GetTempPath(), $"two-pixels-{Environment.ProcessId}.png");
        var image = RL.GenImageColor(2, 1, Color.red.ToRaylib());
        RL.ImageDrawPixel(ref image, 1, 0, Color.blue.ToRaylib());
        RL.ExportImage(image, png);
        RL.UnloadImage(image);
        var path = RepoPaths.Screenshot("texture");
        try
        {
            var fromPng = Texture.LoadPng(png, "two-pixels");
            var fromPixels = new Texture("red-blue", 2, 1, null) { pixels = new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 } };
            var whole = new Rect(0, 0, 2, 1);
            using (var window = new RaylibWindow())
            {
                window.BeginFrame();
                window.Clear(Background);
                // Two source pixels are stretched over 200, so red covers x from 100 to 200 and
                // blue from 200 to 300. The flipped copy at 400 must show them the other way
                // round.
                window.DrawTexture(fromPng, whole, new Rect(100, 500, 200, 100), Vector2.zero, 0, Color.white);
                window.DrawTexture(fromPixels, whole, new Rect(400, 500, 200, 100), Vector2.zero, 0, Color.white, flipX: true);
                // The source rectangle picks the red pixel alone. The tint multiplies it: 255 *
                // 0.5 = 127.5, which must come out as 128, while green and blue stay 0.
                window.DrawTexture(fromPixels, new Rect(0, 0, 1, 1), new Rect(700, 500, 100, 100), Vector2.zero, 0, new Color(0.5f, 1, 1));
                // A quarter turn about its centre stands the bar upright around (950, 325), its red end down.
                window.DrawTexture(fromPixels, whole, new Rect(900, 300, 100, 50), new Vector2(0.5f, 0.5f), 90, Color.white);
                window.SaveScreenshot(path);
                window.EndFrame();
            }
            // Drawing needs a backend handle, and closing the window must clear it, so this check
            // stands after the using block.
            Assert.Null(fromPixels.backendHandle);

            using var shot = new Screenshot(path);
            Assert.Equal(Color.red, shot.At(150, 550));
            Assert.Equal(Color.blue, shot.At(250, 550));
            Assert.Equal(Color.blue, shot.At(450, 550));
            Assert.Equal(Color.red, shot.At(550, 550));
            Assert.Equal(Color.FromBytes(128, 0, 0), shot.At(750, 550));
            Assert.Equal(Color.red, shot.At(950, 285));
            Assert.Equal(Color.blue, shot.At(950, 365));
            // This point lay inside the bar before the turn. Turned, the bar spans x from 925 to
            // 975, so background must show here.
            Assert.Equal(Background, shot.At(905, 325));
        }
        finally
        {
            File.Delete(png);
        }
    }

    [WindowFact]
    public void Unbalanced_clips_and_broken_textures_are_errors()
    {
        using var window = new RaylibWindow();
        window.BeginFrame();
        Assert.Throws<InvalidOperationException>(window.PopClip);
        // Creating a texture from undecodable bytes does not throw; the error comes when it is
        // drawn, and its message must carry the path given here.
        var broken = new Texture("broken", 4, 4, new byte[] { 1, 2, 3 }, "broken.png");
        var error = Assert.Throws<InvalidDataException>(() => window.DrawTexture(broken, new Rect(0, 0, 4, 4), new Rect(0, 0, 4, 4), Vector2.zero, 0, Color.white));
        Assert.Contains("broken.png", error.Message);
        window.EndFrame();
    }
}
