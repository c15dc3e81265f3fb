using System.Collections;
using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using FlankGroup = Collaboration;

// Flank attacks: every opponent next to the acting unit is flanked by the acting side's units
// next to it; with two flankers or more each of them lands a hit before the main attack. While a
// unit is dragged or aimed, the same geometry shows arrows and a predicted HP bar.
public partial class Drag
{
    public const string FLANK_EFFECT = "EF_FlankAttack";
    public const string ARROW_TAG = "Arrow";
    public const string ARROW_PLACE = "ArrowPlace";

    /// <summary>Arrow templates by code: 1 up, 2 down, 3 right, 4 left, the side of the opponent on which a flanker stands.</summary>
    public static readonly string[] ARROWS = ["", "UI_ABAttack_Up", "UI_ABAttack_Down", "UI_ABAttack_Right", "UI_ABAttack_Left"];

    /// <summary>Seconds between the hits of one group's flankers.</summary>
    public const float FLANKER_SECONDS = 0.3f;

    /// <summary>Seconds the flanked opponent shows its flanker count.</summary>
    private const float _FLANK_VALUE_SECONDS = 1f;

    // Buffers of the preview, which runs every frame while a dragged unit crosses its move cells.
    private readonly List<SceneObject> _previewOpponents = new();
    private readonly List<FlankGroup.MainTargetCount> _previewCounts = new();

    // ---- who flanks -------------------------------------------------------------------------------

