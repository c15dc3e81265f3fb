namespace Engine;

/// <summary>How an immediate-mode control looks. Copy a skin's style to change it for one control.</summary>
public sealed class GuiStyle
{
    public int fontSize = 16;
    public FontScript script = FontScript.TraditionalChinese;
    public Color textColor = Color.white;
    /// <summary>Filled behind the control; clear draws nothing.</summary>
    public Color background = Color.clear;
    public float padding = 4f;
    public TextAlign alignment = TextAlign.Left;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();

    /// <summary>Draws nothing and takes no room beyond its rectangle (invisible buttons).</summary>
    public static GuiStyle none => new() { textColor = Color.clear, padding = 0f };
}

/// <summary>The styles controls use when none is given.</summary>
public sealed class GuiSkin
{
    public GuiStyle label = new();
    public GuiStyle button = new() { background = new Color(0.25f, 0.25f, 0.25f, 0.9f), alignment = TextAlign.Center };
    public GuiStyle toggle = new();
    public GuiStyle textField = new() { background = new Color(0.1f, 0.1f, 0.1f, 0.9f) };
    public GuiStyle verticalScrollbar = new() { background = new Color(0.2f, 0.2f, 0.2f, 0.8f), textColor = new Color(0.7f, 0.7f, 0.7f, 1f), padding = 0f };
}

/// <summary>A behaviour that draws immediate-mode controls; the host calls it once a frame through <see cref="Gui.Run"/>.</summary>
public interface IGuiHandler
{
    void OnGui();
}
