/*
 * Defines the data types and the sample graph that the serializer tests share, covering
 * primitives, engine structs, enums, lists, arrays and tables. Register has to make the types
 * known to SaveTypes before a graph is serialized. FullParty builds new objects with equal content
 * on each call, so a test may alter its graph freely. The golden party.bin holds this content, so
 * changing a value, a field or the sharing here changes the expected bytes too.
 */
using System.Collections;
using System.Runtime.Serialization;
using Engine;
using Muro;

namespace SaveFixtures;

/// <summary>
/// 300 and 301 do not fit in a byte, so an enum cut to its lowest byte would come back as 44 or 45
/// and be noticed.
/// </summary>
[Serializable]
public enum Kind { None = 0, Weapon = 300, Armor = 301 }

[Serializable]
public struct Cell
{
    public int x;
    public int y;
}

[Serializable]
public class Item
{
    public string? name;
    public int price;
    public Kind kind;
    public float weight;
}

[Serializable]
public class Unit : IDeserializationCallback
{
    public string? name;
    public int hp;
    public float speed;
    public double ratio;
    public long big;
    public bool alive;
    public byte level;
    public short rank;
    public DateTime born;
    public TimeSpan cooldown;
    public Vector3 position;
    public Vector2 offset;
    public Color tint;
    public Quaternion facing;
    public Item? weapon;
    public Item? spare;
    public List<Item>? bag;
    public List<int>? scores;
    public List<string>? tags;
    public int[]? grid;
    public string?[]? notes;
    public Item?[]? slots;
    public Cell[]? path;
    public Cell home;
    public Hashtable? skills;
    public Kind kind;
    public Unit? partner;
    public List<Kind>? kinds;
    /// <summary>
    /// These two stay out of the stream. After a restore actionTime has its default, while restored
    /// is set by the callback below.
    /// </summary>
    [NonSerialized] public float actionTime;
    [NonSerialized] public bool restored;

    /// <summary>
    /// The callback belongs to the deserialization contract and is meant to run once the whole
    /// graph has been restored.
    /// </summary>
    public void OnDeserialization(object? sender) => restored = true;
}

[Serializable]
public class Party
{
    public string? title;
    public List<Unit>? members;
    public Unit? leader;
    public Hashtable? byName;
    public DateTime saved;
    public List<Item>? empty;
}

/// <summary>A record kept in an insertion-ordered map.</summary>
public class Roster
{
    public OrderedDictionary<string, Item>? items;
    public OrderedDictionary<int, string>? names;
}

public static class Fixtures
{
    /// <summary>
    /// Several test classes call this from their static constructors, so the same types may be
    /// registered more than once in a process.
    /// </summary>
    public static void Register()
    {
        SaveTypes.Register<Kind>();
        SaveTypes.Register<Cell>();
        SaveTypes.Register<Item>();
        SaveTypes.Register<Unit>();
        SaveTypes.Register<Party>();
        SaveTypes.Register<Roster>();
    }

    /// <summary>A party that fills every kind of field, with shared objects, a cycle and nulls.</summary>
    public static Party FullParty()
    {
        // One instance of each item is made and then used in several places; creating an item at
        // each use would remove the sharing that the tests check.
        var sword = new Item { name = "Sword", price = 120, kind = Kind.Weapon, weight = 3.5f };
        var shield = new Item { name = "Shield", price = 80, kind = Kind.Armor, weight = 6.25f };
        var potion = new Item { name = "Potion", price = 5, kind = Kind.None, weight = 0.1f };
        var shared = "共用文字";
        var a = NewUnit("艾莉絲", sword, shared);
        var b = NewUnit("Bran", shield, shared);
        // Both units must exist before they can point at each other, so the cycle is closed here
        // and not in NewUnit.
        a.partner = b;
        b.partner = a;
        a.bag!.AddRange([sword, potion, potion]);
        // Adding and removing leaves b.bag empty but with a backing array already allocated,
        // unlike the party's empty list, which never held an item.
        b.bag!.Add(shield);
        b.bag.RemoveAt(0);
        b.scores!.RemoveAt(1); // leaves a stale value past the size
        a.slots = [sword, null, null, shield];
        // Integer keys keep the table's order the same in every process (text hashes are per process).
        a.skills![1] = potion;
        // The table's values are an object, a boxed integer and a string, so each entry needs its
        // own type in the stream.
        a.skills[2] = 3;
        a.skills[3] = "Fire";
        return new Party
        {
            title = "Party",
            members = [a, b],
            leader = a,
            byName = new Hashtable { [10] = a, [20] = b },
            saved = new DateTime(2024, 5, 1, 10, 20, 30, DateTimeKind.Utc),
            empty = [],
        };
    }

    /// <summary>
    /// Lists, arrays and the table are created anew for each unit, so removing a score from one
    /// leaves the other alone. Only the weapon and the note passed in can be shared; the note goes
    /// into both tags and notes. The bag starts empty, and the caller fills it.
    /// </summary>
    private static Unit NewUnit(string name, Item weapon, string note) => new()
    {
        name = name,
        hp = 250,
        speed = 1.5f,
        ratio = 0.125,
        big = long.MaxValue - 7,
        alive = true,
        level = 12,
        rank = -3,
        born = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local).AddTicks(7),
        cooldown = TimeSpan.FromSeconds(1.25),
        position = new Vector3(9.5f, -10.25f, 0.001f),
        offset = new Vector2(0.5f, 2f),
        tint = new Color(0.1f, 0.2f, 0.3f, 0.4f),
        facing = new Quaternion(0f, 0f, 0.7071068f, 0.7071068f),
        weapon = weapon,
        bag = [],
        scores = [1, 2, 3],
        tags = ["a", note, "c"],
        grid = [1, 0, -1, int.MaxValue],
        notes = [note, null, "x"],
        path = [new Cell { x = 8, y = 9 }, new Cell { x = 10, y = 11 }],
        home = new Cell { x = 13, y = 15 },
        skills = new Hashtable(),
        kind = Kind.Armor,
        kinds = [Kind.Weapon, Kind.None],
        actionTime = 4f,
    };
}
