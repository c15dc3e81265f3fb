using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// What a computer unit does this turn: its scene rule, the heal-first branch, the skills that reach
// somebody from where it stands, and the target and skill among them. A unit's style (AutoStyle1)
// decides how it chooses: 0 considers every skill and heals first when its own HP is low, 1 only
// the skill of its current slot, which moves on after each use.
public partial class AutoActive
{
    /// <summary>The log line that starts a unit's turn, followed by the unit's name.</summary>
    public const string THINK_LOG = "電腦單位開始行動：";

    private const int _FREE_CHOICE = 0, _SLOT_ROTATION = 1;

    // The unit's buttons looked up by name once a turn.
    private readonly Dictionary<string, Skill?> _buttons = new();

    /// <summary>
    /// Plays one unit: decides what it does and starts it, the action itself running over later
    /// frames. A unit with a skill in reach acts where it stands; otherwise it walks toward its rule's
    /// position or its target and chooses again on arrival.
    /// </summary>
    public void Think(SceneObject unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Log.Info(THINK_LOG + unit.name);
        clean();
        Master = unit;
        BeginTurn();
        SkillButton = new List<string?>(unit.GetComponent<Drag>()?.SkillList1 ?? []);
        var style = RecordOf(unit).AutoStyle1;
        Log.Info("有沒有內容阿！" + style + "，" + unit.name);
        var rule = checktarget(unit);
        if (style == _FREE_CHOICE && HealCheck())
        {
            Move3.MoveCheck(unit);
            var heal = HealSkillCheck();
            if (heal.Length > 0)
            {
                SkillName = heal;
                Attack_Active();
                return;
            }
            Log.Info("目前沒有可以使用的補血技能，進入場景偵測");
            var touches = CheckSceneTouchHeal();
            if (touches.Count > 0)
            {
                ReCheckTouchHealGO(touches);
                return;
            }
        }
        ActiveCheck();
        if (ActiveFlag)
        {
            HPCheck(checkList);
            Attack_Active();
        }
        else if (rule != Vector2.zero) PostionDistancCheck(rule);
        else
        {
            TagDistanceCheck();
            ActiveMove();
        }
    }

    /// <summary>
    /// The unit's scene rule, the first whose name is the unit's: its position, or, when it names
    /// a target, the first living unit of that template becomes the target and a field object of
    /// that name gives its position. (0, 0) when no rule or nothing named applies.
    /// </summary>
    public Vector2 checktarget(SceneObject master)
    {
        var rule = NPCRule.Find(r => r.name == master.name);
        if (rule == null) return Vector2.zero;
        if (string.IsNullOrEmpty(rule.Target)) return rule.postion;
        foreach (var unit in MapUtility.OfAlive(MapUtility.FindRoles(true)))
        {
            if (RecordOf(unit).PrefabName1 != rule.Target || Turns.checkliveordie(unit.name)) continue;
            Enemy = unit;
            Log.Info("指定的要求對象為! " + unit.name);
            break;
        }
        foreach (var touch in MapUtility.FindTouches())
        {
            if (touch.name != rule.Target) continue;
            Log.Info("指定的要求場景物件為! " + touch.name);
            var at = touch.transform.localPosition;
            return new Vector2(at.x, at.y);
        }
        return Vector2.zero;
    }

    /// <summary>The unit's own HP is at or below the heal threshold (the percentage cut toward zero).</summary>
    public bool HealCheck()
    {
        var percent = Percent(Master!);
        Log.Info("百分比為 " + percent);
        if (NeadHeal < (int)percent) return false;
        Log.Info("現在需要補血!!");
        return true;
    }

    /// <summary>
    /// The unit's strongest heal skill button (the last of equal ones), chosen for the unit itself;
    /// empty when it has none. Range plays no part.
    /// </summary>
    public string HealSkillCheck()
    {
        var best = "";
        var strongest = 0;
        foreach (var button in SkillButton)
        {
            var skill = ButtonSkill(button);
            if (skill == null || !skill.IsHeal) continue;
            if (best.Length > 0 && skill.BaseHurt1 < strongest) continue;
            best = button!;
            strongest = skill.BaseHurt1;
        }
        if (best.Length > 0) Enemy = Master;
        return best;
    }

    /// <summary>
    /// The field objects whose heal skill would heal the unit by its trigger rules (for objects fired
    /// by rounds, in the coming round), each once, in the board's order. Ids the master skill list
    /// lacks are skipped.
    /// </summary>
    public List<SceneObject> CheckSceneTouchHeal()
    {
        var found = new List<SceneObject>();
        var master = Master!;
        var enemy = MapUtility.IsEnemy(master);
        var player = MapUtility.IsPlayer(master);
        var nextRound = (int)Turns.MasterRoundCountrol1.Roundcount + 1;
        foreach (var obj in MapUtility.FindTouches())
        {
            var touch = obj.GetComponent<SceneTouch>();
            var ids = obj.GetComponent<SceneID>()?.Scenedata1.SkillName1;
            if (touch == null || ids == null) continue;
            foreach (var id in ids)
            {
                if (MasterHeal(id) == null || !HealsUnit(touch, enemy, player, nextRound)) continue;
                if (!found.Contains(obj)) found.Add(obj);
            }
        }
        return found;
    }

