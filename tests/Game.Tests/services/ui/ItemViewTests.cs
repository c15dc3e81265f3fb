/*
 * Tests the views that display an item: ItemFieldElement, which shows one aspect of it chosen by
 * its type, and ItemField, the slot that passes its item on to the elements below it. A test
 * builds widgets with Element, calls UpdateView or Setup and reads the widget back. The price also
 * depends on the money in a live SaveDataCS component. A click on a slot leads on to the panel
 * "Info".
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class ItemViewTests : UiServiceFixture
{
    /// <summary>
    /// Puts the element on the same object as the widget, because that is where it looks for the
    /// component it writes to. The widget type must therefore suit the field type, or UpdateView
    /// throws.
    /// </summary>
    private static ItemFieldElement Element<TWidget>(ItemFieldType type, Transform? parent = null) where TWidget : Component
    {
        var widget = Ui<TWidget>(type.ToString(), parent);
        var element = widget.sceneObject.AddComponent<ItemFieldElement>();
        element.type = type;
        return element;
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void A_price_turns_red_only_when_it_exceeds_the_money(int price, bool red)
    {
        // The save component is not handed to the element; it only has to exist in the scene for
        // prices to be compared with its 100 money.
        var live = new SceneObject("Live").AddComponent<SaveDataCS>();
        live.MainData1.Money1 = 100;
        Color Shown(int money)
        {
            var element = Element<Engine.Text>(ItemFieldType.Price);
            element.UpdateView(Item(money: money));
            return element.GetComponent<Engine.Text>()!.color;
        }
        // Takes the two colors from clear cases, 100000 and 0 against 100 money, instead of fixing
        // their values here. The inequality check keeps the test from passing when both are the
        // same.
        var (redColor, grayColor) = (Shown(100000), Shown(0));
        Assert.NotEqual(redColor, grayColor);

        var priced = Element<Engine.Text>(ItemFieldType.Price);
        priced.UpdateView(Item(money: price));
        Assert.Equal(price.ToString(), priced.GetComponent<Engine.Text>()!.text);
        Assert.Equal(red ? redColor : grayColor, priced.GetComponent<Engine.Text>()!.color);

        var sell = Element<Engine.Text>(ItemFieldType.Sell);
        sell.UpdateView(Item(money: 100));
        // The sell field shows a fifth of the item's money value: 100 gives 20.
        Assert.Equal("20", sell.GetComponent<Engine.Text>()!.text);
    }

    /// <summary>
    /// The book gets no skill mark although the test sets OwnSkill1 on it, and no rank icon. Being
    /// reviewed hides only the new mark, and the empty id hides all three.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool> MarkRows => new()
    {
        // id, class, reviewed: rank icon, skill mark, new mark
        { "W_FordIronSword", "Weapon", false, true, true, true },
        { "W_FordIronSword", "Weapon", true, true, true, false },
        { "B_FieldManual", "Book", false, false, false, true },
        { ItemData.EMPTY_ID, "Weapon", false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(MarkRows))]
    public void Rank_skill_and_new_marks_follow_the_item(string id, string cls, bool reviewed, bool rank, bool skillShown, bool newShown)
    {
        var item = Item(id, cls);
        item.OwnSkill1 = "S_CleaveStrike";
        item.Reviewed1 = reviewed;
        var rankView = Element<Image>(ItemFieldType.Rank);
        var skill = Element<Image>(ItemFieldType.Skill);
        var fresh = Element<Image>(ItemFieldType.New);
        foreach (var view in new[] { rankView, skill, fresh }) view.UpdateView(item);
        // The rank view stays active and falls back to the blank sprite, while the skill and new
        // marks are switched off as objects, hence the different checks.
        Assert.Equal(rank, rankView.GetComponent<Image>()!.sprite != ResourceLib.cache.blankImage);
        Assert.Equal(skillShown, skill.sceneObject.activeSelf);
        Assert.Equal(newShown, fresh.sceneObject.activeSelf);
    }

    [Fact]
    public void Unsupported_types_warn_and_bad_input_fails_with_its_message()
    {
        var content = Element<Engine.Text>(ItemFieldType.Content);
        content.GetComponent<Engine.Text>()!.text = "kept";
        // A type the element cannot display leaves the widget as it was and logs a warning; a null
        // item or a missing component throws instead.
        content.UpdateView(Item());
        Assert.Equal("kept", content.GetComponent<Engine.Text>()!.text);
        Assert.Contains(("未支援裝備資訊：Content", LogType.Warning), logs);

        Assert.Equal("item", Assert.Throws<ArgumentNullException>(() => content.UpdateView(null!)).ParamName);
        var noText = Element<Image>(ItemFieldType.Title);
        Assert.StartsWith("裝備資訊元件缺組件：Text", Assert.Throws<MissingComponentException>(() => noText.UpdateView(Item())).Message);
    }

    [Fact]
    public void An_empty_slot_shows_the_shared_empty_item_and_ignores_the_pointer()
    {
        var slot = Ui<Image>("Slot").sceneObject.AddComponent<ItemField>();
        var title = Element<Engine.Text>(ItemFieldType.Title, slot.transform);
        // The title is inactive when Setup runs and must still receive "(None)", so the slot has
        // to reach inactive children as well.
        title.sceneObject.SetActive(false);
        slot.Setup(null);
        Assert.True(ItemData.IsNullOrEmpty(slot.item));
        Assert.Equal(ItemType.Weapon, slot.item.GetItemType());
        Assert.False(slot.GetComponent<Image>()!.raycastTarget);
        Assert.Equal("(None)", title.GetComponent<Engine.Text>()!.text);

        var info = Panel("Info", 1, 1);
        // The empty item's placeholder name must not get through to the panel, so its text is
        // empty and not "(None)".
        slot.ShowInfo();
        Assert.Equal("", info.textFields[0]!.text);
    }

    [Fact]
    public void A_click_marks_a_new_item_reviewed_then_shows_it_on_Info_in_the_current_language()
    {
        var slot = Ui<Image>("Slot").sceneObject.AddComponent<ItemField>();
        slot.markReviewed = true;
        var fresh = Element<Image>(ItemFieldType.New, slot.transform);
        var info = Panel("Info", 1, 1);
        var item = Item();
        slot.Setup(item);
        Assert.True(fresh.sceneObject.activeSelf);

        // One click sets Reviewed1, refreshes the slot so that the new mark disappears, and shows
        // the item on the panel.
        slot.OnPointerClick(new PointerEventData(null));

        Assert.True(item.Reviewed1);
        Assert.False(fresh.sceneObject.activeSelf);
        Assert.Equal("Ford-iron Sword", info.textFields[0]!.text);
        Assert.Equal("Icon_W_FordIronSword_00", info.imageFields[0]!.sprite!.name);
        // The panel holds a getter for the name and not a fixed string, so changing the language
        // updates it without another click.
        Language.current = LanguageType.CN;
        Assert.Equal("渡口铁剑", info.textFields[0]!.text);
    }
}
