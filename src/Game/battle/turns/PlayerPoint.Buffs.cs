using System.Collections;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// Effects over rounds on this unit: laying them at a hit, their icons in the eight slots, the
// entries of the turn controller's lists, the blinking of the icons and their rebuild after a load.
//
// The icon slots hold the skill's own effect records, shared by every unit the skill hit: the slot
// choice writes the record's slot name and index, and the views of a slot show the record's values.
// Only the per-unit entries of the turn controller count down.
public partial class PlayerPoint
{
    /// <summary>Where the icon slots hang: "Root" > "IconLocal", which also carries the blink animator.</summary>
    public const string ICON_LOCAL = "Root/IconLocal";

    /// <summary>Blink triggers of the icon animator: this prefix followed by the slot number.</summary>
    public const string ICON_TRIGGER = "IconBuffTrigger0";

    // The triggers by slot number, made once: a blink step sets one every half cycle.
    private static readonly string[] _iconTriggers = Enumerable.Range(0, _BUFF_SLOTS + 1).Select(i => ICON_TRIGGER + i).ToArray();

    /// <summary>Kinds from this one on are damage (or healing) over rounds; those below are buffs.</summary>
    public const int DAMAGE_KINDS = 10;

    private const string _CLONE = "(Clone)";

    /// <summary>
    /// Lays the effects of the last hit's skill: the attacker's own side gets the skill's list for
    /// friends, the other side its list for opponents; a field object lays its list for friends on
    /// the "Player" side and its list for opponents on the "Enemy" side.
    /// </summary>
    public void BuffSkillCheck()
    {
        if (mage == null) return;
        var attacker = string.IsNullOrEmpty(Attacker) ? null : SceneObject.Find(Attacker);
        var friendly = MapUtility.IsTouch(attacker) ? MapUtility.IsPlayer(sceneObject) : MapUtility.IsFriend(attacker, sceneObject);
        var list = friendly ? mage.Fcontinuingimpact1 : mage.Econtinuingimpact1;
        var time = list.Count > 0 ? mage.Time1 : 0f;
        foreach (var record in list) BuffList(record, time);
    }

    /// <summary>The stat change is in force from the hit on; the icon and the entry follow a second before the skill's time is over.</summary>
    public void BuffList(ContinuingImpact buff, float time)
    {
        StartRoutine(BuffActivTest(buff, time));
        Data.ApplyBuff(buff, true, true);
    }

    /// <summary>Waits the skill's time less a second (a later frame at least), then places the icon and the entry.</summary>
    public IEnumerator BuffActivTest(ContinuingImpact buff, float time)
    {
        Log.Info("現在的技能等待時間為 " + time + " -1");
        yield return new WaitForSeconds(time - 1f);
        BuffPicActive(buff);
        if (buff.Attributes1 < DAMAGE_KINDS) HurtListActive(buff);
        else MRoundFlagActive(buff);
    }

    /// <summary>
    /// Gives the effect its slot: the slot that already shows its kind (its icon changed when the
    /// template differs), else the first free one, else slot 1 is shared. The record learns its slot.
    /// </summary>
    public void BuffPicActive(ContinuingImpact a)
    {
        // An effect whose icon cannot be made takes no slot: a slot without an icon would never be freed.
        if (IconTemplate(a.Pic) == null)
        {
            a.Space = "";
            a.Count = 0;
            return;
        }
        for (var i = 1; i <= _BUFF_SLOTS; i++)
        {
            var slot = buffpiclist[i];
            if (slot?.Buff == null || slot.Buff.Attributes1 != a.Attributes1) continue;
            if (slot.Buff.Pic == a.Pic)
            {
                a.Space = slot.Postion;
                a.Count = i;
                return;
            }
            var old = FindIcon(slot.Postion, slot.Buff.Pic);
            if (old != null) Destroy(old.sceneObject);
            TakeSlot(i, a);
            return;
        }
        for (var i = 1; i <= _BUFF_SLOTS; i++)
        {
            if (buffpiclist[i] is { Buff: not null }) continue;
            TakeSlot(i, a);
            return;
        }
        TakeSlot(1, a);
        Log.Info("走這?????" + name + "," + buffpiclist[1]?.Postion);
    }

