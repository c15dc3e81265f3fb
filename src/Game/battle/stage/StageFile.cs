using System.Globalization;
using System.Xml;
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

/// <summary>
/// A battle scene's stage file ("Stage_Data_" + scene name), read and checked whole before the
/// battle is built from it: an unknown element, a missing required element, a number that does
/// not parse, a template, item, skill, role, scene or dialogue the content lacks, a cell off the
/// board or a unit name taken twice on one side stops the read with a <see cref="StageFileException"/>
/// naming the file, the line and the element, so a broken file never leaves a half-built battle.
/// Settings and the records of field objects, dialogues, conditions, weather and item grants are
/// read here; role elements are kept as elements, because their form is settled when the set-up
/// reaches them.
/// </summary>
public sealed class StageFile
{
    public const string PREFIX = "Stage_Data_";

    private static readonly HashSet<string> _topElements = new(StringComparer.Ordinal)
    {
        "BattleFront", "BattleFrontRole", "BattleMusic", "MapEnd", "CreatMap", "RoleIN", "ItemControl", "Dialogue",
        "Win", "Lose", "Weather", "SceneTouchRoleChange", "SceneTouchGetItem",
    };

    private static readonly HashSet<string> _mapEndElements = new(StringComparer.Ordinal)
    {
        "BaseExp", "MainDataCatchName", "MaxLevel", "BillingTeamEXPShow", "GetItem", "Money", "Random", "RandomPlace",
    };

    private static readonly string[] _itemSlots = { "Weapon", "Armor1", "Armor2", "Item1" };
    private static readonly string[] _skillSlots = { "ActiveSkill01", "ActiveSkill02", "ActiveSkill03", "ActiveSkill04" };
    private static readonly string[] _passiveSlots = { "PassiveSkill", "PassiveSkill2" };

    private static readonly HashSet<string> _roleElements = new(
        new[] { "Active", "Property", "DefaultSkill" }.Concat(_itemSlots).Concat(_skillSlots).Concat(_passiveSlots), StringComparer.Ordinal);

    private static readonly HashSet<string> _activeElements = new(StringComparer.Ordinal)
    {
        "prefab", "space", "x", "y", "z", "Flag", "Round", "ActviePrefab", "Specialbool", "SpecialActive", "SpecialCheck",
        "Specialprefab", "SpecialImagID1", "SpecialAttackImageID", "SpecialFullImageID", "Priority", "Quality", "Unlockers",
    };

    // The elements of a role's data that the role reader knows, and the ones among them that are numbers.
    private static readonly HashSet<string> _propertyTexts = new(StringComparer.Ordinal)
    {
        "name", "race", "ImagID1", "FullImageID", "AttackImageID", "RoleSelect", "RoleOrder", "SkillTree", "Race_Basic",
    };

    private static readonly HashSet<string> _propertyNumbers = new(StringComparer.Ordinal)
    {
        "level", "exp", "NextExp", "SkillPoint", "PropertyPoint", "Strength", "Health", "Speed", "Magic", "Defense", "Range",
        "CollaborationMain", "CollaborationSecond", "AutoStyle", "AutoActiveFlag",
    };

    private static readonly HashSet<string> _sceneElements = new(StringComparer.Ordinal)
    {
        "Flag", "Round", "x", "y", "z", "SceneClass1", "prefab", "name", "SceneTouchClass", "SceneTouchStyle",
        "SceneActiveStyle", "ActiveTargetStatus", "ActiveRound", "Times", "ActiveTarget", "SkillActive",
    };

    private static readonly HashSet<string> _cellElements = new(StringComparer.Ordinal) { "x", "y", "z" };
    private static readonly HashSet<string> _dialogueElements = new(StringComparer.Ordinal) { "cat", "name", "round", "Talk" };
    private static readonly HashSet<string> _talkElements = new(StringComparer.Ordinal) { "Role", "Scene", "Weather", "Win", "Lose", "Item" };
    private static readonly HashSet<string> _talkWeatherElements = new(StringComparer.Ordinal) { "count", "dayandnight" };
    private static readonly HashSet<string> _talkItemElements = new(StringComparer.Ordinal) { "data" };
    private static readonly HashSet<string> _weatherElements = new(StringComparer.Ordinal) { "Round", "count", "dayandnight" };
    private static readonly HashSet<string> _itemElements = new(StringComparer.Ordinal) { "ActviePrefab", "data" };
    private static readonly HashSet<string> _winElements = new(StringComparer.Ordinal) { "ID", "MapName", "Flag", "Round", "RoleName", "Place" };
    private static readonly HashSet<string> _loseElements = new(StringComparer.Ordinal) { "ID", "Flag", "Round", "RoleName", "Place" };

