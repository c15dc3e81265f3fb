/*
 * Follows camp stat fields, point buttons and point markers through the hub's role and item
 * events. The constructor prepares art, data and role, then starts a camp with the fields on one
 * canvas; tests set points or pick items and read the result from the Text, Animator and active
 * flags. Choosing an item changes only the display, while a spent point changes the role,
 * publishes it again and leaves one save for the end of the frame. Components added after start-up
 * need a frame before they are used, which Submitter and the marker tests provide.
 */
using Engine;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using TestSupport;
using Xunit;

namespace Game.Tests.Camp;

/// <summary>
/// Stat previews, points spent and the points markers, on a camp of the test's own: role R (level
/// 3, the default stats of 10, Range 3, 130/130 HP), with a stat field of each kind on a shown canvas.
/// </summary>
[Collection("engine")]
public sealed class CampPropertyTests : IDisposable
{
    /// <summary>
    /// The stats that get a field. Shown looks its argument up in a dictionary filled from this
    /// array, so asking for a type missing here throws.
    /// </summary>
    private static readonly PropertyType[] Stats =
        [PropertyType.HpAndMax, PropertyType.Strength, PropertyType.Health, PropertyType.Speed, PropertyType.Magic, PropertyType.Defence, PropertyType.Range];

    private readonly CampRig _camp = new();
    private readonly PropertyBasic _role;
    private readonly Dictionary<PropertyType, CampPropertyPreview> _fields = new();
    /// <summary>
    /// Assigned in the scene callback, ahead of the fields, which use it as their parent; the
    /// helpers that add buttons later rely on it too.
    /// </summary>
    private Canvas _canvas = null!;

    /// <summary>
    /// Order matters: data and art are in place, and the role has joined with its level and HP,
    /// before Started builds the scene and runs the hub's start-up. HP equals its maximum, so the
    /// healing at start-up leaves 130 as it is.
    /// </summary>
    public CampPropertyTests()
    {
        _camp.Ship("Info_data.xml");
        foreach (var art in new[] { "Icon_Blank_Image_S001", "Yot_NumberGray", "Yot_NumberGreen", "Yot_NumberRed" }) _camp.assets.WritePng(art + ".png", 4, 4);
        _camp.live.sceneObject.AddComponent<SceneManager>();
        _role = _camp.Join("R", 1);
        _role.Level1 = 3;
        _role.MaxHP1 = _role.HP1 = 130;
        _camp.Started(_ =>
        {
            _canvas = UiTree.Canvas();
            foreach (var type in Stats) _fields[type] = Field(type);
        });
    }

    public void Dispose() => _camp.Dispose();

    /// <summary>
    /// Read from the static instance at each use, so it is valid only while the camp of this test
    /// is up.
    /// </summary>
    private static CampManager Hub => CampManager.instance!;

    /// <summary>
    /// Text and Animator go on before the preview that drives them. The controller needs the
    /// integer parameter NumberChange, because that is where the preview reports the direction of a
    /// change and where Shown reads it.
    /// </summary>
    private CampPropertyPreview Field(PropertyType type)
    {
        var field = UiTree.Rect("Field " + type, _canvas.transform, new Vector2(100, 30));
        field.With<Text>();
        var controller = new AnimatorController();
        controller.parameters.Add(new AnimatorParameter("NumberChange", AnimatorParameterType.Int));
        field.With<Animator>().controller = controller;
        var preview = field.With<CampPropertyPreview>();
        preview.type = type;
        return preview;
    }

    /// <summary>
    /// Reads what a player would see rather than the preview's own state. The change is 0 for none,
    /// 1 for higher and 2 for lower, and the ink has to agree with it.
    /// </summary>
    private (string text, int change, Color ink) Shown(PropertyType type)
    {
        var field = _fields[type];
        return (field.GetComponent<Text>()!.text, field.GetComponent<Animator>()!.GetInteger("NumberChange"), field.GetComponent<Text>()!.color);
    }

