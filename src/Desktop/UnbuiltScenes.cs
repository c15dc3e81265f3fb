using System.Collections;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// Stand-ins for the story scenes the content has no file for. The story goes on by catalogue
/// row, and the scene switcher refuses a scene it does not know; a stand-in takes the player back
/// to the main menu instead, saying which part is not ready.
/// </summary>
public sealed class UnbuiltScene : Behaviour
{
    /// <summary>The text of the message, with the scene's title for {0}.</summary>
    public const string NotReadyText = "SceneNotReady";

    /// <summary>The catalogue scene this stands in for; null when no message is due.</summary>
    public SceneData? scene;

    /// <summary>Registers a stand-in for every catalogue scene that no content provides.</summary>
    public static void RegisterAll()
    {
        for (var row = SceneData.Find(SceneSwitcher.MAIN_SCENE, SceneData.MAIN_SCENES, true); row != null; row = row.next)
        {
            if (Scenes.Exists(row.name)) continue;
            var entry = row.type == SceneType.None ? null : row;
            Scenes.Register(row.name, _ => new SceneObject("Unbuilt").AddComponent<UnbuiltScene>().scene = entry);
        }
    }

    protected override void Start() => StartRoutine(Leave());

    private IEnumerator Leave()
    {
        // This scene's objects start while the switch to it still runs.
        while (SceneSwitcher.going) yield return null;
        if (scene != null)
        {
            var title = scene;
            OverlapMessage.ShowMessage([() => string.Format(Language.GetText(NotReadyText), title.GetTitle())]);
        }
        SceneSwitcher.GotoMain();
    }
}
