using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

// The stage's dialogues over the board: the round dialogues the turn controller asks for, what a
// dialogue's opening puts in force, and the two endings a met condition starts (the victory
// dialogue or the result screen, the defeat dialogue or the game-over screen).
public partial class MapControl
{
    public const string DIALOGUE_PANEL = "Panel_Dialogue", RESULT_SCREEN = "Camera_Billing", GAME_OVER_SCREEN = "Camera_GameOver";
    private const int _VICTORY_DIALOGUE = 3, _DEFEAT_DIALOGUE = 4;

    /// <summary>The music number of the friendly phase.</summary>
    public int FriendMusic;

    public int FriendMusic1 { get => FriendMusic; set => FriendMusic = value; }

    /// <summary>Switches the battle music to number <paramref name="count"/>.</summary>
    public void music(int count) => ComponentFinder<Sound>.Find().FirstOrDefault()?.BattleSoundChange(count);

    /// <summary>
    /// Opens a stage dialogue over the board: its view under "Panel_Dialogue" in the current
    /// language, handed to the skip control, the HUD on its main page, board input blocked, and what
    /// its opening brings put in force.
    /// </summary>
    /// <exception cref="InvalidOperationException">The scene has no "Panel_Dialogue", or the dialogue no template.</exception>
    public void ShowDialogue(string dialogue)
    {
        var panel = SceneObject.Find(DIALOGUE_PANEL)
            ?? throw new InvalidOperationException($"戰場中沒有 {DIALOGUE_PANEL}，無法顯示對話 {dialogue}。");
        var view = dialogue_v2.Create(dialogue, panel.transform);
        ComponentFinder<Skip_v2>.current?.SetMaster(view.sceneObject, true);
        MapUtility.mainAnimator?.SetInteger("Page", 0);
        TurnController().stopall(true, 0);
        TalkActive(view.name, 0);
    }

    /// <summary>
    /// Puts in force what the dialogue <paramref name="name"/> brings with button index
    /// <paramref name="index"/>: its unit events, the first weather change, its field-object events,
    /// its victory conditions (which replace those in force), its defeat conditions (likewise) and
    /// its item grants. A list without an entry of the dialogue stays as it is.
    /// </summary>
    public void TalkActive(string name, int index)
    {
        bool Matches(string? dialogue, int button) => dialogue == name && button == index;

        TouchRoleInActive(TlakUseRoleList.FindAll(r => Matches(r.ActviePrefab1, r.Activebuttonint1)));
        var weather = TlakWeatherListAll.Find(w => Matches(w.ActviePrefab1, w.Activebuttonint1));
        if (weather != null) WeatherActive(weather, true);
        SceneActive(TlakSceneList.FindAll(s => Matches(s.ActviePrefab1, s.Activebuttonint1)));
        var wins = TlakWinActive.FindAll(c => Matches(c.ActviePrefab1, c.Activebuttonint1));
        if (wins.Count > 0)
        {
            WinActiveList = wins;
            foreach (var win in wins)
            {
                WinData.Add(win);
                Log.Info("勝利條件改變為" + win.Content);
            }
        }
        var loses = TlakLoseActive.FindAll(c => Matches(c.ActviePrefab1, c.Activebuttonint1));
        if (loses.Count > 0)
        {
            LoseActiveList = loses;
            foreach (var lose in loses) Log.Info("失敗條件改變為" + lose.Content);
        }
        foreach (var grant in TalkGetItemList.FindAll(g => Matches(g.ID1, g.Count)))
            SceneGetItem(grant.Data!, true);
    }

    /// <summary>
    /// Opens the first remaining stage dialogue of <paramref name="round"/>, of any category; true
    /// when one was opened. While a dialogue is open no other opens, so one that is still up is never
    /// shown twice.
    /// </summary>
    public bool CheckDialogue(int round)
    {
        var entry = DialogueListAll.Find(d => d.Round == round);
        if (entry == null) return false;
        if (DialogueOpen())
        {
            Log.Info("對話 " + entry.Name + " 要等目前的對話關閉後才會出現。");
            return false;
        }
        ShowDialogue(entry.Name!);
        return true;
    }

    /// <summary>The round dialogue check of a computer phase.</summary>
    public bool AutoCheckDialogue(int round) => CheckDialogue(round);

    /// <summary>
    /// The victory ending: the stage's victory dialogue when it has one (the result screen opens when
    /// it closes); otherwise a chained stage goes on to its next battle, and any other stage opens
    /// the result screen with an empty carry-over.
    /// </summary>
    public void WinDramaCall()
    {
        var dialogue = DialogueListAll.Find(d => d.Cat == _VICTORY_DIALOGUE);
        if (dialogue != null)
        {
            ShowDialogue(dialogue.Name!);
            return;
        }
        if (FrontNext)
        {
            TurnController().stopall(true, 0);
            StartRoutine(WaitFront());
            return;
        }
        ClearCarryOver();
        OpenScreen(RESULT_SCREEN);
    }

    /// <summary>The defeat ending: the stage's defeat dialogue when it has one (the game-over screen opens when it closes), else the game-over screen and the defeat counted.</summary>
    public void GameOverDramaCall()
    {
        var dialogue = DialogueListAll.Find(d => d.Cat == _DEFEAT_DIALOGUE);
        if (dialogue != null)
        {
            ShowDialogue(dialogue.Name!);
            return;
        }
        OpenScreen(GAME_OVER_SCREEN);
        OverCheck();
    }

    /// <summary>Counts the defeat.</summary>
    public void OverCheck() => GameOverADD();

    // The dialogue-triggered lists from the stage's "Dialogue/Talk" elements, each condition with its text.
    private void TakeTalks(StageFile file)
    {
        foreach (var talk in file.talks)
        {
            foreach (var role in talk.roles)
            {
                var record = EventRecord(role, true);
                record.ActviePrefab1 = talk.dialogue;
                TlakUseRoleList.Add(record);
            }
            TlakSceneList.AddRange(talk.scenes);
            TlakWeatherListAll.AddRange(talk.weathers);
            foreach (var win in talk.wins) win.Content = Language.GetText(win.ID1!, "Info_data", false);
            foreach (var lose in talk.loses) lose.Content = Language.GetText(lose.ID1!, "Info_data", false);
            TlakWinActive.AddRange(talk.wins);
            TlakLoseActive.AddRange(talk.loses);
            TalkGetItemList.AddRange(talk.items);
        }
    }

    /// <summary>A stage dialogue is up, or one of round <paramref name="round"/> is still to be shown.</summary>
    public bool DialogueOpenOrDue(int round) => DialogueOpen() || DialogueListAll.Exists(d => d.Round == round);

    /// <summary>A stage dialogue is up: the skip control holds a view, and its dialogue has not been closed.</summary>
    public bool DialogueOpen() =>
        ComponentFinder<Skip_v2>.current is { Master: { } open } && open && DialogueListAll.Exists(d => d.Name == open.name);

    // A chain's carry-over, when the game keeps one, starts empty again.
    private static void ClearCarryOver()
    {
        var holder = ComponentFinder<MapChangeData>.current;
        if (holder != null) holder.Mapchangedata = new MapChangeData.mapChangeDatad();
    }

    // A screen of the battle scene, a child of the scene's root, is shown.
    private void OpenScreen(string screen)
    {
        var root = transform.root;
        var found = root.Find(screen) ?? throw new InvalidOperationException($"{root.name} 下沒有 {screen}。");
        found.sceneObject.SetActive(true);
    }
}
