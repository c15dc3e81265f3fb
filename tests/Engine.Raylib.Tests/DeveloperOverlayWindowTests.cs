/*
 * Feeds the developer overlay frames of known length in a real window and counts coloured pixels
 * in a screenshot of the last one. WindowFrame.Run takes the frame time as an argument, so the
 * hitch is made up and does not depend on the machine's speed.
 */
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The developer overlay in a window: a person sees the frame-time graph and a hitch in it.</summary>
[Collection("Window")]
public class DeveloperOverlayWindowTests
{
    private static readonly Color Green = Color.FromBytes(0, 255, 0), Red = Color.FromBytes(255, 0, 0);

    [WindowFact]
    public void The_open_overlay_graphs_the_frames_and_a_hitch_stands_out_in_red()
    {
        Log.sink = null;
        var host = new Host();
        // The window takes the place of the current platform, so the old one is kept here and put
        // back even when an assertion fails.
        var headless = Platform.current;
        var path = RepoPaths.Screenshot("developer-overlay");
        using (var window = new RaylibWindow(title: "Overlay test"))
        {
            WindowFrame.Attach(window);
            try
            {
                var debugger = new SceneObject("GameDebugger").AddComponent<GameDebugger>();
                WindowFrame.Run(window, host, 1f / 60);
                debugger.Show(true);
                for (var i = 0; i < 120; i++) WindowFrame.Run(window, host, 1f / 60);
                // One frame of 0.2 s among frames of 1/60 s is the hitch, and the overlay's
                // longest time must read 200.0 ms. The 40 frames after it move it away from the
                // newest edge while it stays in the graph.
                WindowFrame.Run(window, host, 0.2f);
                for (var i = 0; i < 40; i++) WindowFrame.Run(window, host, 1f / 60, i == 39 ? path : null);
                Assert.EndsWith("最長 200.0 ms", debugger.frameFigures);
            }
            finally { Platform.current = headless; }
        }

        using var shot = new Screenshot(path);
        // The graph takes the left half of the screen, under the top row of buttons.
        var graph = new Rect(0, 720 - 200, 640, 200);
        Assert.True(shot.Count(graph, c => c == Green) > 1500, "the graph's frames are missing");
        Assert.True(shot.Count(graph, c => c == Red) > 60, "the hitch is not in the graph");
        // The other half of the same strip must hold neither colour, which shows that the counts
        // above come from the graph.
        Assert.Equal(0, shot.Count(new Rect(640, 720 - 200, 640, 200), c => c == Green || c == Red));
    }
}
