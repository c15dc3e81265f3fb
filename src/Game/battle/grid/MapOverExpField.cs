using System.Collections;
using System.Globalization;
using Engine;
using Muro;
using PropertyData;

/// <summary>
/// A result-screen row of one member's experience: head picture, the level before and after the
/// gain and the bar of the progress within the level. After <see cref="delay"/> the bar fills
/// level by level, one <see cref="curve"/> per whole level, empties at every level boundary and
/// fires "LevelUp" after each stretch of a row whose level changed.
/// </summary>
public class MapOverExpField : Behaviour
{
    public const string NO_ONE = "NoOne", NORMAL_STATUS = "NormalStatus", LEVEL_UP = "LevelUp";

    public Image? head;
    public Text? oldLevel;
    public Text? newLevel;
    public Image? expBar;

    /// <summary>Seconds of game time before the bar starts moving.</summary>
    public float delay = 3f;

    /// <summary>The timing of one whole level's fill.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f));

    /// <summary>False hides the row (a stage that shows no experience at settlement).</summary>
    public bool show = true;

    private PropertyBasic? _role;
    private float _oldNormal;
    private float _newNormal;
    private Animator? _animator;

    /// <summary>The member whose row this is; null before <see cref="Prepare"/>.</summary>
    public PropertyBasic? role => _role;

    /// <summary>Shows the row before the gain: the member's head, level and progress.</summary>
    public void Prepare(PropertyBasic role)
    {
        _role = role ?? throw new ArgumentNullException(nameof(role));
        if (!show) Trigger(NO_ONE);
        Trigger(NORMAL_STATUS);
        if (head != null) head.sprite = ViewArt.LoadSprite(role.ImagID1) ?? ResourceLib.cache.blankImage;
        _oldNormal = CalculateNormal();
        if (oldLevel != null) oldLevel.text = Level(_oldNormal);
        if (expBar != null) expBar.fillAmount = Fraction(_oldNormal);
    }

    /// <summary>Shows the level after the gain and plays the bar's fill up to it.</summary>
    public void Animate()
    {
        _newNormal = CalculateNormal();
        if (newLevel != null) newLevel.text = Level(_newNormal);
        if (sceneObject.activeInHierarchy) StartRoutine(WaitAnimate());
        else SetFill(_newNormal);
    }

    /// <summary>
    /// The member's level plus the progress towards the next one (0 to 1): experience since the
    /// level began over the experience the level spans. A level that spans nothing has no progress.
    /// </summary>
    public float CalculateNormal()
    {
        if (_role == null) return 0f;
        var start = ComponentFinder<LevelChange>.current?.GetNowLevelNextExp(_role) ?? 0;
        var span = _role.Next_EXP1 - start;
        return span > 0 ? _role.Level1 + (float)(_role.EXP1 - start) / span : _role.Level1;
    }

    private IEnumerator WaitAnimate()
    {
        yield return new WaitForSeconds(delay);
        var now = _oldNormal;
        while (now < _newNormal)
        {
            var from = now;
            var to = MathF.Min(_newNormal, MathF.Floor(now) + 1f);
            yield return curve.WaitEvaluate(v =>
            {
                now = from + (to - from) * v;
                SetFill(now);
            }, true, to - from);
            now = to;
            if (oldLevel != null && newLevel != null && oldLevel.text != newLevel.text) Trigger(LEVEL_UP);
        }
        SetFill(_newNormal);
    }

    private void SetFill(float normal)
    {
        if (expBar != null) expBar.fillAmount = Fraction(normal);
    }

    private void Trigger(string name)
    {
        _animator ??= GetComponent<Animator>();
        if (_animator != null && _animator.hasController) _animator.SetTrigger(name);
    }

    private static string Level(float normal) => ((int)MathF.Floor(normal)).ToString(CultureInfo.InvariantCulture);

    private static float Fraction(float normal) => normal - MathF.Floor(normal);
}