    /// <summary>
    /// One group per living opponent on a side neighbour of the unit, in the opponents' order, each
    /// listing the living units of the unit's side next to that opponent (the unit included), in
    /// their side's order. An opponent flanked by the unit alone still gives a group.
    /// </summary>
    public List<FlankGroup> ListCollaborationAttack()
    {
        Log.Info("夾擊判斷開始!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!@@@@@@@@@@@@@@@@@@@@@@@");
        var groups = new List<FlankGroup>();
        var cell = MapUtility.GetGrid(sceneObject);
        var friends = MapUtility.OfAlive(MapUtility.FindFriends(sceneObject, true));
        foreach (var target in MapUtility.OfAlive(MapUtility.FindOpponents(sceneObject)))
        {
            if (SideCode(MapUtility.GetGrid(target) - cell) == 0) continue;
            Log.Info("夾擊對象有@@@@@@@@@@!!!!!!!!!!!!!!" + target.name);
            var group = new FlankGroup { Main = target };
            foreach (var friend in friends)
            {
                var side = chekpostion(target, friend);
                if (!side.Check) continue;
                group.FriendListandPlace.Add(new FlankGroup.ActiveFriend { FriendName = friend, place = side.Place });
                group.FriendList.Add(friend);
            }
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>Where <paramref name="friend"/> stands as seen from <paramref name="target"/>, by cells: 1 below, 2 above, 3 left, 4 right, 0 not a side neighbour.</summary>
    public checkplace chekpostion(SceneObject target, SceneObject friend)
    {
        var place = SideCode(MapUtility.GetGrid(friend) - MapUtility.GetGrid(target));
        return new checkplace { Check = place != 0, Place = place };
    }

    // Where a unit at offset d stands as seen from the other: 1 below, 2 above, 3 left, 4 right;
    // read the other way round, where the other stands as an arrow code. 0 for any other offset.
    private static int SideCode(Vector2 d) => (d.x, d.y) switch
    {
        (1, 0) => 4,
        (0, 1) => 2,
        (-1, 0) => 3,
        (0, -1) => 1,
        _ => 0,
    };

    /// <summary>The seconds the flank play of the unit's action will take: one group interval per group with two flankers or more.</summary>
    public float CollaborationAttackTimeCheck()
    {
        var time = 0f;
        foreach (var group in ListCollaborationAttack())
            if (group.FriendList.Count >= 2) time += FLANK_GROUP_SECONDS;
        return time;
    }

    // ---- the flank play ---------------------------------------------------------------------------

    /// <summary>
    /// One group's play after <paramref name="wait"/> seconds: the flank effect on the opponent
    /// (input blocked while it lasts), the opponent's flanked look, then each flanker's hit,
    /// <see cref="FLANKER_SECONDS"/> apart in list order.
    /// </summary>
    public IEnumerator CollaborationEffects(float wait, FlankGroup group)
    {
        yield return new WaitForSeconds(wait);
        var target = group.Main;
        if (target == null || group.FriendList.Count <= 1) yield break;
        PlayFlankEffect(target);
        var look = target.GetComponent<Animator>();
        look?.SetInteger("FlankAttackValue", group.FriendList.Count);
        look?.SetBool("FlankAttackHurt", true);
        StartRoutine(CollaborationEffectsEnd(target));
        var order = 1;
        var t = 0f;
        foreach (var friend in group.FriendListandPlace)
        {
            var flanker = friend.FriendName;
            if (flanker == null) continue;
            Log.Info("目前的友方為" + flanker.name);
            var pose = flanker.GetComponent<Animator>();
            pose?.SetInteger("FlankAttackOrder", order);
            pose?.SetInteger("FlankAttackDirection", friend.place);
            pose?.SetBool("FlankAttack", true);
            var damage = flanker.GetComponent<PlayerPoint>()!.collaborationcount();
            StartRoutine(collaborationAttack(t, target, damage, flanker));
            order++;
            t += FLANKER_SECONDS;
        }
    }

    // The effect hangs under the opponent at the template's own local placement and removes itself.
    private void PlayFlankEffect(SceneObject target)
    {
        var template = ResourceLib.LoadSceneCache<SceneObject>(FLANK_EFFECT, true);
        if (template == null) return;
        var effect = EngineObject.Instantiate(template);
        effect.transform.SetParent(target.transform, false);
        Turns.stopall(true, effect.GetComponent<DestroyTimed>()?.destroyTime ?? 0f);
    }

    /// <summary>A second after the flank play began, the opponent's flanker count goes back to 0.</summary>
    public IEnumerator CollaborationEffectsEnd(SceneObject target)
    {
        yield return new WaitForSeconds(_FLANK_VALUE_SECONDS);
        if (target != null) target.GetComponent<Animator>()?.SetInteger("FlankAttackValue", 0);
    }

    /// <summary>One flanker's hit after <paramref name="wait"/> seconds; an opponent already at 0 HP takes none.</summary>
    public IEnumerator collaborationAttack(float wait, SceneObject target, int damage, SceneObject flanker)
    {
        yield return new WaitForSeconds(wait);
        if (target == null || flanker == null) yield break;
        Log.Info("夾擊的主要對象為" + target.name);
        if (target.GetComponent<PlayerPoint>()!.GetData().HP1 <= 0)
        {
            Log.Info("HP已經見底了喔!!!");
            // No hit: the flanker is not left poised.
            flanker.GetComponent<Animator>()?.SetBool("FlankAttack", false);
            yield break;
        }
        ActiveAttack(target, damage, flanker);
    }

    /// <summary>
    /// One flank hit: a plain physical hit of <paramref name="damage"/> by the flanker, resolved by
    /// the opponent with its defence and traits; it never ends the side of a last actor.
    /// </summary>
    public void ActiveAttack(SceneObject target, int damage, SceneObject flanker)
    {
        var skill = PropertyData.Magie.CreateBaseSkill(damage);
        var pose = flanker.GetComponent<Animator>();
        pose?.SetTrigger("Idle");
        // The flanker's strike plays as its hit lands.
        pose?.SetBool("FlankAttack", false);
        target.GetComponent<PlayerPoint>()!.Attack(flanker.name, damage, "Skill", skill, false);
    }

    // ---- the preview ------------------------------------------------------------------------------

    /// <summary>
    /// The flank preview of the unit's cell: arrows on the opponents next to it that another unit
    /// of its side also flanks, and their HP bars showing the flank damage they would take. With
    /// <paramref name="onlyMoveCell"/> the preview is drawn only while the unit stands on a movable cell.
    /// </summary>
    public void CollaborationAttackRecheck(bool onlyMoveCell)
    {
        _previewOpponents.Clear();
        _previewCounts.Clear();
        var cell = MapUtility.GetGrid(sceneObject);
        foreach (var opponent in MapUtility.OfAlive(MapUtility.FindOpponents(sceneObject)))
        {
            var count = SideCode(MapUtility.GetGrid(opponent) - cell);
            if (count == 0) continue;
            _previewOpponents.Add(opponent);
            _previewCounts.Add(new FlankGroup.MainTargetCount { Target = opponent, Count = count });
        }
        CollaborationReDamage = 0;
        CollaborationRecheckActive(_previewOpponents, _previewCounts, onlyMoveCell);
    }

    /// <summary>Draws the preview for the opponents next to the unit; the bars of the last preview go back to real HP first.</summary>
    public void CollaborationRecheckActive(List<SceneObject> opponents, List<FlankGroup.MainTargetCount> counts, bool onlyMoveCell)
    {
        var groups = new List<FlankGroup>();
        if (opponents.Count > 0)
        {
            var friends = MapUtility.OfAlive(MapUtility.FindFriends(sceneObject, true));
            foreach (var opponent in opponents)
            {
                var group = new FlankGroup { Main = opponent };
                foreach (var friend in friends)
                {
                    if (!chekpostion(opponent, friend).Check) continue;
                    group.FriendList.Add(friend);
                    CollaborationRePostion = transform.localPosition;
                    CollaborationClearMainArrow = true;
                    Collaboration = false;
                }
                groups.Add(group);
            }
        }
        OnlyCollaborationRecheckClean();
        var board = Map?.FindCell(MapUtility.GetGrid(sceneObject));
        if (board != null && groups.Count > 0)
        {
            var movable = board.GetComponent<Movepoint>() is { movable: true };
            foreach (var group in groups)
                if (group.FriendList.Exists(f => f != sceneObject) && (!onlyMoveCell || movable))
                    CollaborationRecheckApply(group, counts);
        }
        if (OnlyCollaborationRecheck.Count == 0 || Point.UI_Re != null) return;
        foreach (var opponent in OnlyCollaborationRecheck)
        {
            Log.Info("純粹預覽夾擊傷害的對象：" + opponent.name);
            opponent.GetComponent<PlayerPoint>()?.CollaborationHPBarReCode();
        }
    }

    /// <summary>
    /// One flanked opponent of the preview: the flank damage it would take, each flanker's share
    /// less its defence (never below 1), the other flankers' arrows and the unit's own.
    /// </summary>
    public void CollaborationRecheckApply(FlankGroup group, List<FlankGroup.MainTargetCount> counts)
    {
        var opponent = group.Main!;
        var target = opponent.GetComponent<Drag>()!;
        OnlyCollaborationRecheck.Add(opponent);
        target.CollaborationReDamage = 0;
        foreach (var friend in group.FriendList)
        {
            if (friend == sceneObject) continue;
            var share = friend.GetComponent<PlayerPoint>()!.collaborationcount();
            Log.Info("夾擊友軍為" + friend.name + "傷害值為" + share);
            chekpostionRe(opponent, friend);
            target.CollaborationReDamage += share;
            target.CheckDefColUse();
        }
        target.CollaborationReDamage += Point.collaborationcount();
        target.CheckDefColUse();
        var own = counts.Find(c => c.Target == opponent);
        if (own != null) arrow(own.Count, opponent);
    }

    /// <summary>Redraws at real HP the bars of the opponents this unit's last preview drew, and forgets them.</summary>
    public void OnlyCollaborationRecheckClean()
    {
        foreach (var opponent in OnlyCollaborationRecheck)
            if (opponent != null) opponent.GetComponent<PlayerPoint>()?.RefreshHPBar();
        OnlyCollaborationRecheck.Clear();
    }

    /// <summary>The arrow of a flanker standing exactly beside the opponent (local positions compared exactly).</summary>
    public void chekpostionRe(SceneObject opponent, SceneObject friend)
    {
        var o = opponent.transform.localPosition;
        var f = friend.transform.localPosition;
        if (f.x == o.x + 1 && f.y == o.y) arrow(3, opponent);
        else if (f.x == o.x && f.y == o.y + 1) arrow(1, opponent);
        else if (f.x == o.x - 1 && f.y == o.y) arrow(4, opponent);
        else if (f.x == o.x && f.y == o.y - 1) arrow(2, opponent);
    }

    /// <summary>On the flanked opponent: its physical defence comes off the previewed flank damage, which stays at least 1.</summary>
    public void CheckDefColUse()
    {
        var defence = Point.CalculateDefend(1);
        CollaborationReDamage = Math.Max(CollaborationReDamage - defence, 1);
        Log.Info(string.Format("{0} 判斷了防禦 {1} 後的夾擊結果 {2}。", name, defence, CollaborationReDamage));
    }

    /// <summary>Once the unit leaves the cell its preview was drawn for, the arrows go and the next half cell of drag may arm the preview again.</summary>
    public void MainTargetClearArrow()
    {
        var p = MathExtension.ToRound(new Vector2(CollaborationRePostion.x, CollaborationRePostion.y));
        var cell = MapUtility.GetGrid(sceneObject);
        if (p == Vector2.zero || p == cell) return;
        Log.Info("當下座標脫離了？原本座標 " + p + "，當前座標" + cell);
        Cleararrow();
        CollaborationClearMainArrow = false;
        Collaboration = false;
        Collaborationtrigger = true;
    }

    // ---- arrows -------------------------------------------------------------------------------------

    /// <summary>Shows the flank arrow of side <paramref name="place"/> (1 up, 2 down, 3 right, 4 left) on <paramref name="target"/>, once.</summary>
    public void arrow(int place, SceneObject target)
    {
        if (place is < 1 or > 4 || target == null) return;
        var holder = target.transform.Find(ARROW_PLACE);
        if (holder == null) return;
        var template = ARROWS[place];
        var shown = holder.Find(template);
        if (shown != null && !ResourcePool.Release(shown.sceneObject)) EngineObject.Destroy(shown.sceneObject);
        ResourcePool.Require(template, holder, Vector3.zero);
    }

    /// <summary>Gives every flank arrow back to the pool.</summary>
    public void Cleararrow()
    {
        foreach (var shown in SceneObject.FindObjectsWithTag(ARROW_TAG)) ResourcePool.Release(shown);
    }
}