    /// <summary>
    /// Usability is decided by CanUse1: it lists R, the name of the test role, or else a name that
    /// is not in the party.
    /// </summary>
    private static ItemData Item(string cls, int strength = 0, int health = 0, int speed = 0, int defense = 0, bool usable = true) => new()
    {
        ID1 = "I_" + cls, Class1 = cls, Strength1 = strength, Health1 = health, Speed1 = speed, Defense1 = defense,
        CanUse1 = usable ? ["R"] : ["Someone"],
    };

    private static readonly Color Plain = new(0.75f, 0.75f, 0.75f, 1f), Raised = new(0.35f, 0.82f, 0.43f, 1f), Lowered = new(0.9f, 0.31f, 0.31f, 1f);

    /// <summary>
    /// Each row gives a label, the item, whether it is worn, the stat to read, and the expected
    /// text and change code. The slowing armour appears twice to show that one item can lower a
    /// stat, 10 to 8, and raise another, 10 to 14, at the same time.
    /// </summary>
    public static TheoryData<string, ItemData, bool, PropertyType, string, int> Previews => new()
    {
        // A sword that adds 5 Strength, picked from a list: 15, higher, in the raised font.
        { "a listed sword", Item("Weapon", strength: 5), false, PropertyType.Strength, "15", 1 },
        // The same sword as one of the role's equipped items: no preview.
        { "an equipped sword", Item("Weapon", strength: 5), true, PropertyType.Strength, "10", 0 },
        { "a sword the role cannot use", Item("Weapon", strength: 5, usable: false), false, PropertyType.Strength, "10", 0 },
        { "armour that slows", Item("Armor", speed: -2, defense: 4), false, PropertyType.Speed, "8", 2 },
        { "armour that guards", Item("Armor", speed: -2, defense: 4), false, PropertyType.Defence, "14", 1 },
        { "a book of strength", Item("Book", strength: 5), false, PropertyType.Strength, "10", 0 },
        // Health 2 more at level 3: 24 more HP on both numbers; the change is read from HP.
        { "a healthy charm", Item("Shield", health: 2), false, PropertyType.HpAndMax, "154/154", 1 },
        { "a charm on Range", Item("Shield", health: 2), false, PropertyType.Range, "3", 0 },
    };

    [Theory]
    [MemberData(nameof(Previews))]
    public void An_item_picked_from_a_list_previews_the_stats_it_would_give_the_role(string item, ItemData picked, bool equipped, PropertyType type, string text, int change)
    {
        Hub.ChangeRole(_role);
        // Passing the role marks the item as worn by it, passing null as picked from a list, and
        // only the latter gives a preview.
        Hub.SelectItem(equipped ? _role : null, picked, picked.GetItemType());

        // Written as a plain condition with a message, so a failure names the case along with what
        // was shown.
        Assert.True(Shown(type) == (text, change, change switch { 1 => Raised, 2 => Lowered, _ => Plain }), item + ": " + Shown(type));
        // The role itself never changes.
        Assert.Equal((10, 10, 10, 130, true), (_role.Strength1, _role.Speed1, _role.Defense1, _role.MaxHP1, ItemData.IsNullOrEmpty(_role.Weapon1)));
    }

    /// <summary>
    /// While the canvas is off the field keeps its old text, 10, although the selection has already
    /// been published. Enabling the canvas brings it up to date at once, without a frame, so the
    /// selection is not lost.
    /// </summary>
    [Fact]
    public void A_hidden_field_waits_and_shows_the_preview_when_its_canvas_is_shown_again()
    {
        Hub.ChangeRole(_role);
        _canvas.enabled = false;
        Hub.SelectItem(null, Item("Weapon", strength: 5), ItemType.Weapon);
        Assert.Equal("10", Shown(PropertyType.Strength).text);
        _canvas.enabled = true;
        Assert.Equal(("15", 1), (Shown(PropertyType.Strength).text, Shown(PropertyType.Strength).change));
        // Clearing the selection shows the role as it is.
        Hub.SelectItem(null, null, ItemType.Weapon);
        Assert.Equal(("10", 0), (Shown(PropertyType.Strength).text, Shown(PropertyType.Strength).change));
    }

