/*
 * Supplies the component, settings and record types that the test content files name, with fields
 * of many kinds for a file to set. The field initializers matter as much as the types, because a
 * value equal to its initializer is what the canonical text leaves out. Hit, Say and the Awake and
 * OnEnable hooks add a line to the static Log, which makes calls and their order visible.
 */
namespace Engine.Tests.Content;

// Component and record types named by the test content files.

public enum ProbeKind { None, Fire, Ice }

[Flags]
public enum ProbeFlags { None = 0, Fly = 1, Swim = 2 }

[Serializable]
public class ProbeStats
{
    public int strength = 1;
    public int health = 1;
    public List<string> notes = new();
}

public struct ProbeCell
{
    public int x;
    public int y;
}

public class NotARecord
{
    public int value;
}

public sealed class ProbeUnit : Behaviour
{
    /// <summary>
    /// Shared by all instances and kept between tests, so a test that relies on its content has to
    /// clear it first.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// The canonical text lists fields in declaration order, so moving one changes the outputs
    /// expected in ContentWriterTests.
    /// </summary>
    public int count;
    public long big;
    public float speed;
    public double ratio;
    public string title = "";
    public bool alive;
    public ProbeKind kind;
    public ProbeFlags flags;
    public Vector2 offset;
    public Vector3 spot;
    public Quaternion turn = Quaternion.identity;
    public Color tint;
    public Color shade;
    public Rect area;
    public int[] numbers = Array.Empty<int>();
    public List<string> words = new();
    public ProbeStats stats = new();
    public List<ProbeStats> party = new();
    public ProbeCell cell;
    public NotARecord? plain;
    public SceneObject? friend;
    public Transform? friendTransform;
    public ProbeUnit? partner;
    public TextAsset? text;
    public ProbeUnit? spawn;
    public ProbeSettings? settings;
    public EventBinding onHit = new();
    public EventBinding<int> onScore = new();
#pragma warning disable CS0649 // set by content files through reflection
    /// <summary>
    /// Private but marked, in contrast to the unmarked field below it; the getters let tests see
    /// both.
    /// </summary>
    [SerializeField] private int secret;
    private int hidden;
#pragma warning restore CS0649
    [NonSerializedField] public int skipped;

    public int Secret => secret;
    public int Hidden => hidden;

    protected override void Awake() => Log.Add($"{name}.Awake partner={(partner?.name ?? "-")}");
    protected override void OnEnable() => Log.Add($"{name}.OnEnable");

    public void Hit() => Log.Add($"{name}.Hit");
    public void Add(int amount) => count += amount;
    public void Say(string what) => Log.Add($"{name}.Say {what}");
    public void Fail() => throw new InvalidOperationException("boom");
}

public sealed class ProbeLabel : Component
{
    public string text = "";
}

public class ProbeSettings : SettingsAsset
{
    public float enemyFactor = 1f;
    public float damageFactor = 1f;
    public int[] qualities = { 1, 2, 3, 4, 5, 6 };
    public ProbeKind kind;
}

public sealed class OtherSettings : SettingsAsset { }
