using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The phases of a round: their starts (with the autosave of the player phase), the per-frame
// hand-over of computer units to the AI, the ends of the two sides and of the round.
public partial class RoundCountrol
{
    /// <summary>Seconds from a computer phase's start to the hand-over of its first unit.</summary>
    public const float ARMING_DELAY = 2f;

    /// <summary>Seconds the input stays blocked when the player phase starts (plus the block's margin).</summary>
    public const float PLAYER_TURN_BLOCK = 1.5f;

    private const string _MENU_BUTTON = "Board_MenuButton";
    private const string _RANGE_TAG = "UIRange";
    private const string _ARROW_TAG = "Arrow";

    // The round whose player phase has started: the phase starts once a round, however many
    // paths (the friendly units' hand-back, the death of the last of them) ask for it.
    private float _playerPhaseRound;

    private global::AutoActive? Ai => ComponentFinder<global::AutoActive>.current;

    /// <summary>
    /// The first frame: once the frame has ended and no scene change is under way, a restored
    /// battle only shows the player phase (its round and flags come from the save); a fresh one
    /// starts with the friendly phase when an allied computer unit is to act, else the player's.
    /// </summary>
    private IEnumerator AwakeShowMessage()
    {
        var restoring = ComponentFinder<SaveDataCS>.Find().FirstOrDefault()?.Control ?? false;
        yield return WaitForEndOfFrame.instance;
        while (SceneSwitcher.going) yield return null;
        if (restoring) StartTurn(RoundTurn.PlayerTurn);
        else ShowMessage(FriendlyActiveCheck() ? 3 : 1);
    }

    /// <summary>Starts a phase while the battle runs: 1 friendly, 2 enemy, 3 player; other values do nothing.</summary>
    public void ShowMessage(int flag)
    {
        if (!GameActiveControl) return;
        switch (flag)
        {
            case 3:
                StartPlayerPhase();
                break;
            case 2:
                StartTurn(RoundTurn.EnemyTurn);
                StartRoutine(EnemyActiveFlag());
                LastOneCheck(false);
                break;
            case 1:
                StartTurn(RoundTurn.FriendlyTurn);
                var shown = DramaCheck();
                Log.Info("確認現在的對話判斷是否有 " + shown);
                // A dialogue shown over the phase arms the allied units when it is closed.
                if (shown) return;
                if (!FriendlyActiveCheck()) StartRoutine(FriendActiveFlag());
                else ShowMessage(3);
                break;
        }
    }