    // The slot shows the record and a new icon made from its template.
    private void TakeSlot(int index, ContinuingImpact a)
    {
        var slot = buffpiclist[index] ??= new BuffPostion { postion = _BUFF_SITE + index };
        a.Space = slot.Postion;
        a.Count = index;
        slot.Buff = a;
        checkroundbuff = true;
        MakeIcon(slot.Postion, a.Pic);
    }

    /// <summary>The icon template named <paramref name="pic"/>; none (logged) when it is not named or cannot be loaded.</summary>
    private SceneObject? IconTemplate(string? pic)
    {
        if (!string.IsNullOrEmpty(pic)) return ResourceLib.LoadSceneCache<SceneObject>(pic);
        Log.Warning("效果沒有圖示樣板：" + name);
        return null;
    }

    /// <summary>An icon from the template <paramref name="pic"/> under the slot object; none when the template or the slot object is missing.</summary>
    private SceneObject? MakeIcon(string? slotName, string? pic)
    {
        var template = IconTemplate(pic);
        if (template == null) return null;
        var parent = transform.Find(ICON_LOCAL + "/" + slotName);
        if (parent == null)
        {
            Log.Error("找不到圖示位置：" + name + "/" + ICON_LOCAL + "/" + slotName);
            return null;
        }
        var icon = Instantiate(template);
        icon.transform.SetParent(parent, false);
        return icon;
    }

    /// <summary>The icon of template <paramref name="pic"/> under the slot object <paramref name="slotName"/>; null when there is none.</summary>
    public Transform? FindIcon(string? slotName, string? pic) =>
        string.IsNullOrEmpty(pic) ? null : transform.Find(ICON_LOCAL + "/" + slotName + "/" + pic + _CLONE);

    /// <summary>A buff's entry for this unit: one per unit and kind, a new one replacing the old.</summary>
    public void HurtListActive(ContinuingImpact buff)
    {
        var entry = NewEntry(buff);
        entry.Playername1 = name;
        entry.point1 = buff.point1;
        roundCountrol?.GetRoundBuffActiveSkill(entry);
        JoinBlinkList(sceneObject);
    }

    /// <summary>A damage entry for this unit, its tick amount fixed now: one per unit and kind, a new one replacing the old.</summary>
    public void MRoundFlagActive(ContinuingImpact buff)
    {
        var entry = NewEntry(buff);
        entry.HurtName1 = name;
        entry.Damge1 = ContinuingImpactDamageCheck(buff);
        entry.Class1 = buff.Class1;
        roundCountrol?.GetRoundSkill(entry);
    }

    // A fresh entry of the record for this unit alone: its kind, rounds, look, slot, id and tick art.
    private static ContinuingImpact NewEntry(ContinuingImpact buff) => new()
    {
        Attributes1 = buff.Attributes1,
        AcitveRound1 = buff.AcitveRound1,
        Pic = buff.Pic,
        Image1 = buff.Image1,
        Space = buff.Space,
        Count = buff.Count,
        ID1 = buff.ID1,
        Cast1 = buff.Cast1,
        CastInt1 = buff.CastInt1,
    };

    /// <summary>
    /// The tick amount: from the stats of the unit that hit this one last, when that is a unit;
    /// the record's own amount for a field object or a source no longer on the board.
    /// </summary>
    public int ContinuingImpactDamageCheck(ContinuingImpact buff)
    {
        var source = string.IsNullOrEmpty(Attacker) ? null : SceneObject.Find(Attacker);
        var role = source != null && !MapUtility.IsTouch(source) ? source.GetComponent<PlayerPoint>() : null;
        var amount = role != null ? CalculateBuff(buff, role.GetData()) : buff.Damge1;
        Log.Info("持續傷害灌入" + (role != null ? "有" : "沒有") + "有對象：" + amount);
        return amount;
    }

