using Engine;

namespace Muro;

/// <summary>
/// The scene's skip control (its parent object is what the player sees): ends the dialogue it was
/// given, in the way the current scene needs: back to the battle, back to the camp, or on to the
/// next scene of the catalogue.
/// </summary>
public class Skip_v2 : Behaviour
{
    private const string _SETTLEMENT = "Camera_Billing";
    private const string _GAME_OVER = "Camera_GameOver";
    private const int _VICTORY = 3;
    private const int _DEFEAT = 4;

    /// <summary>The dialogue this control ends.</summary>
    public SceneObject? Master;

    public void SetMaster(SceneObject? master, bool show = true)
    {
        Master = master;
        if (show) Show(true);
    }

    /// <summary>Shows or hides the visible control (the parent object).</summary>
    public void Show(bool show) => transform.parent?.sceneObject.SetActive(show);

    public void Close()
    {
        if (Master) Destroy(Master!);
        Show(false);
    }

    /// <summary>Ends the dialogue as the current scene's kind asks; nothing in a scene the catalogue does not know.</summary>
    public void Click()
    {
        switch (SceneData.FindAny(SceneSwitcher.current)?.type)
        {
            case SceneType.Battle or SceneType.Divergence: ClickForBattle(); break;
            case SceneType.Camp: ClickForCamp(); break;
            case SceneType.Dialogue: ClickForDialogue(); break;
        }
    }

    /// <summary>Gives the turn back to the battle, or opens its settlement or defeat screen.</summary>
    /// <exception cref="InvalidOperationException">No remaining stage dialogue carries the dialogue's name.</exception>
    public void ClickForBattle()
    {
        var map = ComponentFinder<MapControl>.current!;
        var round = ComponentFinder<RoundCountrol>.current!;
        var name = Master ? Master!.name : "";
        var entry = map.DialogueListAll1.Find(d => d.Name == name)
            ?? throw new InvalidOperationException($"關卡對話清單中沒有名為 {name} 的對話。");
        Log.Info("目前的對話類型為 " + entry.Cat);
        switch (entry.Cat)
        {
            case _VICTORY: OpenScreen(map, _SETTLEMENT); break;
            case _DEFEAT: OpenScreen(map, _GAME_OVER); break;
            default:
                if (!round.FriendlyActiveCheck())
                {
                    round.FriendAutoActive1 = true;
                    round.FriendlyActiveControl1 = true;
                    round.FirstOneFriendActive1 = false;
                }
                break;
        }
        map.DialogueListAll1.Remove(entry);
        map.music(map.FriendMusic1);
        round.stopall(false, 0);
        Close();
    }

    public void ClickForCamp()
    {
        ComponentFinder<Sound>.current?.soundIdle();
        Close();
    }

    /// <summary>Goes on to the next scene of the catalogue (the main menu after the last); the scene change removes the dialogue.</summary>
    public void ClickForDialogue()
    {
        if (SceneSwitcher.going) return;
        ComponentFinder<Sound>.current?.soundfadout();
        var next = SceneData.FindAny(SceneSwitcher.current)?.next?.name ?? SceneSwitcher.MAIN_SCENE;
        SceneSwitcher.Goto(next);
    }

    private static void OpenScreen(MapControl map, string screen)
    {
        var root = map.transform.root;
        var child = root.Find(screen)
            ?? throw new InvalidOperationException($"{root.name} 下沒有 {screen}。");
        child.sceneObject.SetActive(true);
    }
}
