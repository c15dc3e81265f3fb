using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>
/// The battle scene's cancel area: on while a target pick or a unit's drag is under way, it tells
/// whether the pointer is off the board, where a release cancels. Its animator shows "Normal"
/// while on, "Pressed" while the pointer is off the board, "Disabled" while off.
/// </summary>
public class CancelArea : Behaviour
{
    public const string _SHOW = "Normal";
    public const string _OVER = "Pressed";
    public const string _HIDE = "Disabled";

    /// <summary>The pointer is off the board: a release now cancels.</summary>
    public bool isInside { get; private set; }

    // Off until a checker or a dragged unit switches it on.
    protected override void Awake() => enabled = false;

    protected override void OnEnable()
    {
        isInside = false;
        Play(_SHOW);
    }

    protected override void OnDisable()
    {
        isInside = false;
        Play(_HIDE);
    }

    protected override void Update()
    {
        var inside = !MapUtility.IsInside(MapUtility.GetCursor());
        if (inside == isInside) return;
        isInside = inside;
        Play(inside ? _OVER : _SHOW);
    }

    private void Play(string state) => GetComponent<Animator>()?.Play(state);
}
