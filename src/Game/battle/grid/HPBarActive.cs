using System.Collections;
using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// A unit panel's HP bar: the filled image on its object grows or shrinks to HP ÷ MaxHP over
/// <see cref="curve"/>, in the sprite of the unit's side (player, enemy, or an ally the AI plays).
/// </summary>
public class HPBarActive : Behaviour, IRoleView
{
    public Sprite? player;
    public Sprite? enemy;
    public Sprite? npc;

    /// <summary>Each fill starts from an empty bar instead of the fill shown.</summary>
    public bool reset;

    /// <summary>The timing of a fill, from its start (0) to its target (1).</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f));

    private Image? _image;
    private Routine? _fill;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        var fallback = _image?.sprite ?? player ?? enemy ?? npc;
        player ??= fallback;
        enemy ??= fallback;
        npc ??= fallback;
    }

    /// <summary>Shows <paramref name="role"/>'s side and moves the fill to its HP ratio; no role, no change.</summary>
    public void UpdateView(PropertyBasic role)
    {
        if (role == null || _image == null) return;
        _image.sprite = MapUtility.IsEnemy(SceneObject.Find(role.Name1 ?? "")) ? enemy : role.AutoActiveFlag1 ? npc : player;
        if (_fill != null) StopRoutine(_fill);
        _fill = null;
        // A record without MaxHP shows an empty bar rather than no number at all.
        var amount = role.MaxHP1 > 0 ? (float)role.HP1 / role.MaxHP1 : 0f;
        if (sceneObject.activeInHierarchy) _fill = StartRoutine(WaitAnimate(amount));
        else _image.fillAmount = amount;
    }

    /// <summary>Plays the fill from the bar's fill (or empty, with <see cref="reset"/>) to <paramref name="amount"/>.</summary>
    public IEnumerator WaitAnimate(float amount)
    {
        var image = _image!;
        var from = reset ? 0f : image.fillAmount;
        yield return curve.WaitEvaluate(v => image.fillAmount = from + (amount - from) * v, true, 1f);
        image.fillAmount = amount;
        _fill = null;
    }
}
