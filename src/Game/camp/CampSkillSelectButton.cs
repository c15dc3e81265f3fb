using Engine;
using PropertyData;

namespace Muro.Sorvenhallow.Camp;

/// <summary>What a skill is to a role on its skill tree.</summary>
public enum OwnState
{
    /// <summary>Cannot be learned now.</summary>
    None = 0,
    /// <summary>Can be learned now.</summary>
    Yet = 1,
    /// <summary>Owned (learned, or granted by a worn item), not in use.</summary>
    Own = 2,
    /// <summary>In use: the active skill or in a passive slot.</summary>
    Use = 3,
}

/// <summary>
/// A node of a role's skill tree: one active or passive skill, shown in the state it has for the
/// role. A click selects it; the selected node shows its skill on the information panel and
/// offers Learn while learnable, or Remove when it was picked from an equip slot.
/// </summary>
public class CampSkillSelectButton : Behaviour, IPointerClickHandler
{
    public const string ACTIVE_PREFIX = "Dynamic_ActiveSkill_", PASSIVE_PREFIX = "Dynamic_PassiveSkill_";
    public const string LEARN = "Learn", REMOVE = "Remove";

    /// <summary>The skill: an active skill's MID or a passive skill's ID.</summary>
    public string id = "";
    /// <summary>Shown while this is the selected node.</summary>
    public SceneObject? highlight;
    /// <summary>The looks of the states None, Yet, Own and Use; the current state's alone is shown.</summary>
    public SceneObject? disable, buyable, usable, equip;

    private PropertyBasic? _role;
    private Magie? _active;
    private PassiveSkill? _passive;
    private SceneObject? _button;
    private Func<string?>? _titleGetter, _contentGetter;
    private CampManager? _hub;

    public OwnState state { get; private set; }

    /// <summary>The node's skill once bound: the active skill, else none.</summary>
    public Magie? active => _active;
    /// <summary>The node's skill once bound: the passive skill, else none.</summary>
    public PassiveSkill? passive => _passive;