    /// <summary>The record's two stat terms of <paramref name="role"/>, each cut toward zero, plus its flat amount.</summary>
    public int CalculateBuff(ContinuingImpact buff, PropertyBasic role) =>
        (int)(Stat(role, buff.Mainproperty) * buff.MagnificationDamage) + (int)(Stat(role, buff.Secondproperty) * buff.SecondpropertyDamage) + buff.Damge1;

    private static float Stat(PropertyBasic role, int code) => code switch
    {
        1 => role.Strength1,
        2 => role.Health1,
        3 => role.Speed1,
        4 => role.Magic1,
        _ => 0,
    };

    /// <summary>
    /// Frees the slot of an entry (its icon is the caller's to destroy) and starts the blink cycle
    /// over; a unit with no effect left leaves the blink list.
    /// </summary>
    public void BuffPicClose(ContinuingImpact buff)
    {
        if (buff.Count is >= 1 and <= _BUFF_SLOTS && buffpiclist[buff.Count] is { } freed) freed.Buff = null;
        var any = false;
        for (var i = 1; i <= _BUFF_SLOTS; i++)
        {
            if (buffpiclist[i] is not { } slot) continue;
            slot.Counter = 0;
            any |= slot.Buff != null;
        }
        buffflag = true;
        checkroundbuff = any;
        if (!any) ComponentFinder<TimeCheck_Buff>.current?.Playerlist.Remove(name);
    }

    /// <summary>
    /// One blink step, every frame: in a lit phase the first waiting icon lights, in the next dark
    /// phase it is done; once every icon is done the cycle starts over.
    /// </summary>
    public void BuffShine(bool checkpoint)
    {
        for (var i = 1; i <= _BUFF_SLOTS; i++)
        {
            var slot = buffpiclist[i];
            if (slot?.Buff == null) continue;
            if (slot.Counter == 0 && checkpoint && buffflag)
            {
                var icons = IconAnimator();
                if (icons != null && icons.isActiveAndEnabled) icons.SetTrigger(_iconTriggers[i]);
                slot.Counter = 1;
                buffflag = false;
            }
            else if (slot.Counter == 1 && !buffflag && !checkpoint)
            {
                slot.Counter = 2;
                buffreset();
                buffflag = true;
            }
        }
    }

    /// <summary>When every occupied slot is done, all of them wait again.</summary>
    public void buffreset()
    {
        for (var i = 1; i <= _BUFF_SLOTS; i++)
            if (buffpiclist[i] is { Buff: not null, Counter: not 2 }) return;
        for (var i = 1; i <= _BUFF_SLOTS; i++)
            if (buffpiclist[i] is { Buff: not null } slot) slot.Counter = 0;
    }

    private Animator? _icons;

    private Animator? IconAnimator()
    {
        if (_icons == null) _icons = transform.Find(ICON_LOCAL)?.GetComponent<Animator>();
        return _icons;
    }

    /// <summary>After a load: an icon for every occupied slot, and the unit blinks again.</summary>
    public void loadbuffimage()
    {
        for (var i = 1; i <= _BUFF_SLOTS; i++)
        {
            var slot = buffpiclist[i];
            if (slot == null)
            {
                buffpiclist[i] = new BuffPostion { postion = _BUFF_SITE + i };
                continue;
            }
            if (slot.Buff == null) continue;
            Log.Info(name + ",第" + i + "個洞有BUFF圖片為" + slot.Buff.Pic + "位置在" + slot.Postion);
            MakeIcon(slot.Postion, slot.Buff.Pic);
            if (ComponentFinder<TimeCheck_Buff>.current is { } blink && !blink.Playerlist.ContainsKey(name))
            {
                Log.Info("成功加入BUFF腳色****************************************");
                blink.Playerlist.Add(name, sceneObject);
            }
        }
    }

    /// <summary>Puts the unit into the blink list unless its name is there already.</summary>
    internal static void JoinBlinkList(SceneObject unit)
    {
        var blink = ComponentFinder<TimeCheck_Buff>.current;
        if (blink != null && !blink.Playerlist.ContainsKey(unit.name)) blink.Playerlist.Add(unit.name, unit);
    }
}