    // The trigger rules of a healing field object, as the AI reads them for this unit.
    private static bool HealsUnit(SceneTouch touch, bool enemy, bool player, int nextRound)
    {
        bool Admits(int target) => target == 0 || (target == 1 && enemy) || (target == 2 && player);
        switch (touch.SceneTouchStyle1)
        {
            case 0: return !touch.Control && Admits(touch.ActiveTarget1);
            case 1: return Admits(touch.ActiveTarget1);
            case 2:
                if (touch.Times1 == 0 || !touch.ActiveRound1.Contains(nextRound)) return false;
                return touch.SceneActiveStyle1 == 1
                    || (touch.SceneActiveStyle1 == 2 && ((touch.ActiveTarget1 == 1 && enemy) || (touch.ActiveTarget1 == 2 && player)));
            default: return false;
        }
    }

    /// <summary>
    /// Picks the cell of the best healing field object the unit can reach as the cell to walk to:
    /// of several, the one whose heal skill is strongest (the first of equal ones); of none in reach,
    /// the reachable cell nearest the nearest object. A paired object naming a skill the master list
    /// lacks, or no reachable cell at all, makes the unit stand by instead.
    /// </summary>
    public void ReCheckTouchHealGO(List<SceneObject> touches)
    {
        var master = Master!;
        var reach = DragOf(master).CanMovePlace();
        var pairs = new List<(SceneObject touch, SceneObject cell)>();
        foreach (var touch in touches)
        {
            var at = MapUtility.GetGrid(touch);
            var cell = reach.Find(c => MathExtension.ToGrid(c.transform.position) == at);
            if (cell != null) pairs.Add((touch, cell));
        }
        if (pairs.Count > 1)
        {
            SceneObject? best = null;
            var strongest = int.MinValue;
            foreach (var (touch, cell) in pairs)
                foreach (var id in touch.GetComponent<SceneID>()!.Scenedata1.SkillName1)
                {
                    var skill = MasterSkill(id);
                    if (skill == null)
                    {
                        StandByInstead("場景物件 " + touch.name + " 的技能 " + id + " 不在技能表中");
                        return;
                    }
                    if (!skill.IsHeal || skill.BaseHurt1 <= strongest) continue;
                    strongest = skill.BaseHurt1;
                    best = cell;
                }
            MovePlace = best ?? pairs[0].cell;
            return;
        }
        if (pairs.Count == 1)
        {
            MovePlace = pairs[0].cell;
            return;
        }
        if (reach.Count == 0)
        {
            StandByInstead("沒有可以移動的格子");
            return;
        }
        SceneObject? nearest = null;
        var near = float.MaxValue;
        foreach (var touch in touches)
        {
            var d = Vector3.Distance(master.transform.position, touch.transform.position);
            if (d >= near) continue;
            near = d;
            nearest = touch;
        }
        MovePlace = GetNearest(reach, nearest!);
    }

    /// <summary>The unit's side, itself included, whose HP percentage (cut toward zero) is at or below the threshold.</summary>
    public List<SceneObject> FriendHealCheck(SceneObject unit)
    {
        var needy = new List<SceneObject>();
        foreach (var friend in MapUtility.FindFriends(unit, true))
            if ((int)Percent(friend) <= NeadHeal) needy.Add(friend);
        return needy;
    }

    /// <summary>
    /// Gathers the skills that reach somebody from where the unit stands, with whom each would be
    /// used for. Style 0: every skill; a heal only for friends in need, or, while nothing else was
    /// gathered, for the friend lowest below full HP. Style 1: the skill of the current slot, and the
    /// slot moves on when it reaches somebody.
    /// </summary>
    public void ActiveCheck()
    {
        var master = Master!;
        var style = RecordOf(master).AutoStyle1;
        if (style == _FREE_CHOICE) GatherAll(master);
        else if (style == _SLOT_ROTATION) GatherSlot(master);
    }

    private void GatherAll(SceneObject master)
    {
        foreach (var button in SkillButton)
        {
            Log.Info("現在的腳色是 " + master.name + " 技能為 " + button);
            var skill = Button(button);
            if (skill == null) continue;
            var reached = skill.RangeCheck(master.transform);
            if (reached.Count == 0) continue;
            if (!skill.skill!.IsHeal)
            {
                Gather(button!, reached);
                continue;
            }
            var needy = reached.FindAll(u => (int)Percent(u) <= NeadHeal);
            if (needy.Count > 0)
            {
                Gather(button!, needy);
                continue;
            }
            if (ActiveFlag) continue;
            SceneObject? lowest = null;
            var least = 100f;
            foreach (var unit in reached)
            {
                var percent = Percent(unit);
                if (percent >= least) continue;
                least = percent;
                lowest = unit;
            }
            if (lowest != null) Gather(button!, [lowest]);
        }
    }

