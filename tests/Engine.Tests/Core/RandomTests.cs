/*
 * Pins the random number code: the raw output of a stream, range bounds, child streams, saved
 * state, forks, seeding by host and shuffling. Most tests build their own RandomStream or
 * SeededRandom and compare sequences drawn from states that should be equal, so they need no host.
 * The last two go through the static Random class, whose source a new Host replaces.
 */
using Xunit;

namespace Engine.Tests.Core;

[Collection("engine")]
public class RandomTests
{
    [Fact]
    public void The_sequence_of_a_seed_is_fixed_on_every_machine_and_runtime()
    {
        // xoshiro256** seeded through splitmix64, checked against an independent implementation.
        var s = new RandomStream(0);
        Assert.Equal(new[] { 0x99ec5f36cb75f2b4UL, 0xbf6e1f784956452aUL, 0x1a5f849d4933e6e0UL }, new[] { s.NextUInt64(), s.NextUInt64(), s.NextUInt64() });
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_ranges_reach_both_ends_of_a_small_range_and_never_the_exclusive_end(int min, int max)
    {
        var s = new RandomStream(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = s.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The distinct count is checked only for small ranges: 0 to 3 must give 3 values, -5 to 5
        // must give 10. The subtraction is done in long because int.MaxValue - int.MinValue would
        // wrap to -1 as an int, pass the <= 10 test and then expect -1 values.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void Float_ranges_stay_inside_their_closed_bounds_and_an_empty_range_gives_its_minimum()
    {
        var s = new RandomStream(11);
        for (var i = 0; i < 2000; i++) Assert.InRange(s.Range(2f, 3f), 2f, 3f);
        // An int range whose end equals or lies below its start returns the start instead of
        // throwing.
        Assert.Equal(4, s.Range(4, 4));
        Assert.Equal(4, s.Range(4, 1));
    }

    [Fact]
    public void A_child_stream_is_the_same_for_its_name_and_drawing_on_it_shifts_no_other_stream()
    {
        var quiet = new RandomStream(99);
        var busy = new RandomStream(99);
        // Neither these calls to Child nor the draws on the children may move busy itself or its
        // "drops" child, so busy must still match quiet, which has drawn nothing.
        for (var i = 0; i < 50; i++) busy.Child("ai").NextUInt64();
        var ai = busy.Child("ai");
        for (var i = 0; i < 50; i++) ai.NextUInt64();

        Assert.Equal(quiet.Child("drops").NextUInt64(), busy.Child("drops").NextUInt64());
        Assert.Equal(quiet.NextUInt64(), busy.NextUInt64());
        Assert.NotEqual(quiet.Child("ai").NextUInt64(), quiet.Child("drops").NextUInt64());
    }

    [Fact]
    public void A_saved_state_draws_on_where_the_stream_stood()
    {
        var s = new RandomStream(5);
        // Ten draws move the state away from what the seed alone gives, so a restore that merely
        // reseeded would fail.
        for (var i = 0; i < 10; i++) s.NextUInt64();
        // The state is taken before the expected draws; taken after them, it would stand two draws
        // further on.
        var saved = RandomState.Parse(s.state.ToString());
        var expected = new[] { s.NextUInt64(), s.NextUInt64() };

        var restored = new RandomStream(saved);
        Assert.Equal(expected, new[] { restored.NextUInt64(), restored.NextUInt64() });
        Assert.Throws<FormatException>(() => RandomState.Parse("12"));
        // With four zero words xoshiro maps its state to itself and would give zeros for ever, so
        // that state is refused.
        Assert.Throws<ArgumentException>(() => new RandomStream(new RandomState(0, 0, 0, 0)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_set_to_a_saved_state_draws_on_where_its_saver_stood(bool seeded)
    {
        IStatefulRandom Make(int seed) => seeded ? new SeededRandom(seed) : new RandomStream((ulong)seed);
        var saver = Make(8);
        for (var i = 0; i < 7; i++) saver.Range(0, 100);
        var saved = saver.state.ToString();
        var expected = Enumerable.Range(0, 5).Select(_ => saver.Range(0, 1000)).ToList();

        // The other seed shows that the numbers come from the loaded state and not from how the
        // source was made.
        var loaded = Make(123);
        loaded.state = RandomState.Parse(saved);

        Assert.Equal(expected, Enumerable.Range(0, 5).Select(_ => loaded.Range(0, 1000)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fork_draws_what_its_source_draws_next_and_leaves_the_source_where_it_stood(bool seeded)
    {
        IForkableRandom Make() => seeded ? new SeededRandom(3) : new RandomStream(3);
        var source = Make();
        var twin = Make();
        source.Range(0, 100);
        twin.Range(0, 100);

        var fork = source.Fork();
        // ToArray makes all five draws on the fork before the source draws again, so a fork that
        // shared its state with the source would push the source on and the comparison would fail.
        var forked = Enumerable.Range(0, 5).Select(_ => fork.Range(0, 1000)).ToArray();

        var next = Enumerable.Range(0, 5).Select(_ => source.Range(0, 1000)).ToArray();
        Assert.Equal(next, forked);
        // The twin made the same first draw but was never forked, which shows that forking uses up
        // no draw.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => twin.Range(0, 1000)), next);
    }

    [Fact]
    public void Each_host_seeds_its_world_so_the_same_seed_draws_the_same_numbers()
    {
        float[] Draws(ulong seed)
        {
            _ = new Host(seed: seed);
            return new[] { Random.value, Random.Range(0f, 10f), Random.Stream("ai").value };
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));

        _ = new Host(seed: 42);
        Random.source = new SeededRandom(1);
        var injected = Random.value;
        _ = new Host(seed: 42);
        Assert.NotEqual(injected, Random.value);
        Assert.Same(World.current.random, Random.source);
    }

    [Fact]
    public void A_shuffle_draws_from_the_current_source_and_reaches_every_order_of_three()
    {
        using var host = new Host(seed: 5);
        var orders = new HashSet<string>();
        // The seed makes the outcome repeatable, and 200 fair shuffles miss a given one of the six
        // orders with a chance of (5/6)^200, about 1e-16.
        for (var i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Random.Shuffle(list);
            Assert.Equal([1, 2, 3], list.Order());
            orders.Add(string.Concat(list));
        }
        Assert.Equal(6, orders.Count);

        Random.source = new Fixed(0);
        var fixedOrder = new List<char> { 'a', 'b', 'c' };
        Random.Shuffle(fixedOrder);
        // Each place from the last down takes the first of those left: c to the front, then b.
        Assert.Equal("bca", string.Concat(fixedOrder));
    }

    /// <summary>
    /// Answers an int draw with the same number whatever the bounds, so it suits only callers whose
    /// range holds that number.
    /// </summary>
    private sealed class Fixed(int draw) : IRandomSource
    {
        public int Range(int minInclusive, int maxExclusive) => draw;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float value => 0f;
    }
}
