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
                r.sprite = cell;
                r.color = (x + y) % 2 == 0 ? light : dark;
                o.AddComponent<BoxCollider2D>();
            }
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
