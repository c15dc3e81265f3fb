using Engine;
using Muro;

/// <summary>The game-over screen's help button "Button_LoserBless": shown from the third defeat counted on the scene.</summary>
public class GameOverButton : Behaviour
{
    public const string HELP_BUTTON = "Button_LoserBless";
    private const int _HELP_FROM = 3;

    protected override void Start() => ButtonCheck();

    public void ButtonCheck()
    {
        var button = transform.Find(HELP_BUTTON);
        var count = ComponentFinder<SaveDataCS>.Find().FirstOrDefault()?.MainData1.SalvationCheck1.Count1 ?? 0;
        if (count < _HELP_FROM)
        {
            button?.sceneObject.SetActive(false);
            Log.Info("因不符合拯救條件:" + count + ",按鈕隱藏");
            return;
        }
        button?.sceneObject.SetActive(true);
        Log.Info("符合拯救條件:" + count + ",按鈕顯示");
    }
}

/// <summary>
/// The game-over screen's two restarts, each followed by the restart from slot 0: one accepts the
/// defeat help, the other declines it. Both hand the defeat count to the restarted battle and write
/// it into the restart point.
/// </summary>
public class GameOverRestartClick : Behaviour
{
    /// <summary>A restart that accepts the help.</summary>
    public void Click() => Hand(declined: false);

    /// <summary>A restart that declines the help.</summary>
    public void NoSaveClick() => Hand(declined: true);

    /// <summary>Writes the pending count, this scene and the declined flag into the counter of save slot 0.</summary>
    public void MainDataSave()
    {
        var live = SaveDataCS.Require();
        SaveData data;
        try { data = Save.loadsavedata(0, true); }
        catch (Exception e)
        {
            Log.Warning("重新開始的存檔讀不到，失敗次數留在這次遊戲中：" + e.Message);
            return;
        }
        var counter = data.MainData1.SalvationCheck1;
        counter.Count1 = live.Restartcheck;
        counter.MapName1 = SceneSwitcher.current;
        counter.DontNeed1 = live.RestartCheckSavFlag1;
        Save.savedatanow(data, 0);
    }

    private void Hand(bool declined)
    {
        var live = SaveDataCS.Require();
        var counter = live.MainData1.SalvationCheck1;
        var count = counter.Count1;
        live.Restartcheck = count;
        counter.Count1 = count + 1;
        live.RestartCheckSavFlag1 = declined;
        MainDataSave();
    }
}
