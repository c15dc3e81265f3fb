using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

/// <summary>
/// A developer aid on a battle board: the key (or the overlay's test button) has the first living
/// unit of the company use a pushing skill on every living unit of the other side: each is hit,
/// then moved by the skill's push rules and glides to its landing.
/// </summary>
public sealed class BattleDebugPush : Behaviour
{
    public const string TEST_NAME = "Push units";

    public Key key = Key.P;

    /// <summary>The id of the skill used, from the master skill list.</summary>
    public string skill = "S_QuarryHeave";

    protected override void OnEnable() => GameDebugger.tests[TEST_NAME] = PushAll;

    protected override void OnDisable() => GameDebugger.tests.Remove(TEST_NAME);

    protected override void Update()
    {
        // The key first: finding the debugger is a search of the scenes.
        if (Input.GetKeyDown(key) && GameDebugger.enableAny) PushAll();
    }

    public void PushAll()
    {
        var map = ComponentFinder<MapControl>.current;
        var caster = MapUtility.OfAlive(MapUtility.FindPlayers()).FirstOrDefault();
        if (map == null || caster == null) return;
        var used = SaveDataCS.Require().SkillList1.Find(s => s.MID1 == skill);
        if (used == null)
        {
            Log.Error("找不到技能：" + skill);
            return;
        }
        var record = caster.GetComponent<PlayerPoint>()!.GetData();
        var hit = new List<SceneObject>(MapUtility.OfAlive(MapUtility.FindOpponents(caster)));
        foreach (var target in hit)
            target.GetComponent<PlayerPoint>()!.Attack(caster.name, map.skillATK(used, record), used.SkillClass1 ?? "Skill", used, false);
        if (hit.Count > 0) map.PushMainActive(used, hit, caster);
        map.Move_List1 = new List<Vector2>();
        map.AlreadyMove1.Clear();
    }
}