    /// <summary>A role element of the stage file: a starting unit, a round unit or a unit changed by a field object.</summary>
    public sealed class Role
    {
        internal Role(XmlElement element, XmlNodeList active, string template, int space)
        {
            this.element = element;
            this.active = active;
            this.template = template;
            this.space = space;
        }

        public XmlElement element { get; }

        /// <summary>The element's "Active" children; the first holds the settings.</summary>
        public XmlNodeList active { get; }

        /// <summary>The text of "prefab"; empty for a team slot (and when absent outside "CreatMap").</summary>
        public string template { get; }

        /// <summary>The team slot number of a starting unit without a template.</summary>
        public int space { get; }

        public bool hasProperty => element.SelectSingleNode("Property") != null;

        public bool isTeamSlot => template.Length == 0;
    }

    /// <summary>
    /// What a dialogue's opening puts in force ("Dialogue/Talk"): unit events, field-object events,
    /// weather changes, victory and defeat conditions and item grants, each record naming its dialogue
    /// in <c>ActviePrefab</c> (<c>ID</c> for item grants) with button index 0.
    /// </summary>
    public sealed class Talk
    {
        internal Talk(string dialogue) => this.dialogue = dialogue;

        /// <summary>The dialogue whose opening fires these events.</summary>
        public string dialogue { get; }

        public List<Role> roles { get; } = new();
        public List<MapControl.MapItemControl> scenes { get; } = new();
        public List<MapControl.WeatherControl> weathers { get; } = new();
        public List<MapControl.MapWinOrLoseControl> wins { get; } = new();
        public List<MapControl.MapWinOrLoseControl> loses { get; } = new();
        public List<MapControl.easyitem> items { get; } = new();
    }

    /// <summary>One "Random" entry: a role-table key, a chance in permille and a number of level-ups.</summary>
    public readonly record struct Joiner(string name, int chance, int levels);

    private readonly IStageContent _content;
    private readonly Dictionary<(string side, string name), XmlNode> _unitNames = new();

    private StageFile(string file, IStageContent content)
    {
        this.file = file;
        _content = content;
    }

    /// <summary>The stage file's asset name.</summary>
    public string file { get; }

    public bool frontNext { get; private set; }
    public List<string?> frontRoles { get; } = new();
    public bool hasMusic { get; private set; }
    public int friendMusic { get; private set; }
    public int enemyMusic { get; private set; }

    public int baseExp { get; private set; }
    public List<string?> catchNames { get; } = new();

    /// <summary>The settlement's level cap; null when the file gives none.</summary>
    public int? maxLevel { get; private set; }

    public bool showExp { get; private set; } = true;
    public List<string?> getItems { get; } = new();
    public int money { get; private set; }
    public List<Joiner> joiners { get; } = new();
    public List<Vector2> joinerCells { get; } = new();

    public List<Role> starting { get; } = new();
    public List<Role> roundUnits { get; } = new();
    public List<Role> touchUnits { get; } = new();
    public List<MapControl.MapItemControl> scenes { get; } = new();
    public List<MapControl.DialogueControl> dialogues { get; } = new();
    /// <summary>The events of the dialogues that have a "Talk", in stage order.</summary>
    public List<Talk> talks { get; } = new();
    public List<MapControl.MapWinOrLoseControl> wins { get; } = new();
    public List<MapControl.MapWinOrLoseControl> loses { get; } = new();
    public List<MapControl.WeatherControl> weathers { get; } = new();
    public List<MapControl.easyitem> touchItems { get; } = new();

    /// <summary>Reads the stage file of a battle scene; a missing file is a <see cref="FileNotFoundException"/>.</summary>
    public static StageFile Load(string scene, IStageContent content)
    {
        var name = PREFIX + scene;
        var asset = ResourceLoader.Load<TextAsset>(name, null, true) ?? throw new FileNotFoundException("找不到戰場檔：" + name, name);
        return Parse(name, asset.text, content);
    }

