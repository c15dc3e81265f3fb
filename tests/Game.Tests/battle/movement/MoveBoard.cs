using System.Globalization;
using Engine;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

namespace Game.Tests.Battle.Movement;

/// <summary>
/// A board drawn as text for forced-movement tests, on the battle harness. Rows are listed from
/// the top and separated by "/"; the last row is y = 8, columns start at x = 8.
/// <c>C</c> the caster (a player unit), <c>a</c>..<c>e</c> the units it hit, in hit order (enemies),
/// <c>x</c> a unit it hit that the hit killed, <c>u</c>..<c>w</c> other enemies, <c>P</c> another
/// player unit, <c>S</c> a stone, <c>.</c> an empty cell.
/// Counters give units hit a counter rule: "a=5" immovable, "a=2:3" a jumper with range 3.
/// </summary>
internal sealed class MoveBoard : IDisposable
{
    public const int BOTTOM = 8, LEFT = 8;

    private readonly int _rows, _columns;
    private int _rules;

    public MoveBoard(string picture, string counters = "", int seed = 1)
    {
        battle = new BattleHarness(seed);
        live = battle.Globals();
        var rows = picture.Split('/');
        _rows = rows.Length;
        _columns = rows.Max(r => r.Length);
        var stones = 0;
        for (var r = 0; r < rows.Length; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                int x = LEFT + c, y = BOTTOM + rows.Length - 1 - r;
                var ch = rows[r][c];
                switch (ch)
                {
                    case '.': break;
                    case 'S': battle.Stone(x, y, "S" + ++stones); break;
                    case 'C' or 'P': pieces[ch] = battle.Place(BattleHarness.Unit(ch.ToString()), x, y).sceneObject; break;
                    case 'x': pieces[ch] = battle.Place(BattleHarness.Unit("x", hp: 0, maxHp: 100), x, y, enemy: true).sceneObject; break;
                    default: pieces[ch] = battle.Place(BattleHarness.Unit(ch.ToString()), x, y, enemy: true).sceneObject; break;
                }
            }
        foreach (var counter in counters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var unit = counter[0];
            var code = counter[2..].Split(':');
            var rule = new Move_Place { ID1 = "B_" + unit, GearingTarget1 = int.Parse(code[0], CultureInfo.InvariantCulture) };
            if (code.Length > 1) rule.MoveCount1 = int.Parse(code[1], CultureInfo.InvariantCulture);
            live.MoveList1.Add(rule);
            Record(unit).PassiveSkill1.Add(new PassiveSkill { ID1 = "P_" + unit, MoveCheck1 = true, MovePlace1 = [rule.ID1] });
        }
    }

    public BattleHarness battle { get; }
    public SaveDataCS live { get; }
    public Dictionary<char, SceneObject> pieces { get; } = new();
    public MapControl map => battle.map;
    public SceneObject caster => pieces['C'];

    /// <summary>The units hit, in hit order.</summary>
    public List<SceneObject> hit => pieces.Where(p => p.Key is >= 'a' and <= 'e' or 'x').OrderBy(p => p.Key).Select(p => p.Value).ToList();

    public PropertyBasic Record(char unit) => pieces[unit].GetComponent<PlayerPoint>()!.GetData();

    /// <summary>A push rule in the master table, and a skill carrying it (and any further rules given).</summary>
    public Magie Skill(int direction, int count, int gear, int target = 2, params Move_Place[] more)
    {
        var skill = BattleHarness.Skill();
        skill.MoveCheck1 = true;
        skill.MovePlace1.Add(Rule(direction, count, gear, target).ID1);
        foreach (var rule in more) skill.MovePlace1.Add(rule.ID1);
        return skill;
    }

    public Move_Place Rule(int direction, int count, int gear, int target = 2)
    {
        var rule = new Move_Place { ID1 = "R" + ++_rules, Target1 = target, MoveCount1 = count, MoveDirection1 = direction, GearingTarget1 = gear };
        live.MoveList1.Add(rule);
        return rule;
    }

    /// <summary>Runs the forced movement of <paramref name="skill"/> and returns the bookings it made, before the glides play out.</summary>
    public (string cells, string units) Push(Magie skill)
    {
        map.PushMainActive(skill, hit, caster);
        var booked = (Bookings(map.Move_List1), string.Join(" ", map.AlreadyMove1.Select(u => u.name)));
        battle.Run(1f);
        return booked;
    }

    public static string Bookings(IEnumerable<Vector2> cells) =>
        string.Join(" ", cells.Select(c => FormattableString.Invariant($"({c.x},{c.y})")));

    /// <summary>The board as it stands, drawn like the picture; a cell holding two things shows "!".</summary>
    public string Picture()
    {
        var grid = new char[_rows, _columns];
        for (var r = 0; r < _rows; r++)
            for (var c = 0; c < _columns; c++) grid[r, c] = '.';
        var things = pieces.Select(p => (p.Key, p.Value)).Concat(MapUtility.FindStones().Select(s => ('S', s)));
        foreach (var (ch, o) in things)
        {
            var p = o.transform.localPosition;
            int c = (int)p.x - LEFT, r = _rows - 1 - ((int)p.y - BOTTOM);
            if (r < 0 || r >= _rows || c < 0 || c >= _columns) continue;
            grid[r, c] = grid[r, c] == '.' ? ch : '!';
        }
        return string.Join("/", Enumerable.Range(0, _rows).Select(r => new string(Enumerable.Range(0, _columns).Select(c => grid[r, c]).ToArray())));
    }

    public void Dispose() => battle.Dispose();
}
