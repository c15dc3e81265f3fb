using Engine;

namespace Muro;

/// <summary>Fixes the deploy platform name when its object is created (put it in the first scene).</summary>
public class AppPlatformSetter : Behaviour
{
    /// <summary>平台名。</summary>
    public AppPlatform platform;

    protected override void Awake() => AppUtility.platform = platform.ToString();
}

/// <summary>Fires <see cref="onChecked"/> at its first frame when the deploy platform is (or is not) listed.</summary>
public class AppPlatformChecker : Behaviour
{
    public bool include = true;
    public List<AppPlatform> platforms = new() { AppPlatform.Android };
    public EventBinding onChecked = new();

    protected override void Start()
    {
        var current = Enum.Parse<AppPlatform>(AppUtility.platform, ignoreCase: true);
        if (platforms.Contains(current) == include) onChecked.Invoke();
    }
}

/// <summary>Fires <see cref="onChecked"/> at its first frame when the running platform is (or is not) listed.</summary>
public class RuntimePlatformChecker : Behaviour
{
    public bool include = true;
    /// <summary>Running platform names as <see cref="Application.platform"/> gives them; by default the editors only.</summary>
    public List<string> platforms = new() { "WindowsEditor", "OSXEditor" };
    public EventBinding onChecked = new();

    protected override void Start()
    {
        if (platforms.Contains(Application.platform) == include) onChecked.Invoke();
    }
}
