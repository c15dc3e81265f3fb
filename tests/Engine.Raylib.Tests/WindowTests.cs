using Raylib_cs;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>Draws into a real window and checks its screenshot. One window at a time, so one collection.</summary>
[Collection("Window")]
public class WindowTests
{
    private static readonly Color Background = Color.FromBytes(20, 24, 32);
    private static string Screenshot(string name) => Path.Combine(RepoPaths.root, "artifacts", "screenshots", name);

    [WindowFact]
    public void Rectangles_and_text_in_all_three_CJK_faces_reach_the_screenshot()
    {
        var path = Screenshot("text.png");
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
            window.FillRect(new Rect(40, 40, 200, 100), Color.red);
            window.DrawRectOutline(new Rect(260, 40, 200, 100), Color.green, 4);
            for (var i = 0; i < samples.Length; i++)
            {
                var style = new TextStyle(samples[i].script, 48, Color.white);
                var position = new Vector2(40, 180 + i * 70);
                window.text.Draw(samples[i].text, position, style);
                boxes.Add(new Rect(position.x, position.y, window.text.Measure(samples[i].text, style).x, 48));
            }
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screen(path);
        Assert.Equal(Color.red, shot.At(140, 90));
        Assert.Equal(Color.green, shot.At(261, 90));
        Assert.Equal(Background, shot.At(360, 90));
        foreach (var box in boxes)
        {
            Assert.True(box.width > 300, $"{box} is too narrow for its text");
            Assert.True(shot.InkIn(box) > 0.05, $"{box} holds almost no text pixels");
            Assert.Equal(0, shot.InkIn(new Rect(box.xMax + 2, box.y, 100, box.height)));
        }
    }

    [WindowFact]
    public void Wrapped_text_stays_inside_its_clip_box()
    {
        var path = Screenshot("clip.png");
        var box = new Rect(100, 100, 300, 90);
        using (var window = new RaylibWindow())
        {
            window.BeginFrame();
            window.Clear(Background);
            var style = new TextStyle(FontScript.TraditionalChinese, 40, Color.white) { wrap = true, clip = true, align = TextAlign.Center };
            window.text.Draw("這段文字很長，會換行，而且超出方框的部分必須被裁掉，不能畫到外面。", box, style);
            window.SaveScreenshot(path);
            window.EndFrame();
        }

        using var shot = new Screen(path);
        Assert.True(shot.InkIn(box) > 0.1);
        Assert.Equal(0, shot.InkIn(new Rect(0, box.yMax, 1280, 200)));
        Assert.Equal(0, shot.InkIn(new Rect(box.xMax, 0, 300, 400)));
    }

    [WindowFact]
    public void Textures_load_from_png_and_draw_mirrored_and_tinted()
    {
        var png = Path.Combine(Path.GetTempPath(), $"two-pixels-{Environment.ProcessId}.png");
        var image = RL.GenImageColor(2, 1, Color.red.ToRaylib());
        RL.ImageDrawPixel(ref image, 1, 0, Color.blue.ToRaylib());
        RL.ExportImage(image, png);
        RL.UnloadImage(image);
        var path = Screenshot("texture.png");
        try
        {
            using (var window = new RaylibWindow())
            {
                using var texture = window.LoadTexture(png);
                window.BeginFrame();
                window.Clear(Background);
                window.DrawTexture(texture, new Rect(0, 0, 2, 1), new Rect(100, 100, 200, 100), Color.white);
                window.DrawTexture(texture, new Rect(0, 0, 2, 1), new Rect(400, 100, 200, 100), Color.white, flipX: true);
                window.DrawTexture(texture, new Rect(0, 0, 1, 1), new Rect(700, 100, 100, 100), new Color(0.5f, 1, 1));
                // A quarter turn about its centre stands the 100 x 50 bar upright around (950, 125).
                window.DrawTexture(texture, new Rect(0, 0, 1, 1), new Rect(900, 100, 100, 50), Color.white, rotation: 90, pivot: new Vector2(50, 25));
                window.SaveScreenshot(path);
                window.EndFrame();
            }

            using var shot = new Screen(path);
            Assert.Equal(Color.red, shot.At(150, 150));
            Assert.Equal(Color.blue, shot.At(250, 150));
            Assert.Equal(Color.blue, shot.At(450, 150));
            Assert.Equal(Color.red, shot.At(550, 150));
            Assert.Equal(Color.FromBytes(128, 0, 0), shot.At(750, 150));
            Assert.Equal(Color.red, shot.At(950, 80));
            Assert.Equal(Color.red, shot.At(950, 170));
            Assert.Equal(Background, shot.At(905, 125));
        }
        finally
        {
            File.Delete(png);
        }
    }

    [WindowFact]
    public void Missing_texture_files_are_named_in_the_error()
    {
        using var window = new RaylibWindow();
        var path = Path.Combine(Path.GetTempPath(), "no-such-image.png");
        Assert.Contains(path, Assert.Throws<FileNotFoundException>(() => window.LoadTexture(path)).Message);
    }

    /// <summary>A screenshot read back for pixel checks.</summary>
    private sealed class Screen : IDisposable
    {
        private Image _image;

        public Screen(string path)
        {
            Assert.True(File.Exists(path), $"no screenshot at {path}");
            _image = RL.LoadImage(path);
        }

        public Color At(int x, int y)
        {
            var c = RL.GetImageColor(_image, x, y);
            return Color.FromBytes(c.R, c.G, c.B, c.A);
        }

        /// <summary>The share of pixels in <paramref name="area"/> that differ from the background.</summary>
        public double InkIn(Rect area)
        {
            int ink = 0, total = 0;
            for (var y = (int)area.y; y < (int)area.yMax && y < _image.Height; y++)
                for (var x = (int)area.x; x < (int)area.xMax && x < _image.Width; x++, total++)
                    if (At(x, y) != Background) ink++;
            return total == 0 ? 0 : (double)ink / total;
        }

        public void Dispose() => RL.UnloadImage(_image);
    }
}
