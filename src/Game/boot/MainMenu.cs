using Engine;

namespace Muro;

/// <summary>One menu object of the main menu, shown or hidden by its <see cref="ID"/>.</summary>
public class MainMenuID : Behaviour
{
    public const string NewGame = "GameStart", Continue = "GameLoad", NewGamePlus = "NewGamePlus", Challenge = "GameChallenge";
    public const string Cancel = "Cancel", Casual = "Casual", Normal = "Normal", Hard = "Hard";

    public string ID = "";

    /// <summary>Shows exactly the menu objects whose id is listed (and whose component is enabled), inactive ones included.</summary>
    public static void Show(IReadOnlyList<string> IDs)
    {
        Log.Info("顯示按鈕：" + string.Join(", ", IDs));
        foreach (var menu in ComponentFinder<MainMenuID>.Find())
            menu.sceneObject.SetActive(menu.enabled && IDs.Contains(menu.ID));
    }
}

/// <summary>
/// Decides the main menu's rows from the continue save: the first row (new game, continue, new
/// game keeping goods, challenge) and the difficulty row, Hard once Normal has been finished.
/// </summary>
public class MainMenuControl : Behaviour
{
    public const string NormalBalance = "BalanceSetting_Normal";

    public List<string> defaultMenus { get; private set; } = new();
    public List<string> balanceMenus { get; private set; } = new();

    protected override void Start()
    {
        var main = MainControl.current;
        var save = main?.saveData;
        var finished = save?.MainData1.FinishBalance1 ?? new List<string?>();
        if (save == null)
        {
            Log.Info("進度狀態：無進度。");
            defaultMenus = [MainMenuID.NewGame];
        }
        else if (finished.Count == 0)
        {
            Log.Info("進度狀態：未破台 " + save.SceneName1);
            defaultMenus = [MainMenuID.NewGame, MainMenuID.Continue];
        }
        else if (main!.justFinish)
        {
            Log.Info("進度狀態：剛破台 " + save.MainData1.BalanceSetting1);
            defaultMenus = [MainMenuID.NewGamePlus, MainMenuID.Challenge];
        }
        else
        {
            Log.Info("進度狀態：曾破台 " + save.SceneName1);
            defaultMenus = [MainMenuID.NewGamePlus, MainMenuID.Continue];
        }
        balanceMenus = [MainMenuID.Cancel, MainMenuID.Casual, MainMenuID.Normal];
        if (finished.Contains(NormalBalance)) balanceMenus.Add(MainMenuID.Hard);
        MainMenuID.Show(defaultMenus);
    }

    /// <summary>Back to the first row.</summary>
    public void DefaultMenuCheck() => MainMenuID.Show(defaultMenus);

    /// <summary>The difficulty row of a plain new game.</summary>
    public void NewGameButton() => ShowBalanceButtons(MainMenuID.NewGame);

    /// <summary>The difficulty row of a new game keeping money, bag and vouchers.</summary>
    public void InheritButton() => ShowBalanceButtons(MainMenuID.NewGamePlus);

    /// <summary>Tells every difficulty button which menu opened the row, then shows the row.</summary>
    public void ShowBalanceButtons(string parentID)
    {
        foreach (var button in ComponentFinder<MainNewButton>.Find()) button.parentID = parentID;
        MainMenuID.Show(balanceMenus);
    }
}

/// <summary>
/// Continues the saved game of slot 1; shown only while that save exists. The scene's button calls
/// <see cref="Click"/> (pointer and keyboard alike).
/// </summary>
public class MainContinueButton : Behaviour
{
    protected override void Start() => sceneObject.SetActive(MainControl.current?.saveData != null);

    public void Click()
    {
        if (MainControl.current?.saveData == null || SceneSwitcher.going) return;
        Save.loadclick(MainControl.ContinueSlot);
    }
}

/// <summary>Starts the challenge camp from the finished run's progress, finish record included; the scene's button calls <see cref="Click"/>.</summary>
public class MainChallengeButton : Behaviour
{
    public void Click()
    {
        var save = MainControl.current?.saveData;
        if (save == null || SceneSwitcher.going || SceneData.FindAny(SceneSwitcher.CHALLENGE_SCENE) == null) return;
        save.SceneName1 = SceneSwitcher.CHALLENGE_SCENE;
        Save.savedatanow(save, MainControl.ContinueSlot);
        Save.loadclick(MainControl.ContinueSlot);
    }
}

/// <summary>Ends the game (the menu's last button); the scene's button calls <see cref="Click"/>.</summary>
public class MainQuitButton : Behaviour
{
    public void Click() => AppUtility.Quit();
}
