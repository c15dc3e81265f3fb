using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// A start-screen button's destination: <see cref="Go"/> changes to it through the scene switcher.
/// The button hides itself while the content has no such scene, so screens still being built stay out of sight.
/// </summary>
public sealed class SceneButton : Behaviour
{
    public string scene = "";

    protected override void Awake()
    {
        if (!Scenes.Exists(scene)) sceneObject.SetActive(false);
    }

    /// <summary>Goes to the scene; ignored while a change is running.</summary>
    public void Go()
    {
        if (!SceneSwitcher.going) SceneSwitcher.Goto(scene);
    }
}

/// <summary>Ends the program (the start screen's last button).</summary>
public sealed class QuitButton : Behaviour
{
    public void Quit() => Application.Quit();
}
