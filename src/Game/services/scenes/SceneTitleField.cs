using Engine;

namespace Muro;

/// <summary>Shows the title of a scene catalogue entry on the text widget of its object, following language changes.</summary>
public class SceneTitleField : Behaviour
{
    private SceneData? _scene;

    /// <summary>The entry whose title is shown; null shows nothing.</summary>
    public SceneData? scene => _scene;

    /// <summary>Shows <paramref name="scene"/>'s title and follows language changes while an entry is shown.</summary>
    public void UpdateView(SceneData? scene)
    {
        _scene = scene;
        UpdateField();
        Language.onChanged -= UpdateField;
        if (scene != null) Language.onChanged += UpdateField;
    }

    public void UpdateField() => Language.Show(this, _scene?.GetTitle() ?? "");

    protected override void Start() => UpdateView(SceneData.FindAny(SceneSwitcher.current));

    protected override void OnDestroy() => Language.onChanged -= UpdateField;
}
