using System.Globalization;
using Engine;
using Muro;
using PropertyData;

/// <summary>
/// A result-screen row of one member's experience: head picture, the level before and after the
/// gain and the bar of the progress within the level. The bar shows the result at once.
/// </summary>
public class MapOverExpField : Behaviour
{
    public Image? head;
    public Text? oldLevel;
    public Text? newLevel;
    public Image? expBar;

    /// <summary>False hides the row (a stage that shows no experience at settlement).</summary>
    public bool show = true;

    private PropertyBasic? _role;
    private float _oldNormal;
    private float _newNormal;

    /// <summary>The member whose row this is; null before <see cref="Prepare"/>.</summary>
    public PropertyBasic? role => _role;

    /// <summary>Shows the row before the gain: the member's head, level and progress.</summary>
    public void Prepare(PropertyBasic role)
    {
        _role = role ?? throw new ArgumentNullException(nameof(role));
        if (!show) sceneObject.SetActive(false);
        if (head != null) head.sprite = ViewArt.LoadSprite(role.ImagID1) ?? ResourceLib.cache.blankImage;
        _oldNormal = CalculateNormal();
        if (oldLevel != null) oldLevel.text = Level(_oldNormal);
        if (expBar != null) expBar.fillAmount = Fraction(_oldNormal);
    }

    /// <summary>Shows the row after the gain: the new level and the progress within it.</summary>
    public void Animate()
    {
        _newNormal = CalculateNormal();
        if (newLevel != null) newLevel.text = Level(_newNormal);
        if (expBar != null) expBar.fillAmount = Fraction(_newNormal);
    }

    /// <summary>The member's level plus the progress towards the next level (0 to 1).</summary>
    public float CalculateNormal()
    {
        if (_role == null) return 0f;
        var start = ComponentFinder<LevelChange>.current?.GetNowLevelNextExp(_role) ?? 0;
        var span = _role.Next_EXP1 - start;
        return span > 0 ? _role.Level1 + (float)(_role.EXP1 - start) / span : _role.Level1;
    }

    private static string Level(float normal) => ((int)MathF.Floor(normal)).ToString(CultureInfo.InvariantCulture);

    private static float Fraction(float normal) => normal - MathF.Floor(normal);
}