    private void GatherSlot(SceneObject master)
    {
        var point = PointOf(master);
        var slot = point.AutoCount1;
        if (slot is < 1 or > 4) return;
        var first = SlotButtons(slot).FirstOrDefault();
        if (first == null) return;
        var reached = Button(first)!.RangeCheck(master.transform);
        if (reached.Count > 0) Gather(first, reached);
        if (!ActiveFlag) return;
        var hasNext = slot < 4 && SlotButtons(slot + 1).Count > 0;
        switch (slot)
        {
            case 1:
                if (!hasNext) return;
                point.AutoCount1 = 2;
                Log.Info("報告! 1號位變為2號位了");
                break;
            case 2:
                point.AutoCount1 = hasNext ? 3 : 1;
                Log.Info(hasNext ? "報告! 2號位變為3號位了" : "報告! 還原到1號位");
                break;
            case 3:
                point.AutoCount1 = hasNext ? 4 : 1;
                Log.Info(hasNext ? "報告!!!!  3號位變為4號位了" : "報告!!!! 還原到1號位");
                break;
            default:
                point.AutoCount1 = 1;
                Log.Info("報告!!!! 還原到1號位");
                break;
        }
    }

    private void Gather(string button, List<SceneObject> targets)
    {
        checkList.TryAdd(button, targets);
        ActiveFlag = true;
    }

    /// <summary>
    /// Chooses the target and the skill among the gathered ones: the unit with the lowest HP (raw
    /// HP, friends to heal and opponents alike; a later one of equal HP displaces an earlier one),
    /// and for the same unit the strictly stronger skill.
    /// </summary>
    public void HPCheck(OrderedDictionary<string, List<SceneObject>> gathered)
    {
        var best = int.MaxValue;
        foreach (var (button, targets) in gathered)
            foreach (var unit in targets)
            {
                var hp = RecordOf(unit).HP1;
                if (hp > best) continue;
                if (unit == Enemy && !string.IsNullOrEmpty(SkillName) && SkillName != button)
                {
                    Log.Info("現在的技能為 " + SkillName);
                    if (ButtonSkill(button)!.BaseHurt1 > ButtonSkill(SkillName)!.BaseHurt1)
                    {
                        Log.Info("更換了技能從 " + SkillName + " 更換為 " + button);
                        SkillName = button;
                    }
                    continue;
                }
                Enemy = unit;
                SkillName = button;
                best = hp;
            }
        Log.Info("目前的對象為 " + (Enemy != null ? Enemy.name : "") + ", 使用的技能為 " + SkillName);
    }

    // ---- lookups ------------------------------------------------------------------------------

    /// <summary>The buttons of the unit whose skill is in slot <paramref name="slot"/>, in button order.</summary>
    private List<string> SlotButtons(int slot)
    {
        var found = new List<string>();
        foreach (var button in SkillButton)
            if (ButtonSkill(button) is { } skill && skill.Space == slot) found.Add(button!);
        return found;
    }

    /// <summary>The button of that name; none when no button object bears it.</summary>
    private Skill? Button(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!_buttons.TryGetValue(name, out var button))
        {
            button = SceneObject.Find(name)?.GetComponent<Skill>();
            if (button == null) Log.Warning("找不到技能按鈕：" + name);
            _buttons[name] = button;
        }
        return button != null && button.skill != null ? button : null;
    }

    private Magie? ButtonSkill(string? name) => Button(name)?.skill;

    /// <summary>The master list's skill of that id; none when the list lacks it.</summary>
    private static Magie? MasterSkill(string? id)
    {
        var live = ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        return live?.SkillList1.Find(s => s.MID1 == id);
    }

    private static Magie? MasterHeal(string? id)
    {
        var live = ComponentFinder<SaveDataCS>.Find().FirstOrDefault();
        return live?.SkillList1.Find(s => s.MID1 == id && s.IsHeal);
    }

    /// <summary>HP as a percentage of maximum HP, in single precision.</summary>
    private static float Percent(SceneObject unit)
    {
        var record = RecordOf(unit);
        return (float)record.HP1 / record.MaxHP1 * 100f;
    }

    private static PlayerPoint PointOf(SceneObject unit) =>
        unit.GetComponent<PlayerPoint>() ?? throw new InvalidOperationException("不是戰場單位：" + unit.name);

    private static PropertyBasic RecordOf(SceneObject unit) => PointOf(unit).GetData();

    private static Drag DragOf(SceneObject unit) =>
        unit.GetComponent<Drag>() ?? throw new InvalidOperationException("單位沒有行動控制器：" + unit.name);

    private RoundCountrol Turns => roundCountrol != null ? roundCountrol
        : roundCountrol = ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException("戰場缺少 RoundCountrol！");
}