    /// <summary>
    /// Adds a raise button to the running camp. The settings are made before the frame that lets it
    /// start. Without a panel a click spends the point directly; with one, the click waits for the
    /// confirming button.
    /// </summary>
    private CampPropertySubmitButton Submitter(PropertyType type, string panel = "")
    {
        var button = UiTree.Rect("Raise " + type, _canvas.transform, new Vector2(40, 30)).With<CampPropertySubmitButton>();
        button.type = type;
        button.text = type.ToString();
        button.format = "CampPropertyConfirm";
        button.panel = panel;
        _camp.Frames(1);
        return button;
    }

    /// <summary>
    /// One point is taken from two, and one stat moves from 10 to 11. Health also lifts HP and its
    /// maximum, from 130 to 142 at level 3. The role is published once, at the click, while the
    /// save waits for the frame to end.
    /// </summary>
    [Theory]
    [InlineData(PropertyType.Strength, 11, 10, 10, 10, 130)]
    [InlineData(PropertyType.Health, 10, 11, 10, 10, 142)]
    [InlineData(PropertyType.Speed, 10, 10, 11, 10, 130)]
    [InlineData(PropertyType.Magic, 10, 10, 10, 11, 130)]
    public void A_point_raises_one_stat_by_one_and_is_written_once_at_the_end_of_the_frame(PropertyType type, int strength, int health, int speed, int magic, int hp)
    {
        _role.PropertyPoint1 = 2;
        var button = Submitter(type);
        Hub.ChangeRole(_role);
        var writes = _camp.writes;
        var shown = new List<PropertyBasic?>();
        Hub.onRoleChanged += shown.Add;

        button.OnPointerClick(null);

        Assert.Equal((strength, health, speed, magic, hp, hp, 1), (_role.Strength1, _role.Health1, _role.Speed1, _role.Magic1, _role.HP1, _role.MaxHP1, _role.PropertyPoint1));
        Assert.Equal([_role], shown);
        Assert.Equal(writes, _camp.writes);
        _camp.Frames(1);
        Assert.Equal(writes + 1, _camp.writes);
    }

    /// <summary>
    /// Spending the last point publishes the role again, and button and marker react to that within
    /// the click, so both are hidden before any frame runs.
    /// </summary>
    [Fact]
    public void The_last_point_hides_the_buttons_and_the_markers()
    {
        _role.PropertyPoint1 = 1;
        var button = Submitter(PropertyType.Health);
        var marker = UiTree.Rect("Marker", _canvas.transform, new Vector2(20, 20)).With<CampPropertyUpShower>();
        marker.type = PropertyType.PropertyPoint;
        _camp.Frames(1);
        Hub.ChangeRole(_role);
        Assert.True(button.sceneObject.activeSelf && marker.sceneObject.activeSelf);

        button.OnPointerClick(null);

        Assert.Equal(0, _role.PropertyPoint1);
        Assert.False(button.sceneObject.activeSelf);
        Assert.False(marker.sceneObject.activeSelf);
    }