    /// <summary>Reads and checks the text of a stage file named <paramref name="file"/>.</summary>
    public static StageFile Parse(string file, string text, IStageContent content)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(content);
        LineXmlDocument document;
        try { document = LineXmlDocument.Parse(text); }
        catch (XmlException e) { throw new StageFileException(file, e.LineNumber, "", "XML 格式錯誤：" + e.Message, e); }
        var stage = new StageFile(file, content);
        var body = document.DocumentElement is { Name: "Body" } root ? root
            : throw new StageFileException(file, document.DocumentElement?.GetLine() ?? 0, document.DocumentElement?.Name ?? "", "根元素必須是 <Body>。");
        stage.Read(body);
        return stage;
    }

    /// <summary>An error about <paramref name="node"/> of this file.</summary>
    public StageFileException Error(XmlNode node, string problem) => new(file, node, problem);

    /// <summary>A board cell of a stage record: (x, y) rounded half to even lies on the 6 x 8 board.</summary>
    public static bool OnBoard(Vector3 cell) => MapUtility.IsInside(cell);

    public static bool OnBoard(Vector2 cell) => MapUtility.IsInside(cell);

    // ---- the document --------------------------------------------------------------------------

    private void Read(XmlElement body)
    {
        Only(body, _topElements);
        var front = Int(Required(body, "BattleFront"));
        frontNext = front == 1;
        var frontRole = Optional(body, "BattleFrontRole");
        if (frontNext)
        {
            if (frontRole == null) throw Error(body, "BattleFront 為 1 時必須有 <BattleFrontRole>。");
            frontRoles.AddRange(Split(frontRole.InnerText));
        }
        ReadMusic(Required(body, "BattleMusic"));
        ReadMapEnd(First(body, "MapEnd"));

        foreach (var role in Roles(body, "CreatMap")) starting.Add(ReadStartingRole(role));
        foreach (var role in Roles(body, "RoleIN")) roundUnits.Add(ReadEventRole(role, false));
        foreach (var scene in Sections(body, "ItemControl", "Scene")) scenes.Add(ReadScene(scene));
        foreach (var dialogue in Children(body, "Dialogue"))
        {
            var record = ReadDialogue(dialogue);
            dialogues.Add(record);
            if (Optional(dialogue, "Talk") is { } talk) talks.Add(ReadTalk(talk, record.Name!));
        }
        foreach (var win in Children(body, "Win")) wins.Add(ReadCondition(win, true));
        foreach (var lose in Children(body, "Lose")) loses.Add(ReadCondition(lose, false));
        foreach (var weather in Children(body, "Weather")) weathers.Add(ReadWeather(weather));
        foreach (var role in Roles(body, "SceneTouchRoleChange")) touchUnits.Add(ReadEventRole(role, true));
        foreach (var item in Sections(body, "SceneTouchGetItem", "Item")) touchItems.Add(ReadTouchItem(item));
        CheckReferences(body);
    }

    private void ReadMusic(XmlElement music)
    {
        var text = music.InnerText;
        if (text.Length == 0) return;
        var pieces = text.Split(',');
        if (pieces.Length != 2) throw Error(music, $"「{text}」必須是兩個以逗號分開的整數（友方階段、敵方階段的音樂）。");
        friendMusic = ParseInt(music, pieces[0]);
        enemyMusic = ParseInt(music, pieces[1]);
        hasMusic = true;
    }

    private void ReadMapEnd(XmlElement end)
    {
        Only(end, _mapEndElements);
        baseExp = Int(Required(end, "BaseExp"));
        catchNames.AddRange(Split(Required(end, "MainDataCatchName").InnerText));
        if (Optional(end, "MaxLevel") is { } cap) maxLevel = Int(cap);
        if (Optional(end, "BillingTeamEXPShow") is { } show) showExp = end.GetBool("BillingTeamEXPShow", true);
        var items = Required(end, "GetItem");
        foreach (var id in Split(items.InnerText))
            if (id!.Length > 0 && !_content.IsItem(id)) throw Error(items, $"找不到物品「{id}」。");
        getItems.AddRange(Split(items.InnerText));
        money = Int(Required(end, "Money"));

        var random = Optional(end, "Random");
        if (random == null || random.InnerText.Length == 0) return;
        foreach (var entry in Split(random.InnerText)) joiners.Add(ReadJoiner(random, entry!));
        if (Optional(end, "RandomPlace") is { } places && places.InnerText.Length > 0)
        {
            foreach (var entry in Split(places.InnerText))
            {
                var parts = entry!.Split(';');
                if (parts.Length != 2) throw Error(places, $"「{entry}」必須是以分號分開的 x;y 兩個整數。");
                var cell = new Vector2(ParseInt(places, parts[0]), ParseInt(places, parts[1]));
                if (!OnBoard(cell)) throw Error(places, $"格子 ({cell.x}, {cell.y}) 不在棋盤上。");
                joinerCells.Add(cell);
            }
        }
    }

    private Joiner ReadJoiner(XmlElement random, string entry)
    {
        var parts = entry.Split(';');
        if (parts.Length != 3) throw Error(random, $"「{entry}」必須是以分號分開的 角色;千分比機率;升級次數。");
        var joiner = new Joiner(parts[0], ParseInt(random, parts[1]), ParseInt(random, parts[2]));
        var roles = _content.Roles(joiner.name);
        if (roles.Count == 0) throw Error(random, $"角色資料表 Role_Data 沒有「{joiner.name}」。");
        foreach (var role in roles)
        {
            var prefabs = role.SelectNodes("Active/prefab")!;
            if (prefabs.Count != 1) throw Error(random, $"Role_Data 的「{joiner.name}」必須有唯一的 Active/prefab。");
            if (role.SelectSingleNode("Active/Quality") == null) throw Error(random, $"Role_Data 的「{joiner.name}」缺少 Active/Quality。");
            var side = UnitTemplate(random, prefabs[0]!.InnerText);
            ClaimName(random, side, role.GetText("Property/name") ?? "");
        }
        return joiner;
    }

    // ---- role elements -------------------------------------------------------------------------

    private Role ReadStartingRole(XmlElement element)
    {
        var active = CheckRoleShape(element);
        var template = Required(active, "prefab").InnerText;
        var cell = Cell(active);
        if (template.Length == 0)
        {
            var spaceNode = Required(active, "space");
            var space = Int(spaceNode);
            if (space is < 1 or > 4) throw Error(spaceNode, $"隊伍位置 {space} 必須是 1 到 4。");
            RequireOnBoard(active, cell);
            return new Role(element, element.SelectNodes("Active")!, template, space);
        }
        var side = UnitTemplate(Required(active, "prefab"), template);
        RequireOnBoard(active, cell);
        if (element.SelectSingleNode("Property") != null)
        {
            CheckProperty(element);
            CheckSpecial(active, side);
            ClaimName(element, side, element.GetText("Property/name") ?? "");
        }
        return new Role(element, element.SelectNodes("Active")!, template, 0);
    }

    private Role ReadEventRole(XmlElement element, bool byFieldObject)
    {
        var active = CheckRoleShape(element);
        if (element.SelectSingleNode("Property") == null) throw Error(element, "缺少 <Property>。");
        CheckProperty(element);
        var flag = LenientInt(active, "Flag", 0);
        LenientInt(active, "Round", 0);
        if (byFieldObject) Optional(active, "ActviePrefab");
        var template = Optional(active, "prefab")?.InnerText ?? "";
        var cell = Cell(active);
        var name = element.GetText("Property/name") ?? "";
        switch (flag)
        {
            case 1:
                var side = UnitTemplate(Optional(active, "prefab") ?? active, template);
                RequireOnBoard(active, cell);
                CheckSpecial(active, side);
                ClaimName(element, side, name, !byFieldObject && RemovedBefore(name, LenientInt(active, "Round", 0)));
                break;
            case 3 when cell.x != 0 && cell.y != 0:
                RequireOnBoard(active, cell);
                break;
        }
        return new Role(element, element.SelectNodes("Active")!, template, 0);
    }

    // The children of a role element and of its first "Active"; returns that "Active".
    private XmlElement CheckRoleShape(XmlElement element)
    {
        Only(element, _roleElements);
        var active = First(element, "Active");
        Only(active, _activeElements);
        foreach (var number in new[] { "x", "y", "z" })
            Coordinate(active, number);
        return active;
    }

    // The unit data in the role table's layout, as the role reader needs it: every equipment,
    // skill and passive slot once with one id, ids that the master tables know, numbers that parse.
    private void CheckProperty(XmlElement element)
    {
        var property = (XmlElement)element.SelectSingleNode("Property")!;
        foreach (var child in Elements(property))
        {
            if (_propertyNumbers.Contains(child.Name))
            {
                if (child.InnerText.Trim().Length > 0) Int(child);
            }
            else if (!_propertyTexts.Contains(child.Name)) throw Error(child, $"不認得的元素 <{child.Name}>。");
        }
        if ((property.GetText("name") ?? "").Length == 0) throw Error(property, "缺少單位名稱 <name>。");
        var basics = property.SelectSingleNode("Race_Basic");
        if (basics != null && basics.InnerText.Length > 0 && basics.InnerText[0] != ',')
            foreach (var id in Split(basics.InnerText))
                if (id!.Length > 0 && !_content.IsJobSkill(id)) throw Error(basics, $"找不到職業技能「{id}」。");
        CheckSlots(element, _itemSlots, _content.IsItem, "物品");
        CheckSlots(element, _skillSlots, _content.IsSkill, "主動技能");
        CheckSlots(element, _passiveSlots, _content.IsPassiveSkill, "被動技能");
    }

    private void CheckSlots(XmlElement element, string[] slots, Func<string, bool> known, string kind)
    {
        foreach (var slot in slots)
        {
            var node = Required(element, slot);
            var id = Required(node, "ID");
            if (id.InnerText.Length > 0 && !known(id.InnerText)) throw Error(id, $"找不到{kind}「{id.InnerText}」。");
        }
    }

    // A special form, when the element asks for one, needs a unit template of the same side.
    private void CheckSpecial(XmlElement active, string side)
    {
        var flags = active.SelectNodes("Specialbool")!;
        if (flags.Count != 1 || !int.TryParse(flags[0]!.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var on) || on != 1) return;
        LenientInt(active, "SpecialCheck", 0);
        var prefab = Optional(active, "Specialprefab") ?? throw Error(active, "Specialbool 為 1 時必須有 <Specialprefab>。");
        var special = UnitTemplate(prefab, prefab.InnerText);
        if (special != side) throw Error(prefab, $"特殊型態樣板「{prefab.InnerText}」與原本的單位不同陣營。");
    }

    // ---- other records -----------------------------------------------------------------------

    private MapControl.MapItemControl ReadScene(XmlElement scene)
    {
        Only(scene, _sceneElements);
        var record = new MapControl.MapItemControl
        {
            Flag1 = Int(Required(scene, "Flag")),
            Round1 = Int(Required(scene, "Round")),
            X = Coordinate(scene, "x"),
            Y = Coordinate(scene, "y"),
            Z = Coordinate(scene, "z"),
            SceneClass11 = Int(Required(scene, "SceneClass1")),
            Prefabname = Required(scene, "prefab").InnerText,
            Name = Required(scene, "name").InnerText,
            SceneTouchClass1 = Int(Required(scene, "SceneTouchClass")),
            SceneTouchStyle1 = Int(Required(scene, "SceneTouchStyle")),
            SceneActiveStyle1 = Int(Required(scene, "SceneActiveStyle")),
            ActiveTargetStatus1 = Int(Required(scene, "ActiveTargetStatus")),
            Times1 = Int(Required(scene, "Times")),
            ActiveTarget1 = Int(Required(scene, "ActiveTarget")),
        };
        var rounds = Required(scene, "ActiveRound");
        if (rounds.InnerText.Length > 0)
            foreach (var piece in rounds.InnerText.Split(','))
                record.ActiveRound1.Add(ParseInt(rounds, piece));
        var skills = Required(scene, "SkillActive");
        record.SkillName1.AddRange(Split(skills.InnerText));
        if (record.Name!.Length == 0) throw Error(scene, "場景物件需要名稱 <name>。");
        if (record.Flag1 is 1 or 4)
        {
            var prefab = Required(scene, "prefab");
            var templateKind = _content.FieldObjectKind(record.Prefabname!) ?? throw Error(prefab, $"找不到場景物件樣板「{record.Prefabname}」。");
            RequireOnBoard(scene, new Vector3(record.X, record.Y, record.Z));
            // A flag-4 object takes the record's kind and settings; a flag-1 object keeps its template's.
            CheckSceneSkills(skills, record, record.Flag1 == 4 ? record.SceneClass11 : templateKind);
            if (record.Flag1 == 4 && record.ActiveTargetStatus1 is < 0 or > 5)
                throw Error(Required(scene, "ActiveTargetStatus"), $"受害對象 {record.ActiveTargetStatus1} 只允許 0 到 5。");
        }
        return record;
    }

    // A pickup names its item first; a trap names at least one skill (without one it could never
    // fire nor let its toucher go on); an object of touch events only names nothing that is read.
    private void CheckSceneSkills(XmlElement skills, MapControl.MapItemControl record, int kind)
    {
        var ids = record.SkillName1.Where(id => id!.Length > 0).ToList();
        switch (kind)
        {
            case SceneTouch.KIND_PICKUP:
                var item = record.SkillName1[0]!;
                if (item.Length == 0) throw Error(skills, "拾取物需要物品編號。");
                if (!_content.IsItem(item)) throw Error(skills, $"拾取物的物品「{item}」找不到。");
                break;
            case SceneTouch.KIND_SWITCH:
                break;
            default:
                if (ids.Count == 0) throw Error(skills, "陷阱至少需要一個技能。");
                foreach (var id in ids)
                    if (!_content.IsSkill(id!)) throw Error(skills, $"找不到技能「{id}」。");
                break;
        }
    }

    private MapControl.DialogueControl ReadDialogue(XmlElement dialogue)
    {
        Only(dialogue, _dialogueElements);
        var record = new MapControl.DialogueControl
        {
            Cat = LenientInt(dialogue, "cat", 0),
            Name = dialogue.GetText("name") ?? "",
            Round = LenientInt(dialogue, "round", 0),
        };
        if (record.Name!.Length == 0) throw Error(dialogue, "對話需要名稱 <name>。");
        if (!_content.IsDialogue(record.Name)) throw Error(Required(dialogue, "name"), $"找不到對話「{record.Name}」。");
        return record;
    }

    // The events a dialogue's opening fires, laid out like their stage-wide elements; each record
    // names the dialogue and button index 0, the only index a dialogue fires.
    private Talk ReadTalk(XmlElement element, string dialogue)
    {
        Only(element, _talkElements);
        var talk = new Talk(dialogue);
        foreach (var role in Children(element, "Role"))
        {
            var read = ReadEventRole(role, true);
            if (Optional((XmlElement)read.active[0]!, "ActviePrefab") is { } named)
                throw Error(named, "對話觸發的事件由所在的對話決定，不寫 <ActviePrefab>。");
            talk.roles.Add(read);
        }
        foreach (var scene in Children(element, "Scene"))
        {
            var record = ReadScene(scene);
            record.ActviePrefab1 = dialogue;
            talk.scenes.Add(record);
        }
        foreach (var weather in Children(element, "Weather"))
        {
            Only(weather, _talkWeatherElements);
            var record = ReadWeatherValues(weather);
            record.ActviePrefab1 = dialogue;
            talk.weathers.Add(record);
        }
        foreach (var win in Children(element, "Win"))
        {
            var record = ReadCondition(win, true);
            record.ActviePrefab1 = dialogue;
            talk.wins.Add(record);
        }
        foreach (var lose in Children(element, "Lose"))
        {
            var record = ReadCondition(lose, false);
            record.ActviePrefab1 = dialogue;
            talk.loses.Add(record);
        }
        foreach (var item in Children(element, "Item"))
        {
            Only(item, _talkItemElements);
            var data = Required(item, "data");
            if (!_content.IsItem(data.InnerText)) throw Error(data, $"找不到物品「{data.InnerText}」。");
            talk.items.Add(new MapControl.easyitem { ID1 = dialogue, Count = 0, Data = data.InnerText });
        }
        return talk;
    }

    private MapControl.MapWinOrLoseControl ReadCondition(XmlElement condition, bool win)
    {
        Only(condition, win ? _winElements : _loseElements);
        var id = Required(condition, "ID");
        if (id.InnerText.Length == 0) throw Error(id, "條件的文字編號不能是空值。");
        var flag = Required(condition, "Flag");
        var record = new MapControl.MapWinOrLoseControl
        {
            ID1 = id.InnerText,
            Flag = Int(flag),
            Round1 = Int(Required(condition, "Round")),
        };
        if (record.Flag is < 1 or > 6) throw Error(flag, $"條件種類 {record.Flag} 必須是 1 到 6。");
        if (win)
        {
            var next = Required(condition, "MapName");
            record.MapName1 = next.InnerText;
            if (!_content.IsScene(record.MapName1)) throw Error(next, $"找不到場景「{record.MapName1}」。");
        }
        foreach (var role in Children(condition, "RoleName")) record.RoleName1.Add(role.InnerText);
        if (record.Flag == 4 && record.RoleName1.Count == 0) throw Error(condition, "條件種類 4 需要 <RoleName>：抵達格子的單位。");
        foreach (var place in Children(condition, "Place"))
        {
            Only(place, _cellElements);
            var cell = Cell(place);
            RequireOnBoard(place, cell);
            record.WinPlace1.Add(cell);
        }
        return record;
    }

    private MapControl.WeatherControl ReadWeather(XmlElement weather)
    {
        Only(weather, _weatherElements);
        var round = Int(Required(weather, "Round"));
        var record = ReadWeatherValues(weather);
        record.Round1 = round;
        return record;
    }

    private MapControl.WeatherControl ReadWeatherValues(XmlElement weather)
    {
        var record = new MapControl.WeatherControl
        {
            Count1 = Int(Required(weather, "count")),
            Dayandnight = Int(Required(weather, "dayandnight")),
        };
        if (record.Count1 is < 0 or > 4) throw Error(Required(weather, "count"), $"天氣種類 {record.Count1} 必須是 0 到 4。");
        if (record.Dayandnight is < 0 or > 2) throw Error(Required(weather, "dayandnight"), $"時段 {record.Dayandnight} 必須是 0 到 2。");
        return record;
    }

    private MapControl.easyitem ReadTouchItem(XmlElement item)
    {
        Only(item, _itemElements);
        var data = Required(item, "data");
        if (!_content.IsItem(data.InnerText)) throw Error(data, $"找不到物品「{data.InnerText}」。");
        return new MapControl.easyitem { ID1 = Required(item, "ActviePrefab").InnerText, Count = 0, Data = data.InnerText };
    }

    // ---- checks across records -----------------------------------------------------------------

    // What a field object sets off must name a field object of the stage; a condition's units must
    // be role keys of the role table or templates of this stage.
    private void CheckReferences(XmlElement body)
    {
        var objects = scenes.Concat(talks.SelectMany(t => t.scenes)).Where(s => s.Flag1 is 1 or 4).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var role in touchUnits)
        {
            var source = Optional((XmlElement)role.active[0]!, "ActviePrefab");
            if (source == null || !objects.Contains(source.InnerText))
                throw Error(source ?? role.active[0]!, $"沒有名為「{source?.InnerText}」的場景物件。");
        }
        var items = Sections(body, "SceneTouchGetItem", "Item").ToList();
        for (var i = 0; i < touchItems.Count; i++)
            if (!objects.Contains(touchItems[i].ID1))
                throw Error(Required(items[i], "ActviePrefab"), $"沒有名為「{touchItems[i].ID1}」的場景物件。");

        var roles = starting.Concat(roundUnits).Concat(touchUnits).Concat(talks.SelectMany(t => t.roles)).ToList();
        var templates = roles.Select(r => r.template)
            .Concat(roles.Select(r => r.active[0]!.GetText("Specialprefab") ?? ""))
            .Where(t => t.Length > 0).ToHashSet(StringComparer.Ordinal);
        var conditions = Children(body, "Win").Concat(Children(body, "Lose"))
            .Concat(Children(body, "Dialogue").SelectMany(d => Children(d, "Talk")).SelectMany(t => Children(t, "Win").Concat(Children(t, "Lose"))));
        foreach (var condition in conditions)
            foreach (var role in Children(condition, "RoleName"))
                if (!templates.Contains(role.InnerText) && _content.Roles(role.InnerText).Count == 0)
                    throw Error(role, $"「{role.InnerText}」不是角色資料表的角色，也不是本戰場的單位樣板。");
    }

    /// <summary>
    /// Takes a unit name on a side; a name already taken there is an error at <paramref name="node"/>,
    /// unless <paramref name="reuse"/> says the unit holding it has left the board by then. The
    /// set-up claims the names of the party's units through this too.
    /// </summary>
    public void ClaimName(XmlNode node, string side, string name, bool reuse = false)
    {
        if (name.Length == 0) throw Error(node, "單位名稱不能是空值。");
        if (_unitNames.TryGetValue((side, name), out var first) && !reuse)
            throw Error(node, $"單位名稱「{name}」在 {side} 方重複（第 {first.GetLine()} 行已有）。");
        _unitNames[(side, name)] = node;
    }

    // An earlier round event removes the unit of that name no later than the given round.
    private bool RemovedBefore(string name, int round) =>
        roundUnits.Exists(r =>
            r.active[0]!.GetInt("Flag") == 2 && r.active[0]!.GetInt("Round") <= round && r.element.GetText("Property/name") == name);

    /// <summary>The side of a unit template of the stage; a template the content lacks, or one that is no unit, is an error at <paramref name="node"/>.</summary>
    public string UnitTemplate(XmlNode node, string template)
    {
        var side = _content.UnitSide(template);
        if (side == null) throw Error(node, $"找不到單位樣板「{template}」。");
        if (side.Length == 0) throw Error(node, $"樣板「{template}」不是戰鬥單位。");
        return side;
    }

    private void RequireOnBoard(XmlNode node, Vector3 cell)
    {
        if (!OnBoard(cell)) throw Error(node, $"格子 ({cell.x}, {cell.y}) 不在棋盤上。");
    }

    // ---- element helpers --------------------------------------------------------------------------

    private static IEnumerable<XmlElement> Elements(XmlNode node) => node.ChildNodes.OfType<XmlElement>();

    private static IEnumerable<XmlElement> Children(XmlNode node, string name) => Elements(node).Where(e => e.Name == name);

    // The elements under every container of that name, each of which may hold only such elements.
    private IEnumerable<XmlElement> Sections(XmlElement body, string container, string child)
    {
        var only = new HashSet<string>(StringComparer.Ordinal) { child };
        foreach (var section in Children(body, container).ToList())
        {
            Only(section, only);
            foreach (var element in Children(section, child)) yield return element;
        }
    }

    private IEnumerable<XmlElement> Roles(XmlElement body, string container) => Sections(body, container, "Role");

    private void Only(XmlElement element, HashSet<string> names)
    {
        foreach (var child in Elements(element))
            if (!names.Contains(child.Name)) throw Error(child, $"不認得的元素 <{child.Name}>。");
    }

    private XmlElement Required(XmlElement parent, string name)
    {
        var found = Optional(parent, name);
        return found ?? throw Error(parent, $"缺少 <{name}>。");
    }

    private XmlElement? Optional(XmlElement parent, string name)
    {
        XmlElement? found = null;
        foreach (var child in Children(parent, name))
        {
            if (found != null) throw Error(child, $"<{name}> 只能有一個。");
            found = child;
        }
        return found;
    }

    private XmlElement First(XmlElement parent, string name) =>
        Children(parent, name).FirstOrDefault() ?? throw Error(parent, $"缺少 <{name}>。");

    private int Int(XmlElement element) => ParseInt(element, element.InnerText);

    private int ParseInt(XmlNode node, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value
            : throw Error(node, $"「{text}」不是整數。");

    // An integer with a default: absent or empty gives the default; any other text must be an integer.
    private int LenientInt(XmlElement parent, string name, int defaultValue)
    {
        var element = Children(parent, name).FirstOrDefault();
        return element == null || element.InnerText.Trim().Length == 0 ? defaultValue : Int(element);
    }

    // A coordinate: absent or empty is 0; any other text must be a number.
    private float Coordinate(XmlElement parent, string name)
    {
        var element = Children(parent, name).FirstOrDefault();
        if (element == null || element.InnerText.Trim().Length == 0) return 0f;
        return float.TryParse(element.InnerText, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value
            : throw Error(element, $"「{element.InnerText}」不是數字。");
    }

    private Vector3 Cell(XmlElement parent) => new(Coordinate(parent, "x"), Coordinate(parent, "y"), Coordinate(parent, "z"));

    private static IEnumerable<string?> Split(string text) => text.Split(',');
}
