/*
 * Checks the views that show a role: single property texts, the portrait image, the equipment
 * slots and the skill list. Each test builds the view in code, hands it a PropertyBasic through
 * UpdateView and reads what the Text, Image, Animator or child objects then hold. Role supplies a
 * fresh role with known numbers, and Field supplies a text object with a PropertyField on it. A
 * view can be updated repeatedly, so several tests change the role and update the same view again.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class RoleViewTests : UiServiceFixture
{
    /// <summary>
    /// The expected texts in the tests come from these numbers. The three updown values differ on
    /// purpose for the marker checks: 2 for strength, 1 for health and 5 for speed.
    /// </summary>
    private static PropertyBasic Role()
    {
        var role = new PropertyBasic
        {
            Name1 = "Aldren", Race1 = "戰士", Level1 = 3, SkillPoint1 = 2, PropertyPoint1 = 5,
            EXP1 = 40, Next_EXP1 = 80, Strength1 = 14, STupdown1 = 2, Health1 = 11, HLupdown1 = 1,
            Speed1 = 9, SPupdown1 = 5, Magic1 = 4, Defense1 = 11, Range1 = 3,
        };
        role.MaxHP1 = 132;
        role.HP1 = 120;
        return role;
    }

    /// <summary>
    /// The Text, the optional Animator and the PropertyField share one object. The controller needs
    /// an Int parameter called NumberChange, because the tests read the marker from it.
    /// </summary>
    private static PropertyField Field(PropertyType type, bool animated)
    {
        var field = Ui<Engine.Text>("Field " + type).sceneObject;
        if (animated)
        {
            var controller = new AnimatorController();
            controller.parameters.Add(new AnimatorParameter("NumberChange", AnimatorParameterType.Int));
            field.AddComponent<Animator>().controller = controller;
        }
        var view = field.AddComponent<PropertyField>();
        view.type = type;
        return view;
    }

    /// <summary>
    /// Each row gives the type, its expected text and its marker. Strength and Health pass their
    /// updown values 2 and 1 through, while Speed has 5 and must give 0. The paired types join two
    /// numbers with a slash, as in 120/132.
    /// </summary>
    [Theory]
    [InlineData(PropertyType.Name, "Aldren", 0)]
    [InlineData(PropertyType.Level, "3", 0)]
    [InlineData(PropertyType.SkillPoint, "2", 0)]
    [InlineData(PropertyType.PropertyPoint, "5", 0)]
    [InlineData(PropertyType.HP, "120", 0)]
    [InlineData(PropertyType.MaxHP, "132", 0)]
    [InlineData(PropertyType.HpAndMax, "120/132", 0)]
    [InlineData(PropertyType.EXP, "40", 0)]
    [InlineData(PropertyType.NextEXP, "80", 0)]
    [InlineData(PropertyType.ExpAndNext, "40/80", 0)]
    [InlineData(PropertyType.Strength, "14", 2)]
    [InlineData(PropertyType.Health, "11", 1)]
    [InlineData(PropertyType.Speed, "9", 0)]
    [InlineData(PropertyType.Defence, "11", 0)]
    [InlineData(PropertyType.Range, "3", 0)]
    public void Property_fields_show_their_row_and_the_change_marker(PropertyType type, string text, int marker)
    {
        var field = Field(type, animated: true);
        field.UpdateView(Role());
        var shown = field.GetComponent<Engine.Text>()!;
        Assert.Equal(text, shown.text);
        // The marker in the Name row is not compared here; the next test checks that a name leaves
        // the parameter at 0.
        if (type != PropertyType.Name) Assert.Equal(marker, field.GetComponent<Animator>()!.GetInteger("NumberChange"));
    }

    [Fact]
    public void Markers_pick_the_number_fonts_and_names_have_no_animator()
    {
        var lowered = Field(PropertyType.Strength, animated: true);
        var hp = Field(PropertyType.HpAndMax, animated: true);
        var name = Field(PropertyType.Name, animated: true);
        var role = Role();
        role.STupdown1 = 2;
        lowered.UpdateView(role);
        hp.UpdateView(role);
        name.UpdateView(role);
        // HpAndMax carries no up or down value, so its colour serves as the reference for an
        // unchanged number.
        var gray = hp.GetComponent<Engine.Text>()!.color;
        Assert.NotEqual(gray, lowered.GetComponent<Engine.Text>()!.color);
        Assert.Equal(0, name.GetComponent<Animator>()!.GetInteger("NumberChange"));

        // With 5 in place of 2, the same field must return to the reference colour and to marker
        // 0, so an earlier marker may not linger.
        role.STupdown1 = 5;
        lowered.UpdateView(role);
        Assert.Equal(gray, lowered.GetComponent<Engine.Text>()!.color);
        Assert.Equal(0, lowered.GetComponent<Animator>()!.GetInteger("NumberChange"));
    }

    [Fact]
    public void Fields_follow_the_language_and_reject_unknown_types()
    {
        var race = Field(PropertyType.Race, animated: false);
        race.UpdateView(Role());
        Assert.Equal("Warrior", race.GetComponent<Engine.Text>()!.text);
        // There is no second UpdateView: the field has to refresh its text by itself when the
        // language changes.
        Language.current = LanguageType.TW;
        Assert.Equal("戰士", race.GetComponent<Engine.Text>()!.text);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => PropertyField.Read(Role(), (PropertyType)7));
        Assert.Equal("type", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its message.
        Assert.StartsWith("未取得屬性：7", error.Message);
    }

    /// <summary>
    /// A null sprite marks the row whose type is unknown, for which UpdateView must throw.
    /// </summary>
    [Theory]
    [InlineData(PortraitType.Head, "Portrait_Aldren")]
    [InlineData((PortraitType)9, null)]
    public void Portrait_images_pick_the_sprite_by_type(PortraitType type, string? sprite)
    {
        var image = Ui<Image>("Portrait");
        var view = image.sceneObject.AddComponent<PropertyImage>();
        view.type = type;
        var role = Role();
        role.ImagID1 = "Portrait_Aldren";
        if (sprite == null)
        {
            Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => view.UpdateView(role)).ParamName);
            return;
        }
        view.UpdateView(role);
        Assert.Equal(sprite, image.sprite!.name);
    }

    [Fact]
    public void Equipment_slots_are_pooled_once_and_skill_entries_go_back_to_the_pool_on_none()
    {
        var holder = Ui<ItemFieldsShower>("Equipment");
        Transform Anchor(string n) => Ui<RectTransform>(n, holder.transform);
        (holder.weapon, holder.armor, holder.accessory, holder.shoes) = (Anchor("W"), Anchor("A"), Anchor("C"), Anchor("S"));
        var role = Role();
        role.Weapon1 = Item();
        holder.UpdateView(role);
        var slot = holder.weapon!.GetComponentInChildren<ItemField>()!;
        Assert.Equal("W_FordIronSword", slot.item.ID1);
        // The role has no shoes, yet the anchor still gets an ItemField, which holds an empty
        // item.
        Assert.True(ItemData.IsNullOrEmpty(holder.shoes!.GetComponentInChildren<ItemField>()!.item));

        // Taking the weapon off must reuse the slot object already under the anchor, so no second
        // child may appear.
        role.Weapon1 = ItemData.CreateEmpty(ItemType.Weapon);
        holder.UpdateView(role);
        Assert.Same(slot, holder.weapon.GetComponentInChildren<ItemField>());
        Assert.Single(holder.weapon.Children());

        var skills = Ui<SkillFieldsShower>("Skills");
        var passive = new PassiveSkill { ID1 = "P_OldSoldier", Image1 = "Icon_P_OldSoldier" };
        // The null entry is skipped, so two array places give one child.
        role.PassiveSkill1 = [passive, null];
        skills.UpdateView(role);
        var entry = Assert.Single(skills.transform.Children());
        Assert.Equal("Old Soldier's Patience", entry.GetComponent<SkillField>()!.title!.text);
        // A null role clears the list, and the entry must then turn up among the free objects of
        // its pool.
        skills.UpdateView(null!);
        Assert.Empty(skills.transform.Children());
        Assert.True(ResourcePool.GetFreePools("Dynamic_Skill_InRole").Count >= 1);
    }
}
