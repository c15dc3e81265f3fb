using Engine;
using Muro;

namespace Desktop;

/// <summary>Tints the radio buttons of its group by their highlight after every selection notice.</summary>
public sealed class GalleryRadioTint : Behaviour
{
    public Color normal = Color.gray;
    public Color highlight = Color.white;

    protected override void OnEnable() => RadioButton.onHighlight += Show;
    protected override void OnDisable() => RadioButton.onHighlight -= Show;
    protected override void Start()
    {
        // Select the first member in code, as screens do, when nothing is selected yet.
        if (RadioButton.GetSelected(transform) == null) RadioButton.GetSiblings(transform).FirstOrDefault()?.OnPointerClick(null);
        Show();
    }

    private void Show()
    {
        foreach (var radio in RadioButton.GetSiblings(transform))
            if (radio.GetComponent<Image>() is { } image) image.color = radio.isHighlight ? highlight : normal;
    }
}

/// <summary>
/// Moves its children in circles round its position, runs a lightning line through them every
/// frame and sends a chain of sparks along them every <see cref="interval"/> seconds.
/// </summary>
public sealed class GalleryChain : Behaviour
{
    public LightingEffect? lightning;
    /// <summary>An inactive chain effect: each round plays a copy of it.</summary>
    public SceneObject? spark;
    public float interval = 1.5f;
    private float _next;
    private Vector3[] _points = [];

    protected override void Update()
    {
        // The effects copy what they are given, so one buffer serves every frame.
        if (_points.Length != transform.childCount) _points = new Vector3[transform.childCount];
        var points = _points;
        var centre = transform.position;
        for (var i = 0; i < points.Length; i++)
        {
            var radius = 1.2f + 0.8f * i;
            var angle = Time.time * (0.9f - 0.25f * i) + i * 2.1f;
            var child = transform.GetChild(i);
            child.position = centre + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, -0.5f);
            points[i] = child.position;
        }
        lightning?.SetPositions(points);
        if (spark == null || points.Length == 0 || Time.time < _next) return;
        _next = Time.time + interval;
        var chain = Instantiate(spark);
        chain.SetActive(true);
        chain.GetComponent<ChainEffect>()?.SetPositions(points);
    }
}

/// <summary>A spark that shrinks away and goes after <see cref="life"/> seconds.</summary>
public sealed class GallerySpark : Behaviour
{
    public float life = 0.6f;
    private float _age;
    private Vector3 _scale;

    protected override void Start()
    {
        _scale = transform.localScale;
        Destroy(sceneObject, life);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        transform.localScale = _scale * MathF.Max(0, 1 - _age / life);
    }
}
