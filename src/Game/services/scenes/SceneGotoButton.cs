using Engine;

namespace Muro;

/// <summary>A button that goes to a catalogue scene, at once or behind the confirmation buttons of <see cref="delayKey"/>.</summary>
public class SceneGotoButton : Behaviour, IPointerClickHandler
{
    /// <summary>Key of the confirmation buttons; empty switches at once.</summary>
    public string delayKey = "";

    private SceneData? _scene;

    public SceneData? scene => _scene;

    /// <summary>Binds the button to <paramref name="scene"/> and shows its title in the first title field below.</summary>
    public void Setup(SceneData? scene)
    {
        _scene = scene;
        GetComponentInChildren<SceneTitleField>(true)?.UpdateView(scene);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (_scene == null || SceneSwitcher.going) return;
        if (string.IsNullOrEmpty(delayKey)) GotoScene();
        else DelayButton.Set(delayKey, GotoScene);
    }

    /// <summary>Fades the music out and goes to the bound scene behind the loading icon.</summary>
    public void GotoScene()
    {
        if (_scene == null || SceneSwitcher.going) return;
        ComponentFinder<Sound>.current?.soundfadout();
        SceneSwitcher.Goto(_scene.name);
    }
}