    protected override void Awake()
    {
        if (highlight) highlight!.SetActive(false);
        if (buyable) buyable!.SetActive(false);
        if (usable) usable!.SetActive(false);
        if (equip) equip!.SetActive(false);
        if (disable) disable!.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_hub != null)
        {
            _hub.onSkillSelected -= UpdateState;
            _hub.onSkillSelected -= ShowInformation;
        }
        Language.onChanged -= UpdateTitle;
    }

    /// <summary>Shows the node for <paramref name="role"/>; the first call binds its skill.</summary>
    /// <exception cref="ArgumentException">The node has no skill id.</exception>
    /// <exception cref="KeyNotFoundException">No active or passive master skill has the id.</exception>
    public void Refresh(PropertyBasic role)
    {
        if (_active == null && _passive == null) Bind();
        _role = role;
        state = GetState(role, id);
        var looks = new[] { disable, buyable, usable, equip };
        for (var i = 0; i < looks.Length; i++)
            if (looks[i]) looks[i]!.SetActive(i == (int)state);
        var language = _active != null ? _active.GetLanguage : (Func<ItemLanguage>)_passive!.GetLanguage;
        var learning = state is OwnState.None or OwnState.Yet;
        _titleGetter = () => language().Name;
        _contentGetter = learning ? () => language().Content + "\n" + language().AddContent : () => language().Content;
        UpdateTitle();
    }

    private void Bind()
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentException("未設置技能 ID：" + name, nameof(id));
        var live = SaveDataCS.Require();
        _active = live.SkillList1.Find(s => s.MID1 == id);
        if (_active == null)
            _passive = live.PassiveSkillList1.Find(p => p.ID1 == id)
                ?? throw new KeyNotFoundException("技能樹節點的技能不存在：" + id + "（" + name + "）");
        _hub = CampManager.instance;
        if (_hub != null)
        {
            _hub.onSkillSelected += UpdateState;
            _hub.onSkillSelected += ShowInformation;
        }
        Language.onChanged += UpdateTitle;
    }

    /// <summary>
    /// The state of skill <paramref name="id"/> for <paramref name="role"/>: in use, owned (held
    /// through a worn item or learned), else learnable when the role has the points, the level and
    /// every prerequisite learned. A skill without a row in "Skill_Map" stays locked.
    /// </summary>
    public static OwnState GetState(PropertyBasic role, string id)
    {
        if (role.ActiveSkill1.Count > 0 && role.FirstActiveSkill.MID1 == id) return OwnState.Use;
        if (role.PassiveSkill1.Exists(p => p != null && p.ID1 == id)) return OwnState.Use;
        if (CampSkillTree.EQUIPMENT.Any(t => role.GetItem(t).OwnSkill1 == id)) return OwnState.Own;
        var learned = role.GetOwnSkills();
        if (learned.Contains(id)) return OwnState.Own;
        var front = SaveDataCS.Require().FrontList1.Find(f => f.ID1 == id);
        if (front == null)
        {
            Log.Error("未找到指定技能的前置條件資料：" + id);
            return OwnState.None;
        }
        if (role.SkillPoint1 < front.Point || role.Level1 < front.Level) return OwnState.None;
        return front.Front1.All(f => string.IsNullOrEmpty(f) || learned.Contains(f)) ? OwnState.Yet : OwnState.None;
    }

    /// <summary>Writes the skill's name into every text under the node but the Learn or Remove button's own.</summary>
    public void UpdateTitle()
    {
        if (_titleGetter == null) return;
        var title = _titleGetter() ?? "";
        foreach (var text in GetComponentsInChildren<Text>(true))
            if (!_button || !text.transform.IsChildOf(_button!.transform)) Language.Show(text, title);
    }

    public void OnPointerClick(PointerEventData? e)
    {
        var hub = CampManager.instance;
        if (hub == null) return;
        hub.SelectSkill(null, _active, _passive);
    }

    private bool IsSelected(Magie? active, PassiveSkill? passive) => (active?.MID1 ?? passive?.ID1) == id;

    /// <summary>The selected skill is this node's: its name and description on the panel "Info", which opens.</summary>
    public void ShowInformation(PropertyBasic? role, Magie? active, PassiveSkill? passive)
    {
        if (!IsSelected(active, passive) || _titleGetter == null) return;
        Sprite?[] images = _active != null
            ? [_active.TypeIcon, _active.RangeIcon]
            : [ViewArt.LoadSprite(_passive!.Image1), null];
        InformationPanel.Show("Info", [_titleGetter, _contentGetter], images);
        CampMainAnimatorSetter.ShowInformation(true);
    }

    /// <summary>
    /// On every selection: this node, when selected, offers Remove (picked from an equip slot) or
    /// Learn (picked on the tree while learnable), or shows its highlight.
    /// </summary>
    public void UpdateState(PropertyBasic? role, Magie? active, PassiveSkill? passive)
    {
        if (highlight) highlight!.SetActive(false);
        if (_button) Destroy(_button);
        _button = null;
        if (!IsSelected(active, passive)) return;
        var prefix = _active != null ? ACTIVE_PREFIX : PASSIVE_PREFIX;
        if (role != null)
        {
            _button = CreateSubButton(prefix + REMOVE);
            if (_passive != null) _button?.GetComponent<CampPassiveSkillRemoveButton>()?.Setup(_role!, _passive);
        }
        else if (state == OwnState.Yet)
        {
            _button = CreateSubButton(prefix + LEARN);
            _button?.GetComponent<CampSkillLearnButton>()?.Setup(_role!, _active, _passive);
        }
        else if (highlight) highlight!.SetActive(true);
    }

    private SceneObject? CreateSubButton(string template)
    {
        var prefab = ResourceLib.LoadSceneCache<SceneObject>(template);
        return prefab == null ? null : Instantiate(prefab, transform, false);
    }
}
