/*
 * Runs small scenes through Host.Step and checks which trigger enter and exit messages the
 * colliders' objects receive, and in what order. Body builds an object with a collider and a
 * Listener, and Listener writes each message to one static journal that the tests compare with an
 * expected list. Because the journal is shared, the constructor clears it before each test case,
 * and the "engine" collection keeps xUnit from running these tests in parallel with others in that
 * collection.
 */
using Xunit;

namespace Engine.Tests.Physics2D;

[Collection("engine")]
public class TriggerTests
{
    private sealed class Listener : Behaviour, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        /// <summary>
        /// Static so that the listeners of all objects write to one list, which records the order
        /// across objects as well as within one.
        /// </summary>
        public static readonly List<string> journal = new();
        /// <summary>
        /// The receiver comes first: "Trap+Unit" means Trap heard Unit enter, and a minus sign
        /// marks an exit.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => journal.Add($"{name}+{other.name}");
        public void OnTriggerExit2D(Collider2D other) => journal.Add($"{name}-{other.name}");
    }

    private readonly Host _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with a new host and an
    /// empty journal.
    /// </summary>
    public TriggerTests()
    {
        Log.sink = null;
        _host = new Host();
        Listener.journal.Clear();
    }

    private static SceneObject Body<T>(string name, Vector3 at, bool trigger) where T : Collider2D
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<T>().isTrigger = trigger;
        o.AddComponent<Listener>();
        return o;
    }

    [Theory]
    // A trigger box of 1 x 1 at the origin and a circle of radius 0.5 at (x, y).
    [InlineData(0.9f, 0f, true)]
    [InlineData(1.0f, 0f, false)]
    [InlineData(-0.6f, 0f, true)]
    [InlineData(0.85f, 0.85f, true)]
    [InlineData(0.9f, 0.9f, false)] // bounds overlap, the corner lies outside the circle
    public void A_circle_and_a_box_overlap_by_their_shapes(float x, float y, bool overlaps)
    {
        // The box reaches 0.5 from the origin. At (0.85, 0.85) its corner is 0.35 away on both
        // axes, about 0.495 in all and inside the radius; at (0.9, 0.9) it is about 0.566. At x =
        // 1.0 the shapes meet at a single point, which does not count as overlap.
        Body<BoxCollider2D>("Trap", Vector3.zero, trigger: true);
        Body<CircleCollider2D>("Unit", new Vector3(x, y, 0), trigger: false);
        _host.Step(1f / 60);
        Assert.Equal(overlaps ? new[] { "Trap+Unit", "Unit+Trap" } : Array.Empty<string>(), Listener.journal);
    }

    [Fact]
    public void Enter_and_exit_follow_movement_and_exit_comes_when_a_side_goes_away()
    {
        var trap = Body<BoxCollider2D>("Trap", Vector3.zero, trigger: true);
        var unit = Body<BoxCollider2D>("Unit", new Vector3(3, 0, 0), trigger: false);
        var other = Body<BoxCollider2D>("Other", new Vector3(0.5f, 0, 0), trigger: false);
        _host.Step(1f / 60);
        // Unit now overlaps both Trap and Other, but Unit and Other are both solid, so the pair
        // with Trap is the one that reports.
        unit.transform.position = new Vector3(0.5f, 0.2f, 0);
        _host.Step(1f / 60);
        // A second step without movement must not repeat the enter messages.
        _host.Step(1f / 60);
        // An inactive object hears nothing itself, so the journal gains "Trap-Unit" without its
        // counterpart.
        unit.SetActive(false);
        _host.Step(1f / 60);
        EngineObject.Destroy(other);
        _host.Step(1f / 60);
        _host.Step(1f / 60);
        Assert.Equal(new[] { "Trap+Other", "Other+Trap", "Trap+Unit", "Unit+Trap", "Trap-Unit", "Trap-Other" }, Listener.journal);
    }

    [Theory]
    // which side of a touching pair (the trigger "Trap" or the solid "Unit") goes, how, and the exits heard
    [InlineData("Unit", "move", "Trap-Unit Unit-Trap")]
    [InlineData("Trap", "move", "Trap-Unit Unit-Trap")]
    [InlineData("Unit", "collider off", "Trap-Unit Unit-Trap")]
    [InlineData("Unit", "deactivate", "Trap-Unit")]
    [InlineData("Trap", "deactivate", "Unit-Trap")]
    [InlineData("Unit", "destroy", "Trap-Unit")]
    [InlineData("Trap", "destroy", "Unit-Trap")]
    public void A_touching_pair_hears_exit_once_however_a_side_leaves(string side, string how, string exits)
    {
        var bodies = new Dictionary<string, SceneObject>
        {
            ["Trap"] = Body<BoxCollider2D>("Trap", Vector3.zero, trigger: true),
            ["Unit"] = Body<BoxCollider2D>("Unit", new Vector3(0.5f, 0, 0), trigger: false),
        };
        _host.Step(1f / 60);
        // Drops the two enter messages so that the comparison below sees exits alone.
        Listener.journal.Clear();
        var leaving = bodies[side];
        switch (how)
        {
            case "move": leaving.transform.position = new Vector3(5, 5, 0); break;
            // The object stays active with its collider off, so its Listener still hears the exit,
            // unlike after deactivation or destruction.
            case "collider off": leaving.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "deactivate": leaving.SetActive(false); break;
            case "destroy": EngineObject.Destroy(leaving); break;
        }
        // Three steps rather than one, so that an exit raised again on a later step would show up
        // in the journal.
        for (var i = 0; i < 3; i++) _host.Step(1f / 60);
        Assert.Equal(exits.Split(' '), Listener.journal);
    }

    [Fact]
    public void Two_solid_colliders_raise_nothing_and_point_queries_follow_scale()
    {
        Body<BoxCollider2D>("A", Vector3.zero, trigger: false);
        var b = Body<CircleCollider2D>("B", new Vector3(0.2f, 0, 0), trigger: false);
        // With x scaled by 3 the radius of 0.5 reaches 1.5 along x, from 0.2 to 1.7. The point at
        // 1.5 therefore hits B, while A ends at 0.5.
        b.transform.localScale = new Vector3(3, 1, 1);
        _host.Step(1f / 60);
        Assert.Empty(Listener.journal);
        Assert.Equal(new[] { "A", "B" }, Engine.Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f)).Select(c => c.name));
        Assert.Equal(new[] { "B" }, Engine.Physics2D.OverlapPointAll(new Vector2(1.5f, 0)).Select(c => c.name));
    }

    [Theory]
    // Where a unit (box 0.8 x 0.8) stands among trigger tiles (0.5 x 0.5) on the cells of a 3 x 3 board:
    // at a cell centre, on a cell corner (its bounds span four grid cells), far off the board.
    [InlineData(1f, 1f, "Unit+T1,1")]
    [InlineData(1.5f, 1.5f, "Unit+T1,1 Unit+T1,2 Unit+T2,1 Unit+T2,2")]
    [InlineData(-0.3f, 2.6f, "Unit+T0,2")]
    [InlineData(40f, 40f, "")]
    public void The_grid_finds_each_touching_pair_once_in_creation_order(float x, float y, string entered)
    {
        // The tiles carry no Listener, so the messages come from Unit. Creating them by column and
        // then by row gives the expected order T1,1 T1,2 T2,1 T2,2.
        for (var tx = 0; tx < 3; tx++)
            for (var ty = 0; ty < 3; ty++)
            {
                var tile = new SceneObject($"T{tx},{ty}");
                tile.transform.position = new Vector3(tx, ty, 0);
                var box = tile.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                box.size = new Vector2(0.5f, 0.5f);
            }
        var unit = Body<BoxCollider2D>("Unit", new Vector3(x, y, 0), trigger: false);
        // Half the unit is 0.4 and half a tile 0.25, so they overlap when their centres are less
        // than 0.65 apart on both axes. At (1.5, 1.5) four tiles are 0.5 away; at (-0.3, 2.6) T0,2
        // is 0.3 and 0.6 away.
        unit.GetComponent<BoxCollider2D>()!.size = new Vector2(0.8f, 0.8f);
        _host.Step(1f / 60);
        Assert.Equal(entered, string.Join(" ", Listener.journal.Where(j => j.StartsWith("Unit+"))));
    }

    [Fact]
    public void A_trigger_larger_than_the_grid_cells_meets_everything_it_covers()
    {
        // 20 x 20 units: far more cells than a collider is spread over.
        var zone = Body<BoxCollider2D>("Zone", Vector3.zero, trigger: true);
        zone.GetComponent<BoxCollider2D>()!.size = new Vector2(20, 20);
        Body<CircleCollider2D>("A", new Vector3(-9, 9, 0), trigger: false);
        Body<CircleCollider2D>("B", new Vector3(30, 0, 0), trigger: false);
        var c = Body<BoxCollider2D>("C", new Vector3(5, -5, 0), trigger: true);
        // C spans x from -10 to 20 and so crosses Zone, which reaches 10 each way, but stops short
        // of B at 30. Both are triggers, and such a pair still reports to each side.
        c.GetComponent<BoxCollider2D>()!.size = new Vector2(30, 1);
        _host.Step(1f / 60);
        Assert.Equal(new[] { "Zone+A", "A+Zone", "Zone+C", "C+Zone" }, Listener.journal);
    }
}
