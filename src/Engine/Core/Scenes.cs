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

/// <summary>
/// Scenes by name. A scene is built from the file "Scenes/&lt;name&gt;" under the content folder
/// (read by <see cref="fileLoader"/>) or by a builder registered in code. Loading replaces the
/// active scene; objects kept with <see cref="KeepAlive"/> stay.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private static readonly List<PendingLoad> _pending = new();
    private static Scene? _active;
    private static Scene? _keepAlive;

    private sealed class PendingLoad
    {
        public required string name;
        public AsyncOperation? op;
        public int framesLeft;
    }

    /// <summary>Builds a scene's objects from its file (by default the XML scene file "Scenes/&lt;name&gt;.xml").</summary>
    public static Action<string, Scene>? fileLoader { get; set; } = ContentReader.LoadScene;

    /// <summary>True when a file for a scene name exists (set together with <see cref="fileLoader"/>).</summary>
    public static Func<string, bool>? fileExists { get; set; } = ContentReader.SceneFileExists;

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene?, Scene>? activeSceneChanged;

    /// <summary>The scene new objects join (an empty one exists before any load).</summary>
    public static Scene activeScene => _active ??= new Scene("Untitled");

    internal static Scene activeSceneForNewObjects => activeScene;

    /// <summary>Registers a scene built in code.</summary>
    public static void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public static bool Exists(string name) => _builders.ContainsKey(name) || (fileExists?.Invoke(name) ?? false);

    /// <summary>Loads a scene at the end of the current frame; the next frame runs in it.</summary>
    public static void LoadScene(string name)
    {
        CheckExists(name);
        _pending.Add(new PendingLoad { name = name });
    }

    /// <summary>Loads a scene over the coming frames; the operation reports progress and done.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        CheckExists(name);
        var op = new AsyncOperation();
        _pending.Add(new PendingLoad { name = name, op = op, framesLeft = 2 });
        return op;
    }

    /// <summary>Loads a scene now (host start-up and tests).</summary>
    public static Scene LoadSceneNow(string name)
    {
        CheckExists(name);
        return Switch(name);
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
        _keepAlive ??= new Scene("DontDestroyOnLoad", keepAlive: true);
        if (root.sceneRef == _keepAlive) return;
        root.sceneRef?.roots.Remove(root);
        root.sceneRef = _keepAlive;
        _keepAlive.roots.Add(root);
    }

    /// <summary>Runs pending loads; called by the host at the end of each frame.</summary>
    internal static void ProcessPending()
    {
        if (_pending.Count == 0) return;
        foreach (var p in _pending.ToArray())
        {
            if (p.op == null)
            {
                _pending.Remove(p);
                Switch(p.name);
                continue;
            }
            if (p.framesLeft > 0)
            {
                p.framesLeft--;
                p.op.progress = p.framesLeft == 0 ? 0.9f : 0.5f;
                continue;
            }
            if (!p.op.allowSceneActivation) { p.op.progress = 0.9f; continue; }
            _pending.Remove(p);
            Switch(p.name);
            p.op.Complete();
        }
    }

    private static Scene Switch(string name)
    {
        var old = _active;
        if (old != null)
        {
            foreach (var root in old.roots.ToArray()) World.DestroyNow(root);
            old.roots.Clear();
            old.isLoaded = false;
            sceneUnloaded?.Invoke(old);
        }
        var scene = new Scene(name);
        _active = scene;
        if (_builders.TryGetValue(name, out var build)) build(scene);
        else fileLoader?.Invoke(name, scene);
        activeSceneChanged?.Invoke(old, scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Forgets scenes, pending loads and kept objects (tests).</summary>
    internal static void Reset()
    {
        _pending.Clear();
        _active = null;
        _keepAlive = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
    }

    internal static void ClearBuilders() => _builders.Clear();
}