    private void StartPlayerPhase()
    {
        if (_playerPhaseRound == CurrentRound)
        {
            Log.Info("第 " + (int)CurrentRound + " 回合的玩家階段已經開始了。");
            return;
        }
        _playerPhaseRound = CurrentRound;
        StartTurn(RoundTurn.PlayerTurn);
        nowActive = 1;
        LastOneCheck(true);
        DramaCheck();
        ComponentFinder<MapControlData>.Find().FirstOrDefault()?.Active((int)CurrentRound, 1, "");
        Log.Info("存檔了阿!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
        var saving = InBattle();
        if (saving) Autosave(1);
        if (CurrentRound != 1f) return;
        if (saving)
        {
            Autosave(0);
            Upload();
        }
        var map = Map;
        if (map == null) return;
        map.Savelocalfalg = true;
        foreach (var enemy in MapUtility.FindEnemies())
        {
            var point = enemy.GetComponent<PlayerPoint>();
            if (point != null) map.TargetPropertyDown(point.Data);
        }
    }

    // The battle is saved only while the live progress is in a battle (a test board is not).
    private static bool InBattle()
    {
        var live = ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        if (live != null && live.MainData1.SceneClass1 == Save.BATTLE_SCENE_CLASS) return true;
        Log.Info("目前的進度不在戰場中，不自動存檔。");
        return false;
    }

    // A failed save must not stop the phase: the battle goes on and the failure is reported.
    private static void Autosave(int slot)
    {
        try
        {
            Save.ActiveSave(slot);
        }
        catch (Exception e)
        {
            Log.Error("自動存檔失敗（存檔 " + slot + "）：" + e.Message);
        }
    }

    // The cloud copy is started and not waited for; a refusal is reported and the phase goes on.
    private static void Upload()
    {
        try
        {
            AccountManager.instance?.UploadData();
        }
        catch (Exception e)
        {
            Log.Error("上傳存檔失敗：" + e.Message);
        }
    }

    /// <summary>
    /// Shows a phase: its banner (the HUD's trigger of that name; after the stage dialogue when one
    /// is open or due this round), the unit command board hidden, the phase's help line, and input
    /// blocked (1.5 s at the player's phase).
    /// </summary>
    public void StartTurn(RoundTurn turn)
    {
        ActiveTurn = turn;
        Log.Info(string.Format("輪到 {0}，{1} / {2}", turn, Time.frameCount, Time.time));
        ShowBanner(turn);
        MapUtility.ShowRoleCommand(null);
        MapUtility.ShowTurnHelp(turn);
        stopall(true, turn == RoundTurn.PlayerTurn ? PLAYER_TURN_BLOCK : 0f);
    }

    /// <summary>Arms the allied dispatch after the phase's opening.</summary>
    private IEnumerator FriendActiveFlag()
    {
        yield return new WaitForSeconds(ARMING_DELAY);
        FriendAutoActive = true;
        FriendlyActiveControl = true;
        FirstOneFriendActive = false;
    }

    /// <summary>After the phase's opening: ends the side at once when every living enemy has acted, else arms the enemy dispatch.</summary>
    private IEnumerator EnemyActiveFlag()
    {
        yield return new WaitForSeconds(ARMING_DELAY);
        if (CheckRoundOveryet(false)) yield break;
        AutoActive = true;
        var ai = Ai;
        if (ai != null) ai.LastOneFlag1 = false;
    }

    /// <summary>
    /// Hands one computer unit a frame to the AI: a trigger flag, set again by the AI when its unit
    /// is done, lets the next one go. The player phase starts the frame after the allied units are done.
    /// </summary>
    protected override void Update()
    {
        if (FriendFinsh)
        {
            FriendFinsh = false;
            ShowMessage(3);
        }
        if (FriendAutoActive && nowActive == 1 && PlayerFlag && FriendlyActiveControl && GameActiveControl)
        {
            FriendAutoActive = false;
            Dispatch(PlayerList);
        }
        if (AutoActive && GameActiveControl)
        {
            AutoActive = false;
            if (EnemyFlag && nowActive == 0)
            {
                EnemyFlag = false;
                Dispatch(EnemyList);
            }
        }
    }

    // The first living computer unit of the side that has not acted, in table order; none uses the trigger up.
    private void Dispatch(OrderedDictionary<string, RoundStatus> side)
    {
        foreach (var (name, status) in side)
        {
            if (status.roundcount == CurrentRound || status.LiveOrDie) continue;
            var unit = SceneObject.Find(name);
            var point = unit != null ? unit.GetComponent<PlayerPoint>() : null;
            if (unit == null || point == null || !point.Data.AutoActiveFlag1 || point.Data.HP1 < 1) continue;
            Map?.GetProperty_Detail_Name(unit);
            Ai?.Think(unit);
            stopall(true, 0);
            return;
        }
    }

    /// <summary>Ends the "Player" side: every unit counts as having acted, and the enemy phase starts.</summary>
    public void EndPlayer()
    {
        ObjectSelector.selected = null;
        foreach (var (name, status) in PlayerList)
        {
            var unit = SceneObject.Find(name);
            UnitAnimator(unit)?.SetBool("ActionEnd", true);
            if (status.roundcount == CurrentRound) continue;
            status.roundcount = CurrentRound;
            status.roundStatus = false;
            if (unit != null) unit.GetComponent<Drag>()?.ClearRangePlace();
        }
        if (GameActiveControl)
        {
            FriendlyActiveControl = false;
            nowActive = 0;
            EnemyFlag = true;
            PlayerFlag = false;
            var ai = Ai;
            if (ai != null) ai.AlmostLastOne1 = false;
            ShowMessage(2);
        }
        HideMenuButton();
        if (Map is { } map) map.music(map.EnemyMusic1);
        foreach (var tile in MapUtility.FindTags(_RANGE_TAG)) Destroy(tile);
        ClearCells();
        foreach (var arrow in MapUtility.FindTags(_ARROW_TAG)) Destroy(arrow);
        ClearAllPreview();
    }

    /// <summary>Ends the "Enemy" side: every enemy counts as having acted, and the round ends.</summary>
    public void EndEnemy()
    {
        foreach (var (name, status) in EnemyList)
        {
            UnitAnimator(SceneObject.Find(name))?.SetBool("ActionEnd", true);
            if (status.roundcount == CurrentRound) continue;
            status.roundcount = CurrentRound;
            status.roundStatus = false;
        }
        FirstOneFriendActive = true;
        PlayerFlag = true;
        EnemyFlag = false;
        var ai = Ai;
        if (ai != null)
        {
            ai.AlmostLastOne1 = false;
            ai.LastOneFlag1 = false;
        }
        roundover();
        nowActive = 1;
        HideMenuButton();
        if (Map is { } map) map.music(map.FriendMusic1);
        ClearAllPreview();
    }

    /// <summary>
    /// The round end: every unit may act again, the round advances, the stage's round events and
    /// round-reached checks run, then the round-end effects; the next round starts after the longer
    /// of their times (at once, inside this call, when neither takes any).
    /// </summary>
    public void roundover()
    {
        ClearCells();
        foreach (var unit in MapUtility.FindRoles(true)) unit.GetComponent<Drag>()?.ClearRangePlace();
        ATKName = "";
        ResetSide(PlayerList);
        ResetSide(EnemyList);
        MasterRoundCountrol.roundcount += 1;
        var round = (int)CurrentRound;
        if (Map is { } map)
        {
            map.RoundIn(round);
            map.WinCheckThree_RoundReached(round);
            map.LoseCheckThree_RoundReached(round);
        }
        var ticks = RoundSkillControl();
        RoundSkillBuffControl();
        var scene = ActiveSceneWaitTime();
        ActiveScene();
        var delay = MathF.Max(ticks, scene);
        StartRoutine(WaitDelay(delay, StartRound));
        Log.Info(string.Format("輪到第 {0} 回合，等待時間為 {1}，Buff {2}、場物 {3}。", round, delay, ticks, scene));
        SceneGetSkill();
    }

    private void StartRound() => ShowMessage(FriendlyActiveCheck() ? 3 : 1);

    private void ResetSide(OrderedDictionary<string, RoundStatus> side)
    {
        foreach (var (name, status) in side)
        {
            status.roundcount = CurrentRound;
            status.roundStatus = true;
            UnitAnimator(SceneObject.Find(name))?.SetBool("ActionEnd", false);
        }
    }

    private static void ClearCells()
    {
        foreach (var cell in MapUtility.FindGrids())
        {
            var point = cell.GetComponent<Movepoint>();
            if (point == null) continue;
            point.ShowArea(false);
            point.movable = false;
        }
    }

    private static void HideMenuButton()
    {
        var menu = SceneObject.Find(_MENU_BUTTON);
        if (menu != null && menu.activeInHierarchy) menu.SetActive(false);
    }

    private static Animator? UnitAnimator(SceneObject? unit) => unit != null ? unit.GetComponent<Animator>() : null;

    /// <summary>Shows the current round's stage dialogue when one is due; false with the battle over.</summary>
    public bool DramaCheck() => GameActiveControl && Map != null && Map.CheckDialogue((int)CurrentRound);

    /// <summary>The same through the stage's dialogue check for computer phases.</summary>
    public bool CheckDramaUse() => GameActiveControl && Map != null && Map.AutoCheckDialogue((int)CurrentRound);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time, at once when it is not positive.</summary>
    public IEnumerator WaitDelay(float delay, Action action)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }

    public void Delay(float delay, Action action) => StartRoutine(WaitDelay(delay, action));
}
