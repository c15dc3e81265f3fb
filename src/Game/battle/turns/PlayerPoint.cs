using System.Collections;
using System.Globalization;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

/// <summary>
/// The component of a battle unit; its object is named after its record's Name. It owns the
/// record for the battle, keeps the state of the hit being resolved, draws the HP bar (with a
/// predicted value while a skill is aimed at the unit), plays the numbers and the bar animation
/// after a hit, reports a death once the bar has run down, and writes and reads its part of the
/// battle save.
/// </summary>
public partial class PlayerPoint : Behaviour
{
    public const string DAMAGE_TEXT = "SystemText01";
    public const string HEAL_TEXT = "SystemText02";
    public const string HP_BAR = "Root/BloodBar01";

    /// <summary>The bar's layer that draws the HP fraction, and the one behind it that shows the value before a prediction.</summary>
    private const int _BAR_LAYER = 1, _BAR_BEHIND_LAYER = 2;

    private const int _BUFF_SLOTS = 8;
    private const string _BUFF_SITE = "IconBuffSite0";

    /// <summary>Where the numbers of a hit appear, in front of the unit.</summary>
    private static readonly Vector3 _textPosition = new(0, 0, -5);

    public RoundCountrol? roundCountrol;
    public MapControl? mapControl;

    /// <summary>The unit's record.</summary>
    public PropertyBasic Data = new();

    /// <summary>Name of the source of the last hit: a unit, a field object, or "1" for a damage-over-time tick.</summary>
    public string? Attacker;

    /// <summary>Amount of the hit under resolution; 0 between hits.</summary>
    public int Damage;

    /// <summary>Class of the hit under resolution ("Skill", "Magic" or "Heal"); empty between hits.</summary>
    public string? SkillClass;

    /// <summary>Skill of the last hit; it stays after the hit, its art setting drives the displays.</summary>
    public Magie? mage;

    /// <summary>HP ÷ MaxHP just before the last hit: where the bar animation starts.</summary>
    public float AfterHp = 1;

    /// <summary>Buff icon slots; slot 0 stays empty.</summary>
    public BuffPostion?[] buffpiclist = new BuffPostion?[9];
    public bool checkroundbuff;
    public bool buffflag = true;

    /// <summary>The skill slot an AI unit of the slot-rotation style uses next.</summary>
    public int AutoCount = 1;

    /// <summary>The HP bar now shows a predicted value.</summary>
    public bool beingPreviewed;

    private Animator? _bar;

    /// <summary>The range tile of the aimed skill that lies over this unit; null when none.</summary>
    public SceneObject? UI_Re { get; set; }

    public BuffPostion?[] Buffpiclist { get => buffpiclist; set => buffpiclist = value; }
    public int AutoCount1 { get => AutoCount; set => AutoCount = value; }

    public PropertyBasic GetData() => Data;

    public void AssignData(PropertyBasic data) => Data = data ?? throw new ArgumentNullException(nameof(data), "角色資料不能是空值！");

    protected override void Awake()
    {
        roundCountrol = ComponentFinder<RoundCountrol>.current;
        mapControl = ComponentFinder<MapControl>.current;
    }

    protected override void Start()
    {
        // A unit carried from a won battle into its chained next one keeps the slots it was handed.
        var chain = ComponentFinder<MapChangeData>.Find().FirstOrDefault()?.Mapchangedata;
        if (chain is { CheckPoint1: true } && chain.RoleDataList1.Exists(r => r.Prefabname == Data.PrefabName1)) return;
        for (var i = 1; i <= _BUFF_SLOTS; i++) buffpiclist[i] = new BuffPostion { postion = _BUFF_SITE + i };
    }

    protected override void Update()
    {
        if (UI_Re != null && !beingPreviewed)
        {
            Log.Info("我被預覽了：" + name);
            RefreshHPBar();
            beingPreviewed = true;
            var actor = roundCountrol?.Main;
            var actorRecord = actor != null ? actor.GetComponent<PlayerPoint>()?.GetData() : null;
            if (roundCountrol != null && actorRecord != null) MainChestHPBarReCode(roundCountrol.mage, actorRecord, actor);
        }
        else if (UI_Re == null && beingPreviewed)
        {
            // The bar is redrawn by whoever cleared the tile.
            Log.Info("因為被清空了所以還原預覽：" + name);
            beingPreviewed = false;
        }
        else if (UI_Re != null && beingPreviewed && MapUtility.GetGrid(UI_Re) != MapUtility.GetGrid(sceneObject))
        {
            Log.Info("因為脫離了位置所以還原預覽：" + name);
            UI_Re = null;
            beingPreviewed = false;
            RefreshHPBar();
        }
    }

    // ---- HP bar -----------------------------------------------------------------------------

    public void RefreshHPBar() => SetHPBar(Data.HP1, false);

    /// <summary>
    /// Draws <paramref name="hp"/> ÷ MaxHP on the bar; a preview keeps the fraction drawn before it
    /// on the layer behind, so the difference shows.
    /// </summary>
    public void SetHPBar(int hp, bool preview)
    {
        var bar = BloodBar();
        if (bar == null) return;
        var max = Data.MaxHP1;
        bar.SetLayerWeight(_BAR_BEHIND_LAYER, preview ? bar.GetLayerWeight(_BAR_LAYER) : 0f);
        bar.SetLayerWeight(_BAR_LAYER, max > 0 ? Mathf.Clamp01(hp / (float)max) : 0f);
        // A bar whose animator does not run each frame is drawn when it changes.
        if (!bar.enabled) bar.Update(0f);
    }

