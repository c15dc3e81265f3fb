/*
 * Tests DataSerializer by sending graphs from Fixtures, and a few small ones built in place,
 * through Serialize, Deserialize and Clone, then checking the resulting objects, the raw bytes or
 * the exception. Types must be registered with SaveTypes first, which the static constructor does
 * for both fixture namespaces. The format is pinned by comparing output with party.bin, read from
 * the folder of the test binaries. Bad input comes from cutting valid streams or from Patch and
 * PatchInt, which edit a copy without moving any byte.
 */
using System.Runtime.Serialization;
using System.Text;
using Engine;
using Muro;
using SaveFixtures;
using Xunit;

namespace Game.Tests.Saves;

public class DataSerializerTests
{
    /// <summary>
    /// An explicit static constructor runs before the first use of a static member, so the types
    /// are registered even when Corruptions, which serializes at once, is called before a test
    /// instance exists.
    /// </summary>
    static DataSerializerTests()
    {
        Fixtures.Register();
        SaveFixturez.Item.Register();
    }

    [Fact]
    public void Round_trip_keeps_every_field_and_shared_objects_stay_shared()
    {
        var copy = DataSerializer.Deserialize<Party>(DataSerializer.Serialize(Fixtures.FullParty()));

        var a = copy.members![0];
        var b = copy.members[1];
        // Same compares references. A reader that built a new object for each reference would pass
        // the value checks below but fail here, and the partner pair also needs a reader that
        // copes with a cycle.
        Assert.Same(a, copy.leader);
        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Same(a.weapon, a.bag![0]);
        Assert.Same(a.bag[1], a.bag[2]);
        Assert.Same(a.bag[1], a.skills![1]);
        // Both units were given one string instance, so strings too must come back as one shared
        // object and not as equal copies.
        Assert.Same(a.tags![1], b.notes![0]);
        Assert.Same(a, copy.byName![10]);
        Assert.Equal("艾莉絲", a.name);
        // long.MaxValue - 7 has no exact double, so a detour through floating point would show.
        Assert.Equal((250, 1.5f, 0.125, long.MaxValue - 7, true, (byte)12, (short)-3), (a.hp, a.speed, a.ratio, a.big, a.alive, a.level, a.rank));
        Assert.Equal(new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local).AddTicks(7), a.born);
        // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Local, a.born.Kind);
        Assert.Equal(DateTimeKind.Utc, copy.saved.Kind);
        Assert.Equal(TimeSpan.FromSeconds(1.25), a.cooldown);
        Assert.Equal((9.5f, -10.25f, 0.001f), (a.position.x, a.position.y, a.position.z));
        Assert.Equal(new Vector2(0.5f, 2f), a.offset);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), a.tint);
        Assert.True(new Quaternion(0f, 0f, 0.7071068f, 0.7071068f).Equals(a.facing));
        Assert.Null(a.spare);
        Assert.Equal([1, 2, 3], a.scores!);
        // RemoveAt(1) turned [1, 2, 3] into a size of 2 over the backing array [1, 3, 3]. The
        // stored size has to decide what comes back, not the length of the array.
        Assert.Equal([1, 3], b.scores!);
        Assert.Equal([1, 0, -1, int.MaxValue], a.grid!);
        Assert.Equal(new[] { "共用文字", null, "x" }, a.notes);
        Assert.Equal([a.weapon, null, null, b.weapon], a.slots!);
        Assert.Equal([13, 15], new[] { a.home.x, a.home.y });
        Assert.Equal(10, a.path![1].x);
        Assert.Equal(Kind.Armor, a.kind);
        Assert.Equal([Kind.Weapon, Kind.None], a.kinds!);
        Assert.Equal(3, a.skills[2]);
        Assert.Equal("Fire", a.skills[3]);
        Assert.Empty(copy.empty!);
        Assert.Equal(Kind.Weapon, a.weapon!.kind);
    }

    [Fact]
    public void Restore_runs_no_constructor_and_then_the_after_restore_step()
    {
        var copy = DataSerializer.Clone(Fixtures.FullParty());

        // The flag is not serialized and OnDeserialization sets it, so true shows that the
        // callback ran on the copy. actionTime was 4 in the source and is not serialized either,
        // so it has to come back as 0.
        Assert.All(copy.members!, u => Assert.True(u.restored));
        Assert.All(copy.members!, u => Assert.Equal(0f, u.actionTime));
    }

    [Fact]
    public void Clone_shares_nothing_with_its_source()
    {
        var source = Fixtures.FullParty();
        var copy = DataSerializer.Clone(source);

        Assert.NotSame(source.leader, copy.leader);
        Assert.NotSame(source.leader!.weapon, copy.leader!.weapon);
        Assert.NotSame(source.leader.bag, copy.leader.bag);
        // The copy is changed at three depths, a nested object, a list and a primitive array, and
        // the source is read afterwards, which exposes sharing below the top level.
        copy.leader.weapon!.price = 1;
        copy.leader.bag!.Clear();
        copy.leader.grid![0] = 99;
        Assert.Equal(120, source.leader.weapon!.price);
        Assert.Equal(3, source.leader.bag!.Count);
        Assert.Equal(1, source.leader.grid![0]);
    }

    [Fact]
    public void Ordered_maps_keep_their_order_and_are_written_as_hash_tables()
    {
        var potion = new Item { name = "Potion" };
        // The keys are inserted out of sorted order and one potion is used twice, so sorting, hash
        // order or a duplicated value would each fail a check.
        var roster = new Roster
        {
            items = new() { ["zeta"] = potion, ["alpha"] = new Item { name = "Sword" }, ["mid"] = potion },
            names = new() { [3] = "c", [1] = "a" },
        };
        var bytes = DataSerializer.Serialize(roster);
        var copy = DataSerializer.Deserialize<Roster>(bytes);

        Assert.Equal(["zeta", "alpha", "mid"], copy.items!.Keys);
        Assert.Same(copy.items["zeta"], copy.items["mid"]);
        Assert.Equal([3, 1], copy.names!.Keys);
        // Type names stand as plain text in the stream, so a byte search is enough to show which
        // map type was written.
        Assert.True(Find(bytes, "System.Collections.Hashtable") >= 0);
    }

    /// <summary>
    /// A deliberate format change rewrites the file: run once with SAVES_WRITE_GOLDEN set to the
    /// source folder of the golden files, then review the diff.
    /// </summary>
    [Fact]
    public void Golden_files_freeze_the_format()
    {
        // An unset or empty variable skips the rewrite. The comparison below reads from beside the
        // test binaries, so a rewriting run still checks against the file already there unless
        // both folders are the same.
        if (Environment.GetEnvironmentVariable("SAVES_WRITE_GOLDEN") is { Length: > 0 } folder)
            File.WriteAllBytes(Path.Combine(folder, "party.bin"), DataSerializer.Serialize(Fixtures.FullParty()));
        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "saves", "golden", "party.bin"));

        Assert.Equal(golden, DataSerializer.Serialize(Fixtures.FullParty()));
        // Reading the golden bytes and writing them again covers the reader as well: a value lost
        // on the way in would change the bytes on the way out.
        Assert.Equal(golden, DataSerializer.Serialize(DataSerializer.Deserialize<Party>(golden)));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_nothing_behind_for_the_next()
    {
        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "saves", "golden", "party.bin"));
        var broken = Fixtures.FullParty();
        // The bad value sits in a table below the root, so the failure comes from inside the
        // graph. State left over from that call and leaking into the next would break the golden
        // comparison.
        broken.byName![30] = new Unregistered();

        Assert.Throws<SerializationException>(() => DataSerializer.Serialize(broken));
        Assert.Equal(golden, DataSerializer.Serialize(Fixtures.FullParty()));
    }

    [Fact]
    public void Unregistered_types_are_refused_when_writing()
    {
        var e = Assert.Throws<SerializationException>(() => DataSerializer.Serialize(new Unregistered()));
        Assert.Contains(nameof(Unregistered), e.Message);
    }

    [Fact]
    public void A_sound_graph_of_another_type_is_an_invalid_conversion()
    {
        // Item is registered and its stream is whole, so reading succeeds and only the conversion
        // to Party fails. That keeps a wrong type apart from a damaged stream, which gives a
        // SerializationException.
        var bytes = DataSerializer.Serialize(new Item { name = "x" });
        Assert.Throws<InvalidCastException>(() => DataSerializer.Deserialize<Party>(bytes));
    }

    /// <summary>
    /// Each row holds a label, a function that builds the bytes and, where the cause can be named,
    /// a text that the error message must contain.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Corruptions()
    {
        // Both streams are shared by the rows below. Ranges on arrays and the patch helpers make
        // copies, so no row can spoil another.
        var party = DataSerializer.Serialize(Fixtures.FullParty());
        var item = DataSerializer.Serialize(new Item { name = "x", price = 3 });
        return new()
        {
            { "empty", () => [], "" },
            { "header only", () => party[..17], "" },
            { "cut after one byte", () => party[..1], "" },
            { "cut in the middle", () => party[..(party.Length / 2)], "" },
            { "last byte missing", () => party[..^1], "" },
            { "not a header", () => Encoding.UTF8.GetBytes("<xml>not a save</xml>"), "" },
            { "random bytes", () => RandomBytes(400), "" },
            { "unknown root type", () => Patch(party, "SaveFixtures.Party", "SaveFixtures.Parth"), "SaveFixtures.Parth" },
            { "unknown member type", () => Patch(party, "SaveFixtures.Item", "SaveFixtures.Itex"), "SaveFixtures.Itex" },
            { "unknown library", () => Patch(item, "Game.Tests", "Game.Texts"), "Game.Texts" },
            { "missing field", () => Patch(item, "price", "prize"), "price" },
            { "mistyped field", () => Patch(DataSerializer.Serialize(new SaveFixturez.Item { price = "3" }), "SaveFixturez", "SaveFixtures"), "SaveFixtures.Item.price" },
            { "huge array length", () => PatchInt(party, "System.Int32[]", 0x7FFFFFF0), "" },
        };
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Damaged_streams_are_clear_format_errors(string what, Func<byte[]> bytes, string named)
    {
        // Asking for object rules out a failed conversion, so the error has to come from the
        // reader. Throws accepts the exact type only: running out of memory on the huge array
        // length, or a failed assertion inside Patch, fails the test.
        var e = Assert.Throws<SerializationException>(() => DataSerializer.Deserialize<object>(bytes()));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
        Assert.Contains(named, e.Message);
    }

    private sealed class Unregistered { public int x = 1; }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run.
        new System.Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Replaces every occurrence of a text by one of the same length.</summary>
    private static byte[] Patch(byte[] bytes, string from, string to)
    {
        var copy = bytes.ToArray();
        var pattern = Encoding.UTF8.GetBytes(from);
        // Without this check a renamed fixture would leave the stream intact and the row would no
        // longer test its damage.
        Assert.True(Find(copy, from) >= 0, from);
        // The new text must be as long as the old one, because strings in the stream carry their
        // length, and must not contain the old one, or the loop would never end.
        for (int at; (at = copy.AsSpan().IndexOf(pattern)) >= 0;) Encoding.UTF8.GetBytes(to).CopyTo(copy, at);
        return copy;
    }

    /// <summary>Overwrites the length of the first primitive array record after its named member type.</summary>
    private static byte[] PatchInt(byte[] bytes, string anchor, int value)
    {
        var copy = bytes.ToArray();
        // A missing anchor gives -1, which Max turns into a search from the start.
        var start = Math.Max(0, Find(copy, anchor));
        // The bound keeps i + 9, the last byte looked at, inside the array.
        for (var i = start; i < copy.Length - 9; i++)
        {
            if (copy[i] != 15 || copy[i + 9] != 8) continue; // array of Int32 records: code 15, id, length, type 8
            // The id fills i + 1 to i + 4, so the length lies at i + 5 to i + 8, just before the
            // type byte.
            BitConverter.GetBytes(value).CopyTo(copy, i + 5);
            return copy;
        }
        throw new InvalidOperationException("no int array");
    }

    private static int Find(byte[] bytes, string text) => bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
}
