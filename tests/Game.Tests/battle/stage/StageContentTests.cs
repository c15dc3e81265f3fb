/*
 * Reads the four shipped stages with the shipped content and follows their references into texts,
 * pictures, weather tables and scenes. The constructor starts a host on that content and
 * instantiates the SendMessage object, whose SaveDataCS then serves as the catalogue for each
 * StageFile.Load. Some tests judge one stage at a time, others pool the stages and ask whether
 * together they cover a set of record kinds. A new or changed stage can therefore fail here
 * through its data alone.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using Xunit;

namespace Game.Tests.Battle.Stage;

/// <summary>The shipped stage files read cleanly against the shipped content, and what they show the player has texts and pictures.</summary>
[Collection("engine")]
public sealed class StageContentTests : IDisposable
{
    private static readonly string[] StageScenes = { "Battle_001", "Battle_002", "Battle_002_2", "Challenge_001" };

    /// <summary>
    /// Static fields are initialised in the order they are written, so StageScenes has to stay
    /// above this one; otherwise the theory data would be built from null.
    /// </summary>
    public static readonly TheoryData<string> Stages = new(StageScenes);

    private readonly SaveDataCS _live;

    /// <summary>
    /// The host must exist before the resource is loaded. The catalogue is the instance made from
    /// the resource, not the resource itself.
    /// </summary>
    public StageContentTests()
    {
        ShippedContent.NewHost();
        RoleDataReader.Reset();
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        _live = global.GetComponent<SaveDataCS>()!;
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        RoleDataReader.Reset();
    }

    /// <summary>
    /// Load throws on a broken file, so reaching the first assertion already means that the file
    /// passed its checks. The last three assertions cover things found by scene name: the scene,
    /// its weather entry and its chapter bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_shipped_stage_reads_against_the_shipped_content_and_has_its_battle_scene(string scene)
    {
        var stage = StageFile.Load(scene, new GameStageContent(_live));

        Assert.NotEmpty(stage.starting);
        Assert.NotEmpty(stage.wins);
        Assert.NotEmpty(stage.loses);
        Assert.True(Scenes.Exists(scene));
        Assert.Contains(_live.WeatherdataList, w => w.Mapname == scene);
        Assert.Contains(_live.AllChapterBonus, b => b.ChapterName1 == scene);
    }

    [Fact]
    public void Between_them_the_stages_use_every_record_kind_and_every_kind_of_field_object()
    {
        var stages = StageScenes.Select(s => StageFile.Load(s, new GameStageContent(_live))).ToList();

        Assert.Contains(stages, s => s.starting.Exists(r => r.isTeamSlot));
        Assert.Contains(stages, s => s.starting.Exists(r => !r.isTeamSlot && r.active[0]!.GetText("Specialbool") == "1"));
        Assert.Contains(stages, s => s.roundUnits.Count > 0);
        Assert.Contains(stages, s => s.touchUnits.Count > 0);
        Assert.Contains(stages, s => s.touchItems.Count > 0);
        Assert.Contains(stages, s => s.dialogues.Count > 0);
        Assert.Contains(stages, s => s.weathers.Count > 0);
        Assert.Contains(stages, s => s.joiners.Count > 0);
        Assert.Contains(stages, s => s.maxLevel != null);
        var scenes = stages.SelectMany(s => s.scenes).ToList();
        // This is an exact set and not a minimum: a field object with another Flag1, say 3, would
        // fail here even with 1, 2 and 4 in use.
        Assert.Equal([1, 2, 4], scenes.Select(s => s.Flag1).Distinct().Order());
        Assert.Contains(scenes, s => s.SceneClass11 == 5);
        Assert.Contains(scenes, s => s.SceneClass11 == 6);
        Assert.Contains(scenes, s => s.SceneClass11 is not (5 or 6) && s.Flag1 != 2);
        // Conditions are pooled from wins and loses, so a flag used just for losing counts as
        // covered. This set is exact too, although the parser accepts flags up to 6.
        Assert.Equal([1, 2, 3, 4], stages.SelectMany(s => s.wins.Concat(s.loses)).Select(c => c.Flag).Distinct().Order());
        // An item of the shipped content summons units.
        Assert.Contains(_live.AllItemList, i => SceneManager.Require().ItemJoinNPC(i.ID1!).Count > 0);
    }

    [Fact]
    public void Every_unit_condition_and_special_form_of_the_stages_has_its_texts_and_pictures()
    {
        var ids = new List<string>();
        foreach (var scene in StageScenes)
        {
            var stage = StageFile.Load(scene, new GameStageContent(_live));
            // Records without a Property block have no name in the file to look up, so they are
            // left out.
            foreach (var role in stage.starting.Concat(stage.roundUnits).Concat(stage.touchUnits).Where(r => r.hasProperty))
                ids.Add(role.element.GetText("Property/name")!);
            ids.AddRange(stage.wins.Concat(stage.loses).Select(c => c.ID1!));
            foreach (var role in stage.starting.Where(r => r.active[0]!.GetText("Specialbool") == "1"))
            {
                var active = role.active[0]!;
                ids.Add(active.GetText("Specialprefab")!);
                Assert.NotNull(ResourceLoader.Load<Sprite>(active.GetText("SpecialImagID1")!, must: false));
                Assert.NotNull(ResourceLoader.Load<Animator>(active.GetText("SpecialAttackImageID")!, must: false));
                Assert.NotNull(ResourceLoader.Load<Animator>(active.GetText("SpecialFullImageID")!, must: false));
            }
        }
        // The language is global state, so it is restored in a finally block even when an
        // assertion fails.
        var previous = Language.current;
        try
        {
            foreach (var language in Enum.GetValues<LanguageType>())
            {
                // An id that comes back unchanged is taken as a missing text, so a real text must
                // not be equal to its id.
                Language.current = language;
                foreach (var id in ids.Distinct())
                    Assert.True(Language.GetText(id) != id, $"{id} has no text in {language}");
            }
        }
        finally { Language.current = previous; }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_weather_a_stage_brings_has_its_rows_on_both_sides(string scene)
    {
        var stage = StageFile.Load(scene, new GameStageContent(_live));
        var entry = _live.WeatherdataList.Find(w => w.Mapname == scene)!;

        // A weather needs two rows per side, one under Dayandnight and one under Count1 + 3. With
        // Dayandnight 1 and Count1 2 the IDs are "1" and "5". Weathers brought by talks are
        // included.
        foreach (var weather in stage.weathers.Concat(stage.talks.SelectMany(t => t.weathers)))
            foreach (var id in new[] { weather.Dayandnight, weather.Count1 + 3 }.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                Assert.Contains(entry.Player1, r => r.ID1 == id);
                Assert.Contains(entry.Enemy1, r => r.ID1 == id);
            }
    }

    [Fact]
    public void The_stone_scripts_of_the_battle_scenes_name_stones_cells_units_and_field_objects_of_their_stage()
    {
        var codes = new HashSet<int>();
        foreach (var scene in StageScenes)
        {
            var stage = StageFile.Load(scene, new GameStageContent(_live));
            var units = stage.starting.Concat(stage.roundUnits).Where(r => r.hasProperty).Select(r => r.element.GetText("Property/name")).ToList();
            var fieldObjects = stage.scenes.Select(o => o.Name).ToList();
            // Loading the scene makes its MapControlData the current one, so the script must be
            // fetched after this call.
            Scenes.LoadSceneNow(scene);
            var script = ComponentFinder<MapControlData>.current!;
            Assert.All(script.RoleGO, cell => Assert.True(MapUtility.IsInside(cell), $"{scene}: fallback {cell} is off the board"));
            foreach (var item in script.ItemList)
            {
                Assert.True(MapUtility.IsInside(item.Place), $"{scene}: {item.ItemName} at {item.Place} is off the board");
                if (item.CallIs) Assert.Contains(item.CallName, fieldObjects);
                // With code 2 ItemName is a unit of the stage. Otherwise it has to be a stone
                // template, except in an entry with CallIs set and a code other than 1, where
                // ItemName isn't checked.
                if (item.code == 2) Assert.Contains(item.ItemName, units);
                else if (!item.CallIs || item.code == 1)
                {
                    var template = ResourceLoader.Load<SceneObject>(item.ItemName!, must: false);
                    Assert.True(template != null && template.CompareTag(MapUtility.STONE_TAG) && template.GetComponent<StoneID>() != null, $"{scene}: {item.ItemName} is no stone");
                }
                codes.Add(item.code);
            }
        }
        // Between them they create, move and remove.
        Assert.Superset(new HashSet<int> { 1, 2, 3 }, codes);
    }
}
