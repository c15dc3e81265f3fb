using Engine;
using PropertyData;

/// <summary>The battle-map controller: the stage's lists of events, conditions and pick-ups.</summary>
public partial class MapControl : Behaviour
{
    /// <summary>The live progress record, found when the component is created.</summary>
    public SaveDataCS? saveDataCS;
    /// <summary>The turn controller, found at set-up.</summary>
    public RoundCountrol? roundCountrol;
    /// <summary>The round as the stage knows it.</summary>
    public int Round = 1;
    public string? Board_ReturnIndexCheck;
    public string? Board_TurnEndCheck;
    public string? Board_BattleResetCheck;
    /// <summary>Stat changes of each weather and time of day for the "Player" side, from the scene's weather entry.</summary>
    public List<SaveDataCS.weatherdata> WeatherPropertyPlayerList = new();
    public List<SaveDataCS.weatherdata> WeatherPropertyEnemyList = new();
    /// <summary>Units that enter, leave or change in a given round.</summary>
    public List<MapRoleControl> RoleList = new();
    /// <summary>Field objects created or removed by round.</summary>
    public List<MapItemControl> SceneList = new();
    public List<WeatherControl> WeatherListAll = new();
    /// <summary>The stage dialogues not yet shown.</summary>
    public List<DialogueControl> DialogueListAll = new();
    /// <summary>The victory conditions in force.</summary>
    public List<MapWinOrLoseControl> WinActiveList = new();
    /// <summary>The defeat conditions in force.</summary>
    public List<MapWinOrLoseControl> LoseActiveList = new();
    /// <summary>The party units this battle may take.</summary>
    public List<MapRoleControl> RoleListTemp = new();
    /// <summary>Templates of the units a chained battle carries on.</summary>
    public List<string?> FrontRoleLost = new();
    /// <summary>This battle continues a chain.</summary>
    public bool FrontCheck;
    /// <summary>A victory chains into the next battle.</summary>
    public bool FrontNext;
    /// <summary>The music number of the enemy phase.</summary>
    public int EnemyMusic;
    public List<MapRoleControl> TlakUseRoleList = new();
    public List<MapItemControl> TlakSceneList = new();
    public List<WeatherControl> TlakWeatherListAll = new();
    public List<MapWinOrLoseControl> TlakWinActive = new();
    public List<MapWinOrLoseControl> TlakLoseActive = new();
    public List<easyitem> TalkGetItemList = new();
    /// <summary>Units changed when a field object fires.</summary>
    public List<MapRoleControl> SceneUseRoleList = new();
    /// <summary>Items given when a field object fires.</summary>
    public List<easyitem> SceneitemList = new();
    /// <summary>The drop tables of this scene.</summary>
    public List<GetBonus> ChapterBonus = new();
    /// <summary>The victory conditions as read from the stage file.</summary>
    public List<MapWinOrLoseControl> WinData = new();
    /// <summary>EXP shared at settlement besides the defeated enemies'.</summary>
    public int Map_Exp;
    /// <summary>Money given at settlement.</summary>
    public int Money;
    /// <summary>Progress tags added to the player's record on victory.</summary>
    public List<string?> MapOverCatchName = new();
    /// <summary>Item ids given at settlement.</summary>
    public List<string?> MapOverGetItemList = new();
    /// <summary>Level cap of the settlement EXP; 0 is none.</summary>
    public int MaxLevel;
    /// <summary>The unit last touched for the property panel.</summary>
    public SceneObject? Property_Name;
    /// <summary>The defeat counter of this battle.</summary>
    public GameOverCount OverCount = new();
    /// <summary>The scene name at set-up.</summary>
    public string? NowMapName;
    private bool savelocalfalg;

    /// <summary>The weather in force; none until the first weather is put in force.</summary>
    public WeatherControl? activeWeather;

    public int EnemyMusic1 { get => EnemyMusic; set => EnemyMusic = value; }
    public List<MapWinOrLoseControl> WinActiveList1 { get => WinActiveList; set => WinActiveList = value; }
    public List<MapWinOrLoseControl> LoseActiveList1 { get => LoseActiveList; set => LoseActiveList = value; }
    public List<string?> FrontRoleLost1 { get => FrontRoleLost; set => FrontRoleLost = value; }
    public string? Board_ReturnIndexCheck1 { get => Board_ReturnIndexCheck; set => Board_ReturnIndexCheck = value; }
    public string? Board_TurnEndCheck1 { get => Board_TurnEndCheck; set => Board_TurnEndCheck = value; }
    public string? Board_BattleResetCheck1 { get => Board_BattleResetCheck; set => Board_BattleResetCheck = value; }

    /// <summary>The round-1 autosave is done.</summary>
    public bool Savelocalfalg { get => savelocalfalg; set => savelocalfalg = value; }

    public List<DialogueControl> DialogueListAll1 { get => DialogueListAll; set => DialogueListAll = value; }

    /// <summary>Puts the controller's own lists into the save; it is written at once.</summary>
    public SaveData savemapcontrol(SaveData save)
    {
        var m = save.MapcontrolData;
        m.MapGetItem1 = MapGetItem;
        m.WinData1 = WinData;
        m.FrontCheck1 = FrontCheck;
        m.FrontNext1 = FrontNext;
        m.FrontRoleLost1 = FrontRoleLost;
        m.LoseActiveList1 = LoseActiveList;
        m.WinActiveList1 = WinActiveList;
        m.Round1 = Round;
        m.RoleList1 = RoleList;
        m.SceneList1 = SceneList;
        m.WeatherListAll1 = WeatherListAll;
        m.DialogueListAll1 = DialogueListAll;
        m.TlakUseRoleList1 = TlakUseRoleList;
        m.TlakSceneList1 = TlakSceneList;
        m.TlakWeatherListAll1 = TlakWeatherListAll;
        m.TlakWinActive1 = TlakWinActive;
        m.TlakLoseActive1 = TlakLoseActive;
        m.TalkGetItemList1 = TalkGetItemList;
        m.SceneUseRoleList1 = SceneUseRoleList;
        m.SceneitemList1 = SceneitemList;
        return save;
    }

    /// <summary>Uses the lists read from the save; events and conditions go on from them at the next round.</summary>
    public void loadmapcontrol(SaveData save)
    {
        var m = save.MapcontrolData;
        MapGetItem = m.MapGetItem1;
        WinData = m.WinData1;
        FrontCheck = m.FrontCheck1;
        FrontNext = m.FrontNext1;
        FrontRoleLost = m.FrontRoleLost1;
        LoseActiveList = m.LoseActiveList1;
        WinActiveList = m.WinActiveList1;
        Round = m.Round1;
        RoleList = m.RoleList1;
        SceneList = m.SceneList1;
        WeatherListAll = m.WeatherListAll1;
        DialogueListAll = m.DialogueListAll1;
        TlakUseRoleList = m.TlakUseRoleList1;
        TlakSceneList = m.TlakSceneList1;
        TlakWeatherListAll = m.TlakWeatherListAll1;
        TlakWinActive = m.TlakWinActive1;
        TlakLoseActive = m.TlakLoseActive1;
        TalkGetItemList = m.TalkGetItemList1;
        SceneUseRoleList = m.SceneUseRoleList1;
        SceneitemList = m.SceneitemList1;
    }
}
