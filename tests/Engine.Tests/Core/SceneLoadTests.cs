/*
 * Checks that Scenes.LoadSceneAsync reads a scene file on a worker thread and builds the scene on
 * the main one. HeldReader replaces the static file hooks of Scenes with a reader that blocks
 * until release is set, so a test can look at the operation while the read is still going on. With
 * a clock given to the Host, frames carry on during the read; without one, the load takes a fixed
 * number of frames and a step waits for the worker. The last test reads real files instead.
 */
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class SceneLoadTests
{
    /// <summary>Swaps the scene file reader for one the test holds back, and puts the old one back after.</summary>
    private sealed class HeldReader : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the hooks as they were
        /// before the swap.
        /// </summary>
        private readonly Func<string, Action<Scene>>? _previous = Scenes.fileReader;
        private readonly Func<string, bool>? _previousExists = Scenes.fileExists;
        public readonly ManualResetEventSlim release = new(false);
        /// <summary>
        /// Written by the two halves of the load; the test reads them only once the operation is
        /// done.
        /// </summary>
        public int readThread, buildThread;

        public HeldReader()
        {
            Scenes.fileExists = name => name == "Battle";
            Scenes.fileReader = name =>
            {
                readThread = Environment.CurrentManagedThreadId;
                release.Wait(TimeSpan.FromSeconds(30));
                // The reader hands back the building as a delegate instead of making objects
                // itself, so it can run later on another thread.
                return scene =>
                {
                    buildThread = Environment.CurrentManagedThreadId;
                    new SceneObject("Board");
                };
            };
        }

        public void Dispose()
        {
            // Lets a worker that is still waiting go, even when a failed assert ended the test
            // early.
            release.Set();
            Scenes.fileReader = _previous;
            Scenes.fileExists = _previousExists;
        }
    }

    [Fact]
    public void With_a_real_clock_frames_go_on_while_the_file_is_read_off_the_main_thread_and_the_scene_is_built_on_it()
    {
        Log.sink = null;
        var host = new Host(new ManualClock());
        using var reader = new HeldReader();
        var op = Scenes.LoadSceneAsync("Battle");
        var frames = 0;
        for (; frames < 20; frames++) host.Step(1f / 60);
        Assert.Equal(0.5f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal(20, Time.frameCount);

        reader.release.Set();
        // The worker finishes in its own time: frames go on, each giving it a moment, within a bound.
        Assert.True(host.RunUntil(() => { Thread.Sleep(1); return op.isDone; }, 5000));
        Assert.Equal("Battle", Scenes.activeScene.name);
        Assert.NotNull(SceneObject.Find("Board"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, reader.readThread);
        Assert.Equal(Environment.CurrentManagedThreadId, reader.buildThread);
    }

    [Fact]
    public void A_headless_run_takes_the_same_frames_for_a_load_however_slow_the_read()
    {
        Log.sink = null;
        var host = new Host();
        using var reader = new HeldReader();
        var op = Scenes.LoadSceneAsync("Battle");
        host.Step(1f / 60);
        // The release comes from a pool thread because the next Step is expected to block this one
        // until the read is over.
        ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(200); reader.release.Set(); });
        host.Step(1f / 60);
        Assert.Equal(0.9f, op.progress);
        host.Step(1f / 60);
        Assert.True(op.isDone);
    }

    [Fact]
    public void A_scene_file_is_read_by_a_worker_and_a_fault_in_it_reaches_the_main_thread_naming_the_file()
    {
        using var content = new TempContent();
        content.Write("Scenes/Good.xml", $"<Scene format=\"{ContentReader.Format}\"><Object name=\"Cell\"/></Scene>");
        // The Scene and Object elements are left unclosed, so the text is not well-formed XML.
        content.Write("Scenes/Bad.xml", $"<Scene format=\"{ContentReader.Format}\"><Object name=\"Cell\">");
        var op = Scenes.LoadSceneAsync("Good");
        Assert.True(content.host.RunUntil(() => op.isDone, 10));
        Assert.NotNull(SceneObject.Find("Cell"));

        Scenes.LoadSceneAsync("Bad");
        // The load call above must not throw; the fault comes out of the frames run here.
        var error = Assert.Throws<ContentException>(() => content.host.Run(0.1f));
        Assert.Contains("Bad.xml", error.Message);
    }
}
