using Engine;

namespace Muro.Sorvenhallow.FightMap;

/// <summary>Restarts the battle from its restart point (save slot 0), which also becomes the continue point.</summary>
public class ResetButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Restart();

    /// <summary>
    /// Reads slot 0; when it was saved in this scene it is written to slot 1 and loaded from there.
    /// Nothing happens during a scene change or when slot 0 cannot be read.
    /// </summary>
    public void Restart()
    {
        if (SceneSwitcher.going) return;
        SaveData data;
        try { data = Save.loadsavedata(0, false); }
        catch (Exception e)
        {
            Log.Info("沒有可重新開始的存檔：" + e.Message);
            return;
        }
        if (data.SceneName1 != SceneSwitcher.current)
        {
            Log.Warning(string.Format("重新開始存檔 {0} 與當前戰場 {1} 不匹配！", data.SceneName1, SceneSwitcher.current));
            return;
        }
        Save.savedatanow(data, 1);
        Save.loadclick(1);
    }
}

/// <summary>Leaves the battle for the main menu, with no carry-over of a chain; nothing is saved.</summary>
public class ReturnMainButton : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => ReturnMain();

    public void ReturnMain()
    {
        if (SceneSwitcher.going) return;
        ComponentFinder<SaveMainData>.Find().FirstOrDefault()?.CleanFrontData();
        ComponentFinder<Sound>.Find().FirstOrDefault()?.soundfadout();
        Leave(SceneSwitcher.MAIN_SCENE);
    }

    // A scene the build lacks is reported, and the player stays where they are.
    internal static void Leave(string scene)
    {
        try { SceneSwitcher.Goto(scene, "Camera_Loading"); }
        catch (ArgumentException e) { Log.Error("無法離開戰場：" + e.Message); }
    }
}

/// <summary>Leaves the battle for the camp the player last opened, with no carry-over of a chain; unusable before the first camp.</summary>
public class ReturnCampButton : Behaviour, IPointerClickHandler
{
    /// <summary>The confirmation panel to go through; empty leaves at once.</summary>
    public string delayKey = "";

    private string? _camp;

    protected override void Start()
    {
        var live = ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        if (live == null) return;
        _camp = live.MainData1.SceneID1;
        if (!string.IsNullOrEmpty(_camp)) return;
        enabled = false;
        if (GetComponent<Selectable>() is { } button) button.interactable = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!enabled || string.IsNullOrEmpty(_camp) || SceneSwitcher.going) return;
        if (delayKey.Length == 0) ReturnCamp();
        else DelayButton.Set(delayKey, ReturnCamp);
    }

    public void ReturnCamp()
    {
        ComponentFinder<SaveMainData>.Find().FirstOrDefault()?.CleanFrontData();
        ComponentFinder<Sound>.Find().FirstOrDefault()?.soundfadout();
        ReturnMainButton.Leave(_camp!);
    }
}
