using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// The round-end effects the round end waits for: damage over rounds, buff countdown, field
// objects that fire by round; and the cleaning of every effect when a chained battle moves on.
public partial class RoundCountrol
{
    /// <summary>A target's second and later ticks of one round end land this long after its first.</summary>
    public const float TICK_STAGGER = 0.8f;

    private readonly List<string> _tickedNames = new();
    private readonly List<SceneTouch> _firing = new();

    /// <summary>
    /// Every damage entry of a living target deals its tick (the target's first at once, the others
    /// <see cref="TICK_STAGGER"/> later) and counts down; an entry that runs out leaves its icon and
    /// slot. Entries of dead or missing targets are passed over and stay. Returns the longest tick
    /// time (the stagger left out), 0 when nothing ticked.
    /// </summary>
    public float RoundSkillControl()
    {
        _tickedNames.Clear();
        var longest = 0f;
        foreach (var e in RoundActiveSkill)
        {
            var name = e.HurtName1 ?? "";
            var target = SceneObject.Find(name);
            var point = target != null ? target.GetComponent<PlayerPoint>() : null;
            if (point == null || checkliveordie(name)) continue;
            Log.Info("目前持續傷害的腳色為 " + name + e.Damge1 + e.Attributes1 + "原本血量為" + point.GetData().HP1);
            var skill = new Magie { HitFxName = e.Cast1 ?? "" };
            longest = MathF.Max(longest, skill.Time1);
            var delay = _tickedNames.Contains(name) ? TICK_STAGGER : 0f;
            int damage = e.Damge1;
            var skillClass = e.Class1 ?? "";
            Delay(delay, () =>
            {
                if (point != null) point.Attack(PlayerPoint.TICK_SOURCE, damage, skillClass, skill, true);
            });
            UnitAnimator(target)?.SetInteger("SkillNumber", e.CastInt1);
            PlayerActive(target!, 2);
            e.AcitveRound1 -= 1;
            if (Expired(e))
            {
                Log.Info("找出現在要刪除掉BUFF的問題" + e.Space + "," + e.Pic + "," + name);
                BuffOver(name, e, true);
                if (!string.IsNullOrEmpty(e.Pic))
                {
                    var icon = point.FindIcon(e.Space, e.Pic);
                    if (icon == null) Log.Error("並沒有 " + e.Pic);
                    else Destroy(icon.sceneObject);
                    Log.Info("測試確認Buff問題" + e.Space + "," + e.Pic + "," + name + "," + e.Count);
                    point.BuffPicClose(e);
                }
            }
            _tickedNames.Add(name);
        }
        RoundActiveSkill.RemoveAll(Expired);
        return longest;
    }

    /// <summary>
    /// Every buff entry counts down (also on dead units); one that runs out takes its stat change
    /// off and, on a living unit whose icon is found, leaves its icon and slot.
    /// </summary>
    public void RoundSkillBuffControl()
    {
        foreach (var e in RoundBuffActiveSkill)
        {
            e.AcitveRound1 -= 1;
            Log.Info("找出位置 " + e.Count + " 回合數 " + e.AcitveRound1);
            var name = e.Playername1 ?? "";
            var unit = SceneObject.Find(name);
            if (!Expired(e) || unit == null) continue;
            BuffOver(name, e, true);
            Log.Info("目前的回合觸發對象是 " + name + "," + e.Space + "," + e.Pic + "(Clone)");
            var point = unit.GetComponent<PlayerPoint>();
            var icon = point?.FindIcon(e.Space, e.Pic);
            if (checkliveordie(name) || icon == null) continue;
            Log.Info("目前的回合刪除了" + name + "," + e.Space + "," + e.Pic + "(Clone)");
            Destroy(icon.sceneObject);
            point!.BuffPicClose(e);
        }
        RoundBuffActiveSkill.RemoveAll(Expired);
    }

    // An entry runs out once its rounds are used up. One laid with 0 or fewer rounds lasts until the
    // first round end, like one of 1 round, instead of counting down below 0 for ever.
    private static bool Expired(ContinuingImpact e) => e.AcitveRound1 <= 0;

