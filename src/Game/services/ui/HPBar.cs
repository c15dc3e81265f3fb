using Engine;

namespace Muro;

/// <summary>
/// A developer widget: a vertical HP bar with buttons that add and take 20 %. The bar eases toward
/// the target a little every GUI pass.
/// </summary>
public class HPBar : Behaviour, IGuiHandler
{
    public GuiSkin theSkin = new();
    /// <summary>The shown fill, 0 to 1.</summary>
    public float bloodValue = 1f;
    /// <summary>The fill the bar eases toward, 0 to 1.</summary>
    public float tmpValue;
    public Rect rctBloodBar;
    public Rect rctUpButton;
    public Rect rctDownButton;

    protected override void Start()
    {
        rctBloodBar = new Rect(20, 20, 20, 200);
        rctUpButton = new Rect(50, 20, 40, 20);
        rctDownButton = new Rect(50, 50, 40, 20);
        tmpValue = bloodValue;
    }

    public void OnGui()
    {
        var skin = Gui.skin;
        Gui.skin = theSkin;
        try
        {
            if (Gui.Button(rctUpButton, "加血")) tmpValue += 0.2f;
            if (Gui.Button(rctDownButton, "减血")) tmpValue -= 0.2f;
            tmpValue = Mathf.Clamp01(tmpValue);
            bloodValue = Mathf.Lerp(bloodValue, tmpValue, 0.05f);
            // The thumb is the remaining HP, standing on the bottom of the bar.
            Gui.VerticalScrollbar(rctBloodBar, 1f - bloodValue, bloodValue, 0f, 1f, theSkin.verticalScrollbar);
        }
        finally
        {
            Gui.skin = skin;
        }
    }
}
