/*
 * Runs real raylib windows to check that a key pressed from outside the process reaches the game's
 * input, that windows can follow each other quickly, and that textures are uploaded and released
 * with the scenes that draw them. The tests that need a running game attach the window with
 * WindowFrame and then step a Host one frame at a time, asserting between frames. Platform.current
 * is static and shared with other tests, so those two put its earlier value back in a finally
 * block.
 */
using System.Diagnostics;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The window as the engine's platform: keys it keeps for the game, textures it lets go with their scene.</summary>
[Collection("Window")]
public class PlatformWindowTests
{
    private static readonly Color Background = Color.FromBytes(20, 24, 32);

    /// <summary>
    /// Blocks until xdotool exits or ten seconds pass, and no frame runs meanwhile. A key sent here
    /// is seen only by the frames the caller runs afterwards.
    /// </summary>
    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    [WindowFact]
    public void Escape_reaches_the_game_and_leaves_the_window_open()
    {
        Log.sink = null;
        var host = new Host();
        // Read before the window is created and attached, so the finally block restores the
        // platform that was current before the test.
        var headless = Platform.current;
        using var window = new RaylibWindow(title: "Escape test");
        WindowFrame.Attach(window);
        try
        {
            bool seen = false, closing = false;
            // The handler runs once a frame, so the result is accumulated with |=. A plain
            // assignment would lose the press on the next frame without one.
            host.pipeline.Add(FrameSlot.Update, "escape", () => seen |= Input.GetKeyDown(Key.Escape));
            void Frames(int n)
            {
                // The window reports a close request only in the frame after it came.
                for (var i = 0; i < n; i++) { WindowFrame.Run(window, host, 1f / 60); closing |= window.closeRequested; }
            }
            Frames(5);
            Xdotool("mousemove", "640", "360");
            Xdotool("keydown", "Escape");
            // The key stays down across ten frames and is released only then, so a frame has the
            // chance to poll it as pressed. The five frames after the release also give a late
            // close request time to show up in closing.
            Frames(10);
            Xdotool("keyup", "Escape");
            Frames(5);
            Assert.True(seen, "the game never saw Escape");
            Assert.False(closing);
        }
        finally { Platform.current = headless; }
    }

    /// <summary>
    /// A virtual display resets when its last client leaves and refuses connections for a moment;
    /// raylib does not survive a window library that cannot start. Each window here opens right
    /// after the last one closed, as the window tests do.
    /// </summary>
    [WindowFact]
    public void Window_after_window_opens_and_draws()
    {
        Log.sink = null;
        for (var i = 0; i < 40; i++)
        {
            using var window = new RaylibWindow(320, 200, "Again");
            window.BeginFrame();
            window.Clear(Background);
            window.EndFrame();
            Assert.Equal((320, 200), (window.width, window.height));
        }
    }

    [WindowFact]
    public void A_scenes_textures_leave_the_graphics_card_with_it_and_come_back_when_drawn_again()
    {
        Log.sink = null;
        var host = new Host();
        var headless = Platform.current;
        // Four RGBA pixels of opaque red, 16 bytes, matching the 2 x 2 size. The test holds the
        // texture itself, so the object outlives the scenes that use it.
        var texture = new Texture("red", 2, 2, null) { pixels = Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(b => b).ToArray() };
        var sprite = new Sprite("red", texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 0.02f);
        Scenes.Register("WithSprite", _ =>
        {
            new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
            new SceneObject("Sprite").AddComponent<SpriteRenderer>().sprite = sprite;
        });
        Scenes.Register("Empty", _ => { });
        using var window = new RaylibWindow(title: "Texture test");
        WindowFrame.Attach(window);
        try
        {
            Scenes.LoadSceneNow("WithSprite");
            WindowFrame.Run(window, host, 1f / 60);
            Assert.Equal(1, window.uploadedTextures);
            Assert.NotNull(texture.backendHandle);

            // LoadScene, unlike LoadSceneNow above, is followed by a single frame before the
            // checks. That one frame has to change the scene and also let the texture go.
            Scenes.LoadScene("Empty");
            WindowFrame.Run(window, host, 1f / 60);
            Assert.Equal(0, window.uploadedTextures);
            Assert.Null(texture.backendHandle);

            Scenes.LoadScene("WithSprite");
            WindowFrame.Run(window, host, 1f / 60);
            var path = RepoPaths.Screenshot("texture-again");
            WindowFrame.Run(window, host, 1f / 60, path);
            using var shot = new Screenshot(path);
            // Neither the camera nor the sprite is moved sideways, so the sprite lies at the
            // middle of the view. Red there shows that the second upload carried the pixels, not
            // just a handle.
            Assert.Equal(Color.red, shot.At(640, 360));
            Assert.Equal(1, window.uploadedTextures);
        }
        finally { Platform.current = headless; }
    }
}
