using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The opening talk scene in a window, as the desktop starts it with "--scene Dialogue_001": the speakers' portraits.</summary>
[Collection("Window")]
public sealed class DialogueWindowTests : DesktopWindowTest
{
    // Where the frame puts the portraits in a 1280 x 720 window: 420 pixels square (the picture
    // keeps its shape in the 420 x 520 slot), 80 pixels in from the edge, the slot 200 pixels up.
    internal static readonly Rect LeftPortrait = new(80, 200 + 50, 420, 420);
    internal static readonly Rect RightPortrait = new(1280 - 80 - 420, 200 + 50, 420, 420);

    internal static string PortraitFile(string speaker) => Path.Combine(Application.assetsPath, "UI", "Portraits", $"Portrait_{speaker}.png");

    [WindowFact]
    public void The_speaker_of_a_page_is_seen_in_her_portrait()
    {
        // Frame 10: on from the narration to Marta's first line, spoken from the right.
        using var shot = Screenshot.OfDesktop(new Host(), "Dialogue_001", "dialogue-portrait", 40, 10,
            () => ComponentFinder<dialogue_v2>.current!.StepNext());

        Assert.True(shot.ShowsImage(RightPortrait, PortraitFile("Marta")) > 0.9, "Marta's portrait is not in the right slot");
        Assert.True(shot.Count(RightPortrait, c => c.r > 0.95f && c.g > 0.95f && c.b > 0.95f) < 0.05 * RightPortrait.width * RightPortrait.height,
            "the right slot is a white box");
    }
}