    /// <summary>The seconds the field objects that fire by round take this round end, one after another.</summary>
    public float ActiveSceneWaitTime()
    {
        var total = 0f;
        foreach (var obj in MapUtility.FindTouches())
        {
            var touch = obj.GetComponent<SceneTouch>();
            if (touch == null || touch.SceneTouchStyle1 != SceneTouch.STYLE_BY_ROUNDS) continue;
            // An object with a round list counts at every round end, whether or not this round is listed.
            var usable = touch.ActiveRound1.Count > 0 || touch.Times1 != 0;
            if (usable && OccupancyHolds(touch)) total += touch.SceneActiveGetTime();
        }
        return total;
    }

    /// <summary>
    /// Fires the field objects that act by round and whose conditions hold this round: the first at
    /// once, each later one when the one before has had its skill's time.
    /// </summary>
    public void ActiveScene()
    {
        _firing.Clear();
        var round = (int)CurrentRound;
        foreach (var obj in MapUtility.FindTouches())
        {
            var touch = obj.GetComponent<SceneTouch>();
            if (touch == null) continue;
            Log.Info("偵測陷阱資訊" + obj.name + "," + touch.SceneTouchStyle1 + "," + touch.SceneActiveStyle1 + "," + touch.Times1 + "," + touch.ActiveRound1.Count);
            if (touch.SceneTouchStyle1 != SceneTouch.STYLE_BY_ROUNDS || !OccupancyHolds(touch)) continue;
            var byList = touch.ActiveRound1.Count > 0;
            if (!byList && touch.Times1 == 0) continue;
            Log.Info(SelectionLog(byList, touch.SceneActiveStyle1) + obj.name);
            if (!byList || touch.ActiveRound1.Contains(round)) _firing.Add(touch);
        }
        var delay = 0f;
        foreach (var touch in _firing)
        {
            var time = touch.SceneActiveGetTime();
            Log.Info(string.Format("目前抓取的陷阱 {0}，時間 {1}，延遲 {2}。", touch.name, time, delay));
            var fired = touch;
            Delay(delay, () =>
            {
                if (fired != null) fired.SceneActiveAttack(false, false);
            });
            delay += time;
        }
        _firing.Clear();
    }

    // The round-end condition of a by-round object: 1 always, 2 with a unit on it, 3 with none.
    private static bool OccupancyHolds(SceneTouch touch) => touch.SceneActiveStyle1 switch
    {
        1 => true,
        2 => touch.StandOrNot1,
        3 => !touch.StandOrNot1,
        _ => false,
    };

    private static string SelectionLog(bool byList, int style) => (byList, style) switch
    {
        (false, 1) => "加入AAAAAAAAAAAAAAAAAA",
        (false, 2) => "加入BBBBBBBBBBBBBBBBBB",
        (false, _) => "加入CCCCCCCCCCCCCCCCCCC",
        (true, 1) => "加入DDDDDDDDDDDDDDDDDDD",
        (true, 2) => "加入EEEEEEEEEEEEEEEEEEE",
        (true, _) => "加入FFFFFFFFFFFFFFFFFFFF",
    };

    /// <summary>A chained battle moves on: every buff is taken off, the icons of living units go, and the list is emptied.</summary>
    public void RoundSkillBuffClean()
    {
        foreach (var e in RoundBuffActiveSkill)
        {
            var name = e.Playername1 ?? "";
            BuffOver(name, e, true);
            var point = LivingUnit(name);
            var icon = point?.FindIcon(e.Space, e.Pic);
            if (icon == null) continue;
            Destroy(icon.sceneObject);
            point!.BuffPicClose(e);
        }
        RoundBuffActiveSkill = new List<ContinuingImpact>();
    }

    /// <summary>A chained battle moves on: every damage entry is taken off, the icons of living targets go, and the list is emptied.</summary>
    public void RoundSkillClean()
    {
        foreach (var e in RoundActiveSkill)
        {
            var name = e.HurtName1 ?? "";
            BuffOver(name, e, true);
            var point = LivingUnit(name);
            if (point == null || string.IsNullOrEmpty(e.Pic)) continue;
            var icon = point.FindIcon(e.Space, e.Pic);
            if (icon != null) Destroy(icon.sceneObject);
            point.BuffPicClose(e);
        }
        RoundActiveSkill = new List<ContinuingImpact>();
    }

    private PlayerPoint? LivingUnit(string name)
    {
        var unit = name.Length == 0 ? null : SceneObject.Find(name);
        if (unit == null || checkliveordie(name)) return null;
        return unit.GetComponent<PlayerPoint>();
    }
}
