/*
 * Checks two lookups that must hold across frames and scene loads: a finder that searches again
 * while it has no instance, and a holder that registers the root above it. The constructor starts
 * a fresh Host and records the log, then the tests drive frames by hand with Host.Step. Dispose
 * unsubscribes, because Log.messageReceived is static and would keep feeding a finished test's
 * list.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

public class Lonely : Behaviour { }

[Collection("engine")]
public class DontDestroyHolderTests : IDisposable
{
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added.
    /// </summary>
    private readonly LogCallback _onLog;
    private readonly Host _host;
    private readonly List<(string text, LogType type)> _log = new();

    public DontDestroyHolderTests()
    {
        Log.sink = null;
        _host = new Host();
        _onLog = (text, _, type) => _log.Add((text, type));
        Log.messageReceived += _onLog;
    }

    public void Dispose() => Log.messageReceived -= _onLog;

    [Fact]
    public void Every_read_without_an_instance_searches_again_and_warns()
    {
        Assert.Null(ComponentFinder<Lonely>.current);
        Assert.Null(ComponentFinder<Lonely>.current);
        Assert.Equal(2, _log.Count(l => l == ("未找到場景組件：Game.Tests.Framework.Core.Lonely", LogType.Warning)));
        var found = new SceneObject("late").AddComponent<Lonely>();
        Assert.Same(found, ComponentFinder<Lonely>.current);
    }

    [Fact]
    public void A_holder_keeps_its_root_from_its_first_frame()
    {
        Scenes.Register("next", _ => { });
        var root = new SceneObject("GameManager");
        var child = new SceneObject("panel");
        child.transform.SetParent(root.transform);
        var holder = child.AddComponent<DontDestroyHolder>();
        var marked = root.AddComponent<Single>();
        // Adding the holder registers nothing yet. The next Step does, and it registers the root
        // although the holder sits on the child.
        Assert.False(DontDestroyHolder.Contains(root));
        _host.Step(0.1f);
        Assert.True(DontDestroyHolder.Contains(root));

        Scenes.LoadScene("next");
        _host.Step(0.1f);
        Assert.Contains(marked, ComponentFinder<IMarker>.Find());

        // Destroying the holder's own object leaves the kept root registered.
        holder.Destroy();
        _host.Step(0.1f);
        Assert.False(DontDestroyHolder.Contains(child));
        Assert.True(DontDestroyHolder.Contains(root));
        Assert.Contains(marked, ComponentFinder<IMarker>.Find());
    }
}
