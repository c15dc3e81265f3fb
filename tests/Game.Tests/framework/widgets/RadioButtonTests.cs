/*
 * Exercises RadioButton, CheckBoxButton and CheckBoxAllButton, which keep highlights and
 * selections within a group given by a parent transform. A check box sits below a radio button and
 * shows its state through it. Changes are reported by static events that carry no data and come
 * once at the end of a frame, so tests count them and step the host before reading the counts.
 * Dispose removes the two counting listeners after each test.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public sealed class RadioButtonTests : IDisposable
{
    private readonly Host _host;
    private readonly Transform _groupA;
    private readonly Transform _groupB;
    private int _highlights, _selections;

    public RadioButtonTests()
    {
        Ui.NewScreen();
        _host = Host.current!;
        _groupA = new SceneObject("A").transform;
        _groupB = new SceneObject("B").transform;
        RadioButton.onHighlight += CountHighlight;
        CheckBoxButton.onSelected += CountSelection;
    }

    public void Dispose()
    {
        RadioButton.onHighlight -= CountHighlight;
        CheckBoxButton.onSelected -= CountSelection;
    }

    private void CountHighlight() => _highlights++;
    private void CountSelection() => _selections++;

    /// <summary>
    /// The object joins its group before the component is added, so the button never wakes outside
    /// the group.
    /// </summary>
    private static RadioButton Radio(string name, Transform group)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(group, false);
        return o.AddComponent<RadioButton>();
    }

    /// <summary>
    /// Builds a radio button in the group with a child that carries the check box, and returns the
    /// child's component. The group is thus the grandparent of the returned box.
    /// </summary>
    private static CheckBoxButton CheckBox(string name, Transform group)
    {
        var radio = Radio(name, group);
        var box = new SceneObject(name + " box");
        box.transform.SetParent(radio.transform, false);
        return box.AddComponent<CheckBoxButton>();
    }

    [Fact]
    public void A_click_highlights_one_active_member_of_its_group()
    {
        var a = Enumerable.Range(0, 3).Select(i => Radio("a" + i, _groupA)).ToArray();
        var sleeper = Radio("sleeper", _groupA);
        // The sleeper is highlighted and then switched off. The click must neither clear its
        // highlight nor list it among the siblings, because only active members count.
        sleeper.SetHighlight(true);
        sleeper.sceneObject.SetActive(false);
        var b = Radio("b", _groupB);
        b.SetHighlight(true);

        a[1].OnPointerClick(null);

        Assert.Equal(new[] { false, true, false }, a.Select(r => r.isHighlight));
        Assert.True(sleeper.isHighlight);
        Assert.True(b.isHighlight);
        Assert.Equal(a, RadioButton.GetSiblings(_groupA));
        Assert.Same(a[1], RadioButton.GetSelected(_groupA));
    }

    [Fact]
    public void A_group_with_nothing_highlighted_has_no_selection()
    {
        Radio("a0", _groupA);
        Assert.Null(RadioButton.GetSelected(_groupA));
    }

    [Fact]
    public void Many_changes_in_a_frame_give_one_notice_at_its_end()
    {
        var a = Enumerable.Range(0, 3).Select(i => Radio("a" + i, _groupA)).ToArray();
        _host.Step(1f / 60);
        // Creating the buttons may itself lead to notices, so one frame runs first and the
        // counters start from zero.
        _highlights = _selections = 0;

        a[0].OnPointerClick(null);
        a[2].OnPointerClick(null);
        Assert.Equal(0, _highlights);

        _host.Step(1f / 60);
        // Two clicks changed several buttons but give one notice of each kind. The selection event
        // comes too, although this group holds no check boxes.
        Assert.Equal((1, 1), (_highlights, _selections));
        _host.Step(1f / 60);
        Assert.Equal((1, 1), (_highlights, _selections));
        // A direct SetHighlight leads to the same notices as a click.
        a[1].SetHighlight(true);
        _host.Step(1f / 60);
        Assert.Equal((2, 2), (_highlights, _selections));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_notice_outlives_the_button_that_scheduled_it(bool destroy)
    {
        var a = Radio("a0", _groupA);
        _host.Step(1f / 60);
        _highlights = 0;

        a.SetHighlight(true);
        // The button is gone or inactive before the frame ends. The notice must still come, so it
        // cannot depend on the button that asked for it.
        if (destroy) EngineObject.Destroy(a.sceneObject);
        else a.sceneObject.SetActive(false);
        _host.Step(1f / 60);

        Assert.Equal(1, _highlights);
    }

    [Fact]
    public void An_inactive_button_stores_its_highlight_quietly()
    {
        var a = Radio("a0", _groupA);
        _host.Step(1f / 60);
        a.sceneObject.SetActive(false);
        _highlights = 0;

        // The state is stored while the object is inactive, but it gives no notice and the group
        // reports no selection. Once the object is active again, the stored highlight counts.
        a.SetHighlight(true);
        _host.Step(1f / 60);
        Assert.Equal(0, _highlights);
        Assert.Null(RadioButton.GetSelected(_groupA));

        a.sceneObject.SetActive(true);
        Assert.Same(a, RadioButton.GetSelected(_groupA));
    }

    [Fact]
    public void The_highlight_shows_through_the_animator_in_the_same_frame()
    {
        var a = Radio("a0", _groupA);
        var animator = a.sceneObject.AddComponent<Animator>();
        animator.controller = Controller();
        _host.Step(1f / 60);

        a.SetHighlight(true);
        // No frame is stepped between the change and the check, so SetHighlight has to bring the
        // animator into its new state by itself.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("On"));
        a.SetHighlight(false);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Off"));
    }

    /// <summary>
    /// Builds two states, each reached from any state by its own trigger: Highlight leads to On and
    /// Normal to Off.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.parameters.Add(new AnimatorParameter("Normal", AnimatorParameterType.Trigger));
        c.parameters.Add(new AnimatorParameter("Highlight", AnimatorParameterType.Trigger));
        var layer = new AnimatorLayer { name = "Base" };
        layer.states.Add(new AnimatorState { name = "Off" });
        layer.states.Add(new AnimatorState { name = "On" });
        layer.anyStateTransitions.Add(new AnimatorTransition { destination = "On", conditions = { new AnimatorCondition("Highlight", AnimatorConditionMode.If) } });
        layer.anyStateTransitions.Add(new AnimatorTransition { destination = "Off", conditions = { new AnimatorCondition("Normal", AnimatorConditionMode.If) } });
        c.layers.Add(layer);
        return c;
    }

    [Fact]
    public void Check_boxes_select_several_members_of_a_group()
    {
        var boxes = Enumerable.Range(0, 3).Select(i => CheckBox("c" + i, _groupA)).ToArray();
        _host.Step(1f / 60);

        // Unlike radio buttons, a click on one box leaves the others alone, and a second click on
        // the same box takes it out of the selection again.
        boxes[0].OnPointerClick(null);
        boxes[2].OnPointerClick(null);
        Assert.Equal(new[] { boxes[0], boxes[2] }, CheckBoxButton.GetSelected(_groupA));
        boxes[2].OnPointerClick(null);
        Assert.Equal(new[] { boxes[0] }, CheckBoxButton.GetSelected(_groupA));
        Assert.Equal(boxes, CheckBoxButton.GetSiblings(_groupA));
    }

    [Fact]
    public void A_check_box_without_a_radio_button_is_never_selected()
    {
        // The box has no radio button above it, so there is nothing to hold a selection. The click
        // is ignored without an exception or a notice.
        var box = new SceneObject("lonely").AddComponent<CheckBoxButton>();
        _host.Step(1f / 60);

        box.OnPointerClick(null);

        Assert.False(box.isSelected);
        Assert.Equal(0, _highlights);
    }

    [Fact]
    public void The_all_button_shows_and_sets_the_whole_group()
    {
        // The group and the all button lie side by side below the holder, so the button is not a
        // member of the group that it controls through parent.
        var holder = new SceneObject("Holder").transform;
        var group = new SceneObject("Group");
        group.transform.SetParent(holder, false);
        var allObject = new SceneObject("All");
        allObject.transform.SetParent(holder, false);
        var toggle = allObject.AddComponent<Toggle>();
        var all = allObject.AddComponent<CheckBoxAllButton>();
        all.parent = group.transform;
        _host.Step(1f / 60);
        // No check boxes yet: off.
        Assert.False(toggle.isOn);
        // With an empty group the toggle is also disabled, not only off.
        Assert.False(toggle.enabled);

        var boxes = Enumerable.Range(0, 3).Select(i => CheckBox("c" + i, group.transform)).ToArray();
        _host.Step(1f / 60);
        all.OnPointerClick(null);
        _host.Step(1f / 60);
        Assert.All(boxes, b => Assert.True(b.isSelected));
        Assert.True(toggle.isOn);

        // One deselected box is enough to turn the toggle off, and selecting it again turns it on.
        // The toggle follows the notice, so a frame has to pass before each check.
        boxes[1].OnPointerClick(null);
        _host.Step(1f / 60);
        Assert.False(toggle.isOn);

        boxes[1].OnPointerClick(null);
        _host.Step(1f / 60);
        Assert.True(toggle.isOn);
        // Every box is selected at this point, so the same click that selected all of them before
        // now clears them all.
        all.OnPointerClick(null);
        _host.Step(1f / 60);
        Assert.All(boxes, b => Assert.False(b.isSelected));
        Assert.False(toggle.isOn);
    }
}