    /// <summary>
    /// The confirmation acts on the role shown when it is pressed, not on the one shown when it was
    /// opened. That role is S, with no points, so neither role changes and no save is scheduled.
    /// </summary>
    [Fact]
    public void A_confirmation_left_open_while_the_player_turns_to_a_role_without_points_spends_nothing()
    {
        _role.PropertyPoint1 = 1;
        var other = _camp.Join("S", 2);
        // The key matches the panel name given to the raise button, which is how the two are
        // linked.
        var confirm = UiTree.Rect("Yes", _canvas.transform, new Vector2(40, 30)).With<DelayButton>();
        confirm.key = "PropertyConfirm";
        var button = Submitter(PropertyType.Strength, panel: "PropertyConfirm");
        Hub.ChangeRole(_role);

        button.OnPointerClick(null);
        Hub.ChangeRole(other);
        var writes = _camp.writes;
        // Collected from just before the confirming click, so the single warning expected below
        // belongs to that click.
        using var warnings = new LogCollector(LogType.Warning);
        confirm.OnPointerClick(null!);

        Assert.Equal((10, 0), (other.Strength1, other.PropertyPoint1));
        Assert.Equal((10, 1), (_role.Strength1, _role.PropertyPoint1));
        Assert.Equal("S 沒有屬性點數可用，不增加 Strength。", Assert.Single(warnings));
        _camp.Frames(1);
        Assert.Equal(writes, _camp.writes);
    }

    /// <summary>
    /// Submit is called directly so the exception reaches the test. The message is compared by its
    /// start, because .NET appends the parameter name to it. The point must still be there
    /// afterwards.
    /// </summary>
    [Fact]
    public void Only_the_four_raisable_stats_take_points()
    {
        _role.PropertyPoint1 = 1;
        Hub.ChangeRole(_role);
        var button = Submitter(PropertyType.Defence);
        var error = Assert.Throws<ArgumentException>(button.Submit);
        Assert.Equal("type", error.ParamName);
        Assert.StartsWith("只有 Strength、Health、Speed、Magic 可以增加屬性值。", error.Message);
        Assert.Equal((10, 1), (_role.Defense1, _role.PropertyPoint1));
    }

    [Theory]
    [InlineData(PropertyType.PropertyPoint, 0, 1, false, true)]   // another party role has points: shown whoever is shown
    [InlineData(PropertyType.PropertyPoint, 0, 0, false, false)]
    [InlineData(PropertyType.SkillPoint, 1, 0, false, false)]     // property points do not show a skill marker
    [InlineData(PropertyType.SkillPoint, 0, 0, true, true)]       // skill points on the shown role
    [InlineData(PropertyType.HpAndMax, 1, 1, true, false)]        // no other type ever shows
    public void A_marker_without_a_role_shows_while_any_party_role_has_its_points(PropertyType type, int property, int otherProperty, bool skill, bool shown)
    {
        _role.PropertyPoint1 = property;
        _role.SkillPoint1 = skill ? 2 : 0;
        _camp.Join("S", 2).PropertyPoint1 = otherProperty;
        // The marker's role is left unset, which makes it look at the whole party. Points are set
        // before it is added, and the result is read straight after ChangeRole publishes.
        var marker = UiTree.Rect("Marker", _canvas.transform, new Vector2(20, 20)).With<CampPropertyUpShower>();
        marker.type = type;
        _camp.Frames(1);
        Hub.ChangeRole(_role);
        Assert.Equal(shown, marker.sceneObject.activeSelf);
    }

    /// <summary>
    /// Both roles have one point, so the only thing that can change the outcome is which of them is
    /// shown.
    /// </summary>
    [Fact]
    public void A_marker_for_one_role_shows_only_while_that_role_is_shown_with_points()
    {
        _role.PropertyPoint1 = 1;
        var other = _camp.Join("S", 2);
        other.PropertyPoint1 = 1;
        var marker = UiTree.Rect("Marker", _canvas.transform, new Vector2(20, 20)).With<CampPropertyUpShower>();
        marker.type = PropertyType.PropertyPoint;
        marker.role = _role;
        _camp.Frames(1);
        Hub.ChangeRole(other);
        Assert.False(marker.sceneObject.activeSelf);
        // The marker was switched off by the step before, so this also shows that it keeps hearing
        // role changes while inactive; if it stopped, it could not come back.
        Hub.ChangeRole(_role);
        Assert.True(marker.sceneObject.activeSelf);
    }
}
