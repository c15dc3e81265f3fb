/*
 * Checks that queued mouse-button events reach the game at most one change per frame, so a press
 * and release arriving together are both seen. The replay tests queue events with Add, let Step
 * fill a fresh InputFrame, and read the held state back, through a Host or from the frame itself.
 * A separate test looks up two function symbols in the native Linux library.
 */
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Button events from the window replayed into frames, and the symbol lookup that finds their source.</summary>
[Collection("Window")]
public class ButtonReplayTests
{
    [Theory]
    // events per frame ("P" press, "R" release, "." none) -> held state seen per frame
    [InlineData("PR,.,.", "down,up,up")]
    [InlineData("P,.,R", "down,down,up")]
    [InlineData("PRPR,.,.,.,.", "down,up,down,up,up")]
    [InlineData("PR,PR,.,.", "down,up,down,up")]
    [InlineData("RR,P,P,R", "up,down,down,up")]
    public void Each_change_gets_a_frame_of_its_own(string frames, string expected)
    {
        var replay = new ButtonReplay();
        var seen = new List<string>();
        var host = new Host();
        var downs = 0;
        foreach (var frame in frames.Split(','))
        {
            foreach (var e in frame.Where(c => c != '.')) replay.Add(0, e == 'P');
            var input = new InputFrame();
            replay.Step(input);
            host.SetInput(input);
            host.Step(1f / 60);
            seen.Add(Input.GetMouseButton(0) ? "down" : "up");
            if (Input.GetMouseButtonDown(0)) downs++;
        }
        Assert.Equal(expected, string.Join(",", seen));
        // Pairs each expected state with the one before it, starting from up, and counts
        // up-to-down steps: "down,up,down,up,up" gives 2.
        Assert.Equal(expected.Split(',').Zip(expected.Split(',').Prepend("up")).Count(p => p is ("down", "up")), downs);
    }

    [Fact]
    public void A_runaway_device_never_leaves_more_than_a_few_changes_waiting()
    {
        var replay = new ButtonReplay();
        // Even steps press and odd ones release, so the last event, 999, is a release and the
        // button must end up.
        for (var i = 0; i < 1000; i++) replay.Add(1, i % 2 == 0);
        var held = new List<bool>();
        for (var frame = 0; frame < 20; frame++)
        {
            var input = new InputFrame();
            replay.Step(input);
            held.Add(input.buttonsHeld[1]);
        }
        // Last throws when the state never changes, so a replay that drops everything fails here
        // too.
        var lastChange = Enumerable.Range(1, held.Count - 1).Last(i => held[i] != held[i - 1]);
        Assert.InRange(lastChange, 1, 8);
        Assert.False(held[^1]);
    }

    [Fact]
    public void The_shipped_library_names_the_callback_setter_in_its_symbol_table()
    {
        var library = Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories)
            .First(f => f.Contains("linux-x64", StringComparison.Ordinal));
        var symbols = ElfSymbols.Read(File.ReadAllBytes(library), "InitWindow", "glfwSetMouseButtonCallback");
        Assert.NotNull(symbols);
        Assert.NotEqual(0ul, symbols.Value.first);
        Assert.NotEqual(0ul, symbols.Value.second);
        Assert.Equal(16, symbols.Value.secondBytes.Length);
        // 64 zero bytes lack the ELF magic number.
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(new byte[64], "a", "b"));
    }
}
