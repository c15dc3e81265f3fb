namespace Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private static int _nextHandle;

    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, bool keepAlive = false)
    {
        this.name = name;
        handle = ++_nextHandle;
        isKeepAlive = keepAlive;
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; } = true;

    /// <summary>The holder of objects kept across scene loads.</summary>
    public bool isKeepAlive { get; }

    public bool IsValid() => isLoaded;

    public SceneObject[] GetRootObjects() => roots.Where(r => !r.destroyed).ToArray();

    public override string ToString() => name;
}

/// <summary>An engine operation that completes over several frames (an asynchronous scene load).</summary>
public class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }

    /// <summary>When false, a scene load stops at 0.9 until it is set true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>A world's scenes: the active one, the holder of kept objects, pending loads and the change events.</summary>
internal sealed class SceneState
{
    public readonly List<PendingLoad> pending = new();
    public readonly List<PendingLoad> pendingBuffer = new();
    public Scene? active;
    public Scene? keepAlive;
    public Action<Scene>? sceneLoaded;
    public Action<Scene>? sceneUnloaded;
    public Action<Scene?, Scene>? activeSceneChanged;

    public void Clear()
    {
        pending.Clear();
        active = null;
        keepAlive = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }
}

/// <summary>A scene load waiting for the end of a frame; an asynchronous one reads its files meanwhile.</summary>
internal sealed class PendingLoad
{
    public required string name;
    public AsyncOperation? op;
    public Task<Action<Scene>?>? reading;
    public bool read;
}

/// <summary>
/// Scenes by name. A scene is built from the file "Scenes/&lt;name&gt;" under the content folder
/// (read by <see cref="fileReader"/>) or by a builder registered in code. Loading replaces the
/// active scene; objects kept with <see cref="KeepAlive"/> stay. An asynchronous load reads and
/// parses the scene's file on a worker thread while frames go on, then builds the objects on the
/// main thread at the end of a frame.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    private static SceneState state => World.current.scenes;

    /// <summary>
    /// Reads a scene's file (by default the XML scene file "Scenes/&lt;name&gt;.xml") and returns the
    /// step that builds its objects. The reading may run on a worker thread; the build runs on the main thread.
    /// </summary>
    public static Func<string, Action<Scene>>? fileReader { get; set; } = ContentReader.ReadScene;

    /// <summary>True when a file for a scene name exists (set together with <see cref="fileReader"/>).</summary>
    public static Func<string, bool>? fileExists { get; set; } = ContentReader.SceneFileExists;

    public static event Action<Scene>? sceneLoaded
    {
        add => state.sceneLoaded += value;
        remove => state.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => state.sceneUnloaded += value;
        remove => state.sceneUnloaded -= value;
    }

    public static event Action<Scene?, Scene>? activeSceneChanged
    {
        add => state.activeSceneChanged += value;
        remove => state.activeSceneChanged -= value;
    }

    /// <summary>The scene new objects join (an empty one exists before any load).</summary>
    public static Scene activeScene => state.active ??= new Scene("Untitled");

    internal static Scene activeSceneForNewObjects => activeScene;

    /// <summary>Registers a scene built in code for the current run: it is dropped when the world ends, so a new host starts without it.</summary>
    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    /// <summary>Drops a scene registered in code; a scene file of that name loads again. True when one was registered.</summary>
    public static bool Unregister(string name) => _builders.Remove(name);

    public static bool Exists(string name) => _builders.ContainsKey(name) || (fileExists?.Invoke(name) ?? false);

    /// <summary>Loads a scene at the end of the current frame; the next frame runs in it.</summary>
    public static void LoadScene(string name)
    {
        CheckExists(name);
        state.pending.Add(new PendingLoad { name = name });
    }

    /// <summary>
    /// Loads a scene over the coming frames. Its progress is 0 until the end of the frame, 0.5 while
    /// the file is read, 0.9 once it is read (it stays there while <see cref="AsyncOperation.allowSceneActivation"/>
    /// is false), then 1 when the scene stands.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        CheckExists(name);
        var op = new AsyncOperation();
        state.pending.Add(new PendingLoad { name = name, op = op });
        return op;
    }

    /// <summary>Loads a scene now (host start-up and tests).</summary>
    public static Scene LoadSceneNow(string name)
    {
        CheckExists(name);
        return Switch(name, null);
    }

    private static void CheckExists(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("scene name is empty", nameof(name));
        if (!Exists(name)) throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
    }

    /// <summary>Keeps an object's root alive across scene loads.</summary>
    public static void KeepAlive(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.sceneObject;
        if (so == null || so.destroyed || so.isTemplate) return;
        var root = so.transform.root.sceneObject;
        var s = state;
        s.keepAlive ??= new Scene("DontDestroyOnLoad", keepAlive: true);
        if (root.sceneRef == s.keepAlive) return;
        root.sceneRef?.roots.Remove(root);
        root.sceneRef = s.keepAlive;
        s.keepAlive.roots.Add(root);
    }

    /// <summary>Runs pending loads; called by the host at the end of each frame.</summary>
    internal static void ProcessPending()
    {
        var s = state;
        if (s.pending.Count == 0) return;
        s.pendingBuffer.Clear();
        s.pendingBuffer.AddRange(s.pending);
        foreach (var p in s.pendingBuffer)
        {
            if (p.op == null)
            {
                s.pending.Remove(p);
                Switch(p.name, null);
                continue;
            }
            if (p.reading == null)
            {
                p.reading = StartReading(p.name);
                p.op.progress = 0.5f;
                continue;
            }
            if (!p.read)
            {
                // A headless run waits for the worker here, so a load takes the same frames on every run.
                if (!p.reading.IsCompleted && World.current.framesWaitForLoads) ((IAsyncResult)p.reading).AsyncWaitHandle.WaitOne();
                if (!p.reading.IsCompleted) continue;
                p.read = true;
                p.op.progress = 0.9f;
                continue;
            }
            if (!p.op.allowSceneActivation) continue;
            s.pending.Remove(p);
            // A failed read throws here, on the main thread, as a synchronous load would.
            Switch(p.name, p.reading.GetAwaiter().GetResult());
            p.op.Complete();
        }
        s.pendingBuffer.Clear();
    }

    private static Task<Action<Scene>?> StartReading(string name)
    {
        if (_builders.ContainsKey(name)) return Task.FromResult<Action<Scene>?>(null);
        var reader = fileReader;
        if (reader == null) return Task.FromResult<Action<Scene>?>(null);
        return Task.Run<Action<Scene>?>(() => reader(name));
    }

    private static Scene Switch(string name, Action<Scene>? build)
    {
        var s = state;
        var old = s.active;
        if (old != null)
        {
            foreach (var root in old.roots.ToArray()) World.current.DestroyNow(root);
            old.roots.Clear();
            old.isLoaded = false;
            s.sceneUnloaded?.Invoke(old);
        }
        var scene = new Scene(name);
        s.active = scene;
        if (_builders.TryGetValue(name, out var builder)) builder(scene);
        else (build ?? fileReader?.Invoke(name))?.Invoke(scene);
        s.activeSceneChanged?.Invoke(old, scene);
        s.sceneLoaded?.Invoke(scene);
        if (old != null) Platform.current.SceneUnloaded(old, scene);
        return scene;
    }

    internal static void ClearBuilders() => _builders.Clear();
}
