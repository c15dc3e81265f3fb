using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

/// <summary>
/// A developer aid on a battle board: the key (or the overlay's test button) hits the next living
/// unit, in board order, with a plain physical attack from the first living unit of the other
/// side, strong enough to get through its defence, so its numbers float and its bar runs down.
/// </summary>
public sealed class BattleDebugHit : Behaviour
{
    public const string TEST_NAME = "Hit a unit";

    public Key key = Key.H;

    /// <summary>The HP the hit takes, beyond the unit's physical defence.</summary>
    public int damage = 25;

    private int _next;

    protected override void OnEnable() => GameDebugger.tests[TEST_NAME] = HitNext;

    protected override void OnDisable() => GameDebugger.tests.Remove(TEST_NAME);

    protected override void Update()
    {
        // The key first: finding the debugger is a search of the scenes.
        if (Input.GetKeyDown(key) && GameDebugger.enableAny) HitNext();
    }

    public void HitNext()
    {
        var living = MapUtility.OfAlive(MapUtility.FindRoles(true));
        if (living.Length == 0) return;
        var target = living[_next++ % living.Length];
        var unit = target.GetComponent<PlayerPoint>()!;
        var source = MapUtility.OfAlive(MapUtility.FindOpponents(target)).FirstOrDefault();
        var amount = unit.CalculateDefend(1) + damage;
        unit.Attack(source?.name ?? "", amount, "Skill", Magie.CreateBaseSkill(amount), false);
    }
}
