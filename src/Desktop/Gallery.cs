using System.Collections;
using Engine;

namespace Desktop;

/// <summary>Lays the gallery's board: one tinted cell sprite per board cell, x 8..13 and y 8..15.</summary>
public sealed class GalleryBoard : Behaviour
{
    public Sprite? cell;
    public Color light = Color.white;
    public Color dark = Color.gray;

    protected override void Awake()
    {
        for (var x = 8; x < 14; x++)
            for (var y = 8; y < 16; y++)
            {
                var o = new SceneObject($"Cell {x},{y}");
                o.transform.SetParent(transform, false);
                o.transform.position = new Vector3(x, y, 1);
                var r = o.AddComponent<SpriteRenderer>();
                r.sortingLayer = "Board";
                r.sprite = cell;
                r.color = (x + y) % 2 == 0 ? light : dark;
                o.AddComponent<BoxCollider2D>();
            }
    }
}

/// <summary>
/// Walks its object from cell to cell of the gallery board along a route, round and round: a pause
/// on each cell, then a tween to the next while the body hops.
/// </summary>
public sealed class GalleryWalker : Behaviour
{
    /// <summary>Board cells (x, y), visited in order; the last leads back to the first.</summary>
    public Vector2[] route = Array.Empty<Vector2>();
    public float stepTime = 0.6f;
    public float pause = 0.5f;
    public float hop = 0.12f;
    public Transform? body;

    protected override void Awake()
    {
        if (route.Length > 0) transform.position = Cell(0);
    }

    protected override void Start()
    {
        if (route.Length > 1) StartRoutine(Walk());
    }

    private Vector3 Cell(int i) => new(route[i % route.Length].x, route[i % route.Length].y, transform.position.z);

    private IEnumerator Walk()
    {
        for (var i = 1; ; i++)
        {
            yield return new WaitForSeconds(pause);
            if (body != null) StartRoutine(Hop(body));
            yield return transform.MoveTo(Cell(i), stepTime, Ease.InOutSine, owner: this);
        }
    }

    private IEnumerator Hop(Transform b)
    {
        var rest = b.localPosition;
        yield return b.MoveLocalTo(rest + new Vector3(0, hop, 0), stepTime / 2, Ease.OutQuad, owner: this);
        yield return b.MoveLocalTo(rest, stepTime / 2, Ease.InQuad, owner: this);
    }
}

/// <summary>Fills a pooled list with numbered rows (from 1): only the rows in view exist, showing the number in the row's text.</summary>
public sealed class GalleryRows : Behaviour
{
    public SceneObject? row;
    public int count = 1000;

    protected override void Start()
    {
        var filler = GetComponent<Muro.ScrollPoolFiller>();
        if (row == null || filler == null) return;
        filler.prefab = row.GetComponent<LayoutElement>();
        filler.filler = (copy, index) =>
        {
            copy.name = $"Row {index + 1}";
            var label = copy.GetComponentInChildren<Text>();
            if (label != null) label.text = $"Row {index + 1} · 第 {index + 1} 列";
        };
        filler.Fill(count);
    }
}

/// <summary>Flips one bool of an animator (the gallery's information panel opens and closes on it).</summary>
public sealed class GalleryAnimatorSwitch : Behaviour
{
    public Animator? animator;
    public string parameter = "";

    public void Flip()
    {
        if (animator != null) animator.SetBool(parameter, !animator.GetBool(parameter));
    }
}

/// <summary>Starts and stops the gallery's music loop on a toggle, fading both ways.</summary>
public sealed class GalleryMusic : Behaviour
{
    public MusicPlayer? player;
    public AudioClip? music;
    public float fade = 0.5f;

    public void Play(bool on)
    {
        if (player == null || music == null) return;
        if (on) player.Play(music, fade);
        else player.FadeOut(fade);
    }
}
