using Engine;

namespace Muro;

/// <summary>Puts one table text on the text widget of its object and keeps it in the current language.</summary>
public class LanguageLabelField : Behaviour
{
    /// <summary>The text id.</summary>
    [TextId(tableField = nameof(file))]
    public string id = "";

    /// <summary>The table; empty means "Info_data".</summary>
    public string file = "";

    /// <summary>Look the id up in the current scene's section.</summary>
    public bool scene;

    /// <summary>Rewrites the text, in the face of the current language.</summary>
    /// <exception cref="InvalidOperationException">The object has no text widget.</exception>
    public void UpdateField() => Language.Show(this, Language.GetText(id, file, scene));

    protected override void Start()
    {
        UpdateField();
        Language.onChanged += UpdateField;
    }

    protected override void OnDestroy() => Language.onChanged -= UpdateField;
}