    private Animator? BloodBar()
    {
        if (_bar == null) _bar = transform.Find(HP_BAR)?.GetComponent<Animator>();
        return _bar;
    }

    // ---- after a hit ------------------------------------------------------------------------

    /// <summary>After damage: the first delay, then the numbers and the bar together, then the death report.</summary>
    public IEnumerator MainHurtHPActive(float hurt)
    {
        var dead = Data.HP1 < 1;
        yield return new WaitForSeconds(mage!.CountFirstTime);
        StartRoutine(WaitShowHurtText(hurt, false));
        yield return WaitAnimateHPBar();
        if (dead) roundCountrol?.LiveOrDieSet(name, sceneObject.tag, transform.position);
    }

    /// <summary>After a heal: the first delay, then the numbers and the bar together.</summary>
    public IEnumerator MainHurtHPHeal(float hurt)
    {
        yield return new WaitForSeconds(mage!.CountFirstTime);
        StartRoutine(WaitShowHurtText(hurt, true));
        yield return WaitAnimateHPBar();
    }

    /// <summary>
    /// The floating numbers: the skill's count of them, each showing the amount divided by that
    /// count as a whole number, the skill's interval apart.
    /// </summary>
    public IEnumerator WaitShowHurtText(float hurt, bool heal)
    {
        var count = mage!.DamageCount;
        if (count < 1) yield break;
        var template = ResourceLib.LoadSceneCache<SceneObject>(heal ? HEAL_TEXT : DAMAGE_TEXT);
        if (template == null) yield break;
        var text = (hurt / count).ToString("0", CultureInfo.InvariantCulture);
        var interval = mage.CountTimeInterval;
        for (var i = 0; i < count; i++)
        {
            var number = Instantiate(template);
            number.transform.SetParent(transform, false);
            number.transform.localPosition = _textPosition;
            var label = number.GetComponentInChildren<WorldText>();
            if (label != null) label.text = text;
            yield return new WaitForSeconds(interval);
        }
    }

    /// <summary>The bar runs from its value before the hit to the HP now, one full bar per second of game time.</summary>
    public IEnumerator WaitAnimateHPBar()
    {
        float max = Data.MaxHP1;
        var current = Mathf.Clamp(max * AfterHp, 0f, max);
        var target = Mathf.Clamp(Data.HP1, 0f, max);
        while (true)
        {
            if (current == target)
            {
                SetHPBar((int)target, false);
                yield break;
            }
            SetHPBar((int)current, false);
            current = Mathf.MoveTowards(current, target, max * Time.smoothDeltaTime);
            yield return null;
        }
    }

    /// <summary>Hands the hit to the attack effects.</summary>
    public void PlayAttackedEffect()
    {
        var attacker = string.IsNullOrEmpty(Attacker) ? null : SceneObject.Find(Attacker);
        EffectControl.PlayAttackEffect(new AttackData(attacker, mage!, sceneObject));
    }

    /// <summary>
    /// After the hit of the last unit of its side still to act: once the skill's action and any
    /// forced move are over, the end-of-side test for the attacker's side. A field object or a
    /// damage-over-time tick ends no side, nor does an attacker no longer on the scene. The hits
    /// of one action end together: only the last of their waits tests, and only while the
    /// attacker's side is still the one acting, so a side is never ended twice.
    /// </summary>
    public IEnumerator WaitEndRound(float time)
    {
        var attacker = string.IsNullOrEmpty(Attacker) ? null : SceneObject.Find(Attacker);
        if (attacker == null) yield break;
        var attackerName = attacker.name;
        yield return new WaitForSeconds(time);
        yield return new WaitForSeconds(ComponentFinder<AutoActive>.current?.Move_Time ?? 0f);
        if (!MapUtility.IsRole(attacker) || roundCountrol == null) yield break;
        if (roundCountrol.EndRoundWaits(attackerName) > 1) yield break;
        var isPlayer = MapUtility.IsPlayer(attacker);
        if (roundCountrol.SideActing(isPlayer)) roundCountrol.CheckRoundOveryet(isPlayer);
    }

    // ---- save -------------------------------------------------------------------------------

    /// <summary>The unit's battle state for a save, sharing the live objects.</summary>
    public SaveData.PlayerPointSaveClass savePlayerPoint() => new()
    {
        Data1 = Data,
        Attacker1 = Attacker,
        Damage1 = Damage,
        SkillClass1 = SkillClass,
        Mage = mage,
        AfterHp1 = AfterHp,
        Buffpiclist = buffpiclist,
        Checkroundbuff = checkroundbuff,
        Buffflag = buffflag,
        AutoCount1 = AutoCount,
    };

    /// <summary>Takes the saved hit state and icon slots back; the record stays, the unit was made from it.</summary>
    public void loadPlayerPoint(SaveData.PlayerPointSaveClass save)
    {
        Attacker = save.Attacker1;
        Damage = save.Damage1;
        SkillClass = save.SkillClass1;
        mage = save.Mage;
        AfterHp = save.AfterHp1;
        buffpiclist = save.Buffpiclist;
        checkroundbuff = save.Checkroundbuff;
        buffflag = save.Buffflag;
        AutoCount = save.AutoCount1;
        loadbuffimage();
    }
}
