/*
 * Tests InformationPanel, which fills text fields from getters and image fields from sprites,
 * together with the parts that react to it. A show reaches a panel directly or through the static
 * InformationPanel.Show, which addresses enabled panels by id. Each show replaces the whole
 * content and raises onChanged, which the event trigger builds on. Getters are kept, so a language
 * change can read them again. The later tests cover the animator-driven shower and the show
 * button.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class InformationPanelTests : UiServiceFixture
{
    [Fact]
    public void Show_by_id_reaches_every_enabled_panel_of_that_id_in_enabling_order()
    {
        var order = new List<string>();
        var second = Panel("Info", 1, 0);
        var first = Panel("Info", 1, 0);
        var other = Panel("Help", 1, 0);
        var disabled = Panel("Info", 1, 0);
        disabled.enabled = false;
        // The panel named second was created first. Switching it off and on moves it behind first,
        // so the order list shows that enabling counts and not creation.
        second.enabled = false;
        second.enabled = true;
        first.onChanged += (_, _) => order.Add("first");
        second.onChanged += (_, _) => order.Add("second");
        other.onChanged += (_, _) => order.Add("other");

        InformationPanel.Show("Info", [() => "hello"]);
        // An id without any panel is no error; the call just reaches nobody.
        InformationPanel.Show("Nobody", [() => "lost"]);

        Assert.Equal(["first", "second"], order);
        Assert.Equal(("hello", "hello", "", ""), (first.textFields[0]!.text, second.textFields[0]!.text, other.textFields[0]!.text, disabled.textFields[0]!.text));
    }

    /// <summary>
    /// Fields without a getter, with a null getter or with a null result become empty. The last row
    /// has four getters for three fields, and its fourth throws, so the row passes only if surplus
    /// getters are left uncalled.
    /// </summary>
    public static TheoryData<Func<string?>?[]?, string[]> TextRows => new()
    {
        { [() => "a"], ["a", "", ""] },
        { [() => "a", null, () => null], ["a", "", ""] },
        { [], ["", "", ""] },
        { null, ["", "", ""] },
        { [() => "a", () => "b", () => "c", () => throw new InvalidOperationException("not called")], ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(TextRows))]
    public void Texts_fill_by_field_and_missing_getters_empty_their_fields(Func<string?>?[]? getters, string[] shown)
    {
        var panel = Panel("Info", 3, 0);
        // Fills all fields beforehand, so a field the second show failed to clear would still read
        // "old".
        panel.Show([() => "old", () => "old", () => "old"]);
        panel.Show(getters);
        Assert.Equal(shown, Texts(panel));
    }

    [Fact]
    public void Missing_images_show_the_transparent_blank_image()
    {
        var panel = Panel("Info", 0, 3);
        var icon = Sprite("icon");
        // Three fields get two entries: the null one and the absent one must both end up with the
        // blank image.
        panel.Show([], [icon, null]);
        Assert.Equal([icon, InformationPanel.blankImage, InformationPanel.blankImage], panel.imageFields.Select(i => i!.sprite));
        Assert.Equal(new byte[4], InformationPanel.blankImage.texture.pixels);
        Assert.Equal(Vector2.zero, InformationPanel.blankImage.pivot);
    }

    [Fact]
    public void A_language_change_rereads_the_getters_of_the_last_show_with_any_and_keeps_the_images()
    {
        var filled = Panel("Info", 1, 1);
        var cleared = Panel("Help", 1, 0);
        var icon = Sprite("icon");
        filled.Show([() => Language.GetText("ObtainItem")], [icon]);
        cleared.Show([() => Language.current.ToString()]);
        // The empty show also drops the getter of the show before it. If that getter were kept,
        // the language change would write "JP" into the field instead of leaving it empty.
        cleared.Show([]);

        Language.current = LanguageType.JP;

        // The text is read again in the new language and the font changes with it, although nobody
        // called Show.
        Assert.Equal("{0}を手に入れた。", filled.textFields[0]!.text);
        Assert.Equal(FontScript.Japanese, filled.textFields[0]!.font);
        Assert.Same(icon, filled.imageFields[0]!.sprite);
        Assert.Equal("", cleared.textFields[0]!.text);
    }

    [Theory]
    [InlineData(0, 0, "cleared")]
    [InlineData(1, 0, "filled")]
    [InlineData(0, 1, "filled")]
    public void The_event_trigger_counts_entries_without_calling_getters(int texts, int images, string raised)
    {
        var panel = Panel("Info", 1, 1);
        var trigger = panel.sceneObject.AddComponent<InformationPanelEventTrigger>();
        var seen = new List<string>();
        trigger.onChanged.AddListener(() => seen.Add("changed"));
        trigger.onFilled.AddListener(() => seen.Add("filled"));
        trigger.onCleared.AddListener(() => seen.Add("cleared"));
        var called = 0;

        // The getter returns an empty string and the image array holds only nulls, yet one entry
        // of either kind counts as filled.
        panel.Show(Enumerable.Repeat<Func<string?>?>(() => { called++; return ""; }, texts).ToArray(), new Sprite?[images]);

        Assert.Equal(["changed", raised], seen);
        // One call per getter is the panel filling its field; a second would mean that the trigger
        // evaluated it too.
        Assert.Equal(texts, called);
    }

    /// <summary>
    /// Builds a shower with panel and animator on one object. The controller has the bool but no
    /// states, so these tests read the bool itself.
    /// </summary>
    private static (InformationPanel panel, InformationPanelShower shower, Animator animator) Shower(bool closeOnEmpty, bool closeOnTouch)
    {
        var panel = Panel("Info", 1, 0);
        var controller = new AnimatorController();
        controller.parameters.Add(new AnimatorParameter("Information", AnimatorParameterType.Bool));
        var animator = panel.sceneObject.AddComponent<Animator>();
        animator.controller = controller;
        var shower = panel.sceneObject.AddComponent<InformationPanelShower>();
        shower.closeOnEmpty = closeOnEmpty;
        shower.closeOnTouch = closeOnTouch;
        return (panel, shower, animator);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Blank_information_closes_the_shower_only_with_close_on_empty(bool closeOnEmpty, bool openAfter)
    {
        var (panel, _, animator) = Shower(closeOnEmpty, false);
        panel.Show([() => "hint"]);
        Assert.True(animator.GetBool("Information"));

        // Getters that yield nothing and an empty list must be treated alike, so the check is
        // repeated after each. With closeOnEmpty the bool drops to false; without it, it stays
        // true.
        panel.Show([() => "", () => null]);
        Assert.Equal(openAfter, animator.GetBool("Information"));
        panel.Show([]);
        Assert.Equal(openAfter, animator.GetBool("Information"));
    }

    [Fact]
    public void A_show_while_the_finger_is_down_closes_only_at_the_next_touch()
    {
        var (panel, _, animator) = Shower(false, true);
        host.PointerDown(Vector2.zero);
        host.Step(0.1f);
        // The press is already a frame old when the panel opens, so neither holding nor releasing
        // it may close the panel. The bool turns false only after the second PointerDown.
        panel.Show([() => "hint"]);
        host.Step(0.1f);
        Assert.True(animator.GetBool("Information"));

        host.PointerUp(Vector2.zero);
        host.Step(0.1f);
        Assert.True(animator.GetBool("Information"));
        host.PointerDown(Vector2.zero);
        host.Step(0.1f);
        Assert.False(animator.GetBool("Information"));
    }

    [Fact]
    public void A_show_button_with_an_unknown_text_id_shows_the_id()
    {
        var panel = Panel("Info", 2, 1);
        var button = new SceneObject("Button").AddComponent<InformationPanelShowButton>();
        // No panel id is set on the button, and its show still reaches the panel "Info". An empty
        // text id gives an empty field, although Language.GetText itself rejects an empty id, and
        // an empty image name gives the blank image.
        button.texts = ["NoSuchText", ""];
        button.images = [""];
        button.Show();
        Assert.Equal(["NoSuchText", ""], Texts(panel));
        Assert.Same(InformationPanel.blankImage, panel.imageFields[0]!.sprite);
    }
}
