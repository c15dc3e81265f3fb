using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Hit resolution: every change of a unit's HP in battle comes through Attack.
public partial class PlayerPoint
{
    /// <summary>The source name of a damage-over-time tick: no defence, no traits, no new effects.</summary>
    public const string TICK_SOURCE = "1";

    /// <summary>
    /// Records and resolves one hit on this unit. <paramref name="attacker"/> is the scene-object
    /// name of the source (a unit or a field object), or "1" for a damage-over-time tick;
    /// <paramref name="check"/> lets the hit end the acting side's turn when its source is the
    /// last unit of that side still to act. The HP is final when this returns; numbers, bar and
    /// death report follow on later frames.
    /// </summary>
    public void Attack(string attacker, int damage, string skillClass, Magie mage, bool check)
    {
        if (mage == null) throw new ArgumentNullException(nameof(mage), "技能不能是空值！");
        Attacker = attacker;
        Damage = damage;
        SkillClass = skillClass;
        this.mage = mage;
        Log.Info("我是 " + name + " 要被 " + attacker + " 打了！技能為 " + mage.MagieName1);
        ATKCounter(check);
    }

    /// <summary>Resolves the stored hit (called by <see cref="Attack"/>).</summary>
    public void ATKCounter(bool check)
    {
        switch (SkillClass)
        {
            case "Skill": Hurt(1, "Skill", "SkillDefend", check); break;
            case "Magic": Hurt(2, "Magic", "MagicDefend", check); break;
            case "Heal": Heal(check); break;
        }
    }

    private void Hurt(int defendKind, string attackKind, string defendTraitKind, bool check)
    {
        AfterHp = HpFraction();
        var def = Attacker == TICK_SOURCE ? 0 : CalculateDefend(defendKind);
        if (TraitSource() is { } source && mapControl != null)
        {
            Damage = mapControl.ActiveEfficCount(attackKind, source, Damage);
            Damage = mapControl.ActiveEfficCount(defendTraitKind, Data, Damage);
        }
        var hurt = Math.Max(Damage - def, 1);
        // HP may fall below 0; setting 0 or less marks the unit dead for the turn controller first.
        Data.HP1 -= hurt;
        if (Attacker != TICK_SOURCE) BuffSkillCheck();
        roundCountrol?.stopall(true, 0);
        StartRoutine(MainHurtHPActive(hurt));
        PlayAttackedEffect();
        sceneObject.GetComponent<Animator>()?.SetInteger("SkillNumber", mage!.HitRoleAnim);
        roundCountrol?.PlayerActive(sceneObject, 2);
        RefPoint();
        EndRoundIfLast(check);
    }

    private void Heal(bool check)
    {
        AfterHp = HpFraction();
        if (TraitSource() is { } source && mapControl != null)
        {
            Damage = mapControl.ActiveEfficCount("Heal", source, Damage);
            Damage = mapControl.ActiveEfficCount("HealBuff", Data, Damage);
        }
        // Capped at MaxHP; a heal turned negative by traits may bring the unit to 0 or less.
        Data.HP1 = Math.Min(Data.HP1 + Damage, Data.MaxHP1);
        if (Attacker != TICK_SOURCE) BuffSkillCheck();
        roundCountrol?.stopall(true, 0);
        StartRoutine(MainHurtHPHeal(Damage));
        PlayAttackedEffect();
        sceneObject.GetComponent<Animator>()?.SetInteger("SkillNumber", mage!.HitRoleAnim);
        RefPoint();
        EndRoundIfLast(check);
    }

    private void EndRoundIfLast(bool check)
    {
        if (!check || ComponentFinder<AutoActive>.current is not { AlmostLastOne1: true }) return;
        Log.Info("最後一個動作者，目前的技能為" + mage!.MagieName1 + "，等待時間為" + mage.Time1);
        var wait = StartRoutine(WaitEndRound(mage.Time1));
        roundCountrol?.AddEndRoundWait(Attacker ?? "", wait);
    }

    private float HpFraction() => Data.HP1 / (float)Data.MaxHP1;

