/*
 * Steps a battle harness at 0.01 s a frame and watches components that sit on bare scene objects
 * rather than on placed units. The bar tests build a bar with Bar, record its distinct fills with
 * Fills and compare them with expected values, computed by Steps or written out in the test data.
 * The other tests set up an object, step the harness and check its removal or its transform. xUnit
 * makes a new instance for each test case, so each gets its own harness.
 */
using Engine;
using Xunit;

namespace Game.Tests.Battle.Turns;

/// <summary>The small helpers of the battle's objects: the stepped fill bar, the timed removal, and the objects that turn with the camera or another object.</summary>
[Collection("engine")]
public sealed class UnitHelperTests : IDisposable
{
    private readonly BattleHarness _battle = new(frame: 0.01f);

    public void Dispose() => _battle.Dispose();

    private static (ObjectHPBar bar, Image image) Bar()
    {
        var obj = new SceneObject("Bar");
        var image = obj.AddComponent<Image>();
        // Half full matches none of the old ratios used below (0.9, 0.4 and 1), so a bar that
        // moved on from its present fill instead of the old ratio would be noticed.
        image.fillAmount = 0.5f;
        return (obj.AddComponent<ObjectHPBar>(), image);
    }

    // The fill after the call and after every frame, until it stops changing.
    private List<float> Fills(Image image, Action start)
    {
        start();
        // Read before any frame runs, so the starting call itself has to set the first fill.
        var fills = new List<float> { image.fillAmount };
        for (var frame = 0; frame < 40; frame++)
        {
            _battle.Step();
            if (image.fillAmount != fills[^1]) fills.Add(image.fillAmount);
        }
        return fills;
    }

    /// <summary>
    /// The expected fills, with the end value in place of the step that would reach or pass it: 0.9
    /// to 0.4 by -0.05 gives 0.9, 0.85 and so on to 0.45, then 0.4, eleven values.
    /// </summary>
    private static float[] Steps(float from, float to, float by)
    {
        var steps = new List<float>();
        for (var k = 0; ; k++)
        {
            var v = MathF.Round(from + by * k, 4);
            if (by < 0 ? v <= to : v >= to) break;
            steps.Add(v);
        }
        steps.Add(to);
        return steps.ToArray();
    }

    [Theory]
    [InlineData(90, 40)]
    [InlineData(40, 90)]
    [InlineData(100, 0)]
    public void A_change_of_HP_moves_the_fill_in_steps_of_a_twentieth_from_the_old_ratio_and_ends_exactly_on_the_new_one(int before, int now)
    {
        var (bar, image) = Bar();

        var fills = Fills(image, () => bar.GetHp(100, now, before));

        var by = before > now ? -0.05f : 0.05f;
        Assert.Equal(Steps(before / 100f, now / 100f, by), fills.Select(f => MathF.Round(f, 4)));
        // Compared without rounding: the steps on the way may carry float error, the last one may
        // not.
        Assert.Equal(now / 100f, image.fillAmount);
    }

    [Fact]
    public void The_same_HP_leaves_the_fill_alone()
    {
        var (bar, image) = Bar();

        var fills = Fills(image, () => bar.GetHp(100, 40, 40));

        Assert.Equal([0.5f], fills);
    }

    /// <summary>
    /// The second row shows the last step cut short, 0.1 to 0.12 instead of 0.15. The first shows
    /// the half-full bar dropping to 0 within the call.
    /// </summary>
    [Theory]
    [InlineData(100, 0, new[] { 0f })]
    [InlineData(100, 12, new[] { 0f, 0.05f, 0.1f, 0.12f })]
    public void Filling_from_empty_climbs_a_twentieth_a_frame_to_the_ratio(int max, int now, float[] expected)
    {
        var (bar, image) = Bar();

        var fills = Fills(image, () => bar.CheckHP(max, now));

        Assert.Equal(expected, fills.Select(f => MathF.Round(f, 4)));
    }

    [Fact]
    public void A_bar_without_maximum_HP_is_refused()
    {
        var (bar, _) = Bar();

        Assert.Throws<ArgumentOutOfRangeException>(() => bar.GetHp(0, 0, 0));
    }

    [Fact]
    public void A_timed_object_is_destroyed_its_time_after_it_starts()
    {
        var obj = new SceneObject("Spark");
        obj.AddComponent<DestroyTimed>().destroyTime = 0.5f;
        // One frame lets the component start before the clock is read.
        _battle.Step();
        var started = Time.time;

        Assert.True(_battle.RunUntil(() => SceneObject.Find("Spark") == null, 2f));

        Assert.InRange(Time.time - started, 0.48f, 0.53f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_flat_billboard_in_front_of_the_camera_faces_it_upright_just_beyond_its_near_plane()
    {
        var camera = Camera.main!;
        // The pitch moves the camera's forward and up off the world axes, so a sign aligned to the
        // world would fail.
        camera.transform.rotation = Quaternion.Euler(20, 0, 0);
        var sign = new SceneObject("Sign").AddComponent<Billboard_2D>();
        sign.PositionInFrontOfCamera = true;

        _battle.Step();

        var view = camera.transform;
        var forward = view.rotation * Vector3.forward;
        AssertNear(view.position + forward * (camera.nearClipPlane + 0.001f), sign.transform.position);
        AssertNear(-forward, sign.transform.rotation * Vector3.forward);
        AssertNear(view.rotation * Vector3.up, sign.transform.rotation * Vector3.up);
    }

    [Fact]
    public void A_rotation_follower_copies_its_object_and_without_one_keeps_its_own()
    {
        var leader = new SceneObject("Leader");
        leader.transform.rotation = Quaternion.Euler(0, 0, 30);
        var follower = new SceneObject("Follower").AddComponent<Pellwick.FollowRotation>();
        var idle = new SceneObject("Idle").AddComponent<Pellwick.FollowRotation>();
        idle.transform.rotation = Quaternion.Euler(0, 0, 10);
        follower.m_FollowTrans = leader.transform;

        _battle.Step();

        Assert.Equal(leader.transform.rotation, follower.transform.rotation);
        Assert.Equal(Quaternion.Euler(0, 0, 10), idle.transform.rotation);
    }
}
