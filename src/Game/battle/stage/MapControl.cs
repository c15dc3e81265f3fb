using Engine;
using PropertyData;

/// <summary>The battle-map controller: the stage's lists of events, conditions and pick-ups.</summary>
public partial class MapControl : Behaviour
{
    /// <summary>The victory conditions as read from the stage file.</summary>
    public List<MapWinOrLoseControl> WinData = new();
    /// <summary>This battle continues a chain.</summary>
    public bool FrontCheck;
    /// <summary>A victory chains into the next battle.</summary>
    public bool FrontNext;
    public List<string?> FrontRoleLost = new();
    public List<MapWinOrLoseControl> LoseActiveList = new();
    public List<MapWinOrLoseControl> WinActiveList = new();
    public int Round;
    public List<MapRoleControl> RoleList = new();
    public List<MapItemControl> SceneList = new();
    public List<WeatherControl> WeatherListAll = new();
    /// <summary>The stage dialogues not yet shown.</summary>
    public List<DialogueControl> DialogueListAll = new();
    public List<MapRoleControl> TlakUseRoleList = new();
    public List<MapItemControl> TlakSceneList = new();
    public List<WeatherControl> TlakWeatherListAll = new();
    public List<MapWinOrLoseControl> TlakWinActive = new();
    public List<MapWinOrLoseControl> TlakLoseActive = new();
    public List<easyitem> TalkGetItemList = new();
    public List<MapRoleControl> SceneUseRoleList = new();
    public List<easyitem> SceneitemList = new();

    /// <summary>The weather in force.</summary>
    public WeatherControl activeWeather = new();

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