    /// <summary>
    /// The record whose traits apply to the stored hit: the source unit's. None for a tick, for a
    /// field object, and for a source no longer on the scene or that is not a unit.
    /// </summary>
    private PropertyBasic? TraitSource()
    {
        if (Attacker == TICK_SOURCE || string.IsNullOrEmpty(Attacker)) return null;
        var source = SceneObject.Find(Attacker);
        if (source == null || MapUtility.IsTouch(source)) return null;
        return source.GetComponent<PlayerPoint>()?.GetData();
    }

    /// <summary>
    /// The unit's defence of a kind, from its Defense D, Magic M, Strength S and Speed P; each
    /// product single precision, cut toward zero. 1 physical, 2 magic; any other kind gives 0.
    /// </summary>
    public int CalculateDefend(int count)
    {
        int d = Data.Defense1, m = Data.Magic1, s = Data.Strength1, p = Data.Speed1;
        switch (count)
        {
            case 1:
                var agility = (int)(0.5f * p) + (int)(0.5f * s);
                return d switch
                {
                    <= 9 => 3 * d,
                    <= 14 => (int)(3.5f * d),
                    <= 19 => 4 * d,
                    _ => (int)(4.5f * d),
                } + agility;
            case 2:
                return d switch
                {
                    <= 9 => 2 * (d + m),
                    <= 14 => 3 * d + 2 * m,
                    <= 19 => (int)(3.5f * d) + 2 * m,
                    _ => 4 * d + 2 * m,
                };
            default:
                return 0;
        }
    }

    /// <summary>
    /// The predicted amount of <paramref name="mage"/> used by <paramref name="attacker"/> (record
    /// <paramref name="player"/>) on this unit: traits of both sides unless the source is a tick or a
    /// field object; damage less the defence, never below 0 (a real hit takes at least 1).
    /// </summary>
    public int CountDamage(Magie mage, PropertyBasic player, SceneObject? attacker)
    {
        ArgumentNullException.ThrowIfNull(mage);
        ArgumentNullException.ThrowIfNull(player);
        var traits = attacker != null && attacker.name != TICK_SOURCE && !MapUtility.IsTouch(attacker) && mapControl != null;
        var result = 0;
        switch (mage.SkillClass1)
        {
            case "Skill" or "Magic":
                var physical = mage.SkillClass1 == "Skill";
                var def = CalculateDefend(physical ? 1 : 2);
                var raw = CalculateSkill(player, mage);
                if (traits)
                {
                    raw = mapControl!.ActiveEfficCount(physical ? "Skill" : "Magic", player, raw);
                    raw = mapControl.ActiveEfficCount(physical ? "SkillDefend" : "MagicDefend", Data, raw);
                }
                result = Math.Max(raw - def, 0);
                break;
            case "Heal":
                result = CalculateSkill(player, mage);
                if (traits)
                {
                    result = mapControl!.ActiveEfficCount("Heal", player, result);
                    result = mapControl.ActiveEfficCount("HealBuff", Data, result);
                }
                break;
        }
        Log.Info("現在為技能類型為 " + mage.SkillClass1 + "，傷害計算為 " + result);
        return result;
    }

    /// <summary>The raw amount of a skill used by a unit (the same formula as <see cref="MapControl.skillATK"/>).</summary>
    public int CalculateSkill(PropertyBasic role, Magie skill) => MapControl.RawAmount(skill, role);

    /// <summary>Draws the HP the aimed skill would leave, with the present HP behind it.</summary>
    public void MainChestHPBarReCode(Magie mage, PropertyBasic player, SceneObject? attacker)
    {
        var amount = CountDamage(mage, player, attacker);
        Log.Info("我有進行計算沒有混阿！" + amount);
        var flank = sceneObject.GetComponent<Drag>()?.CollaborationReDamage1 ?? 0;
        var predicted = mage.IsHeal ? Data.HP1 + amount : Data.HP1 - amount - flank;
        SetHPBar(predicted, true);
    }

    /// <summary>Clears the amount and class of the hit just resolved; its source and skill stay for the displays.</summary>
    public void RefPoint()
    {
        Log.Info("清除!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
        Damage = 0;
        SkillClass = "";
    }
}
