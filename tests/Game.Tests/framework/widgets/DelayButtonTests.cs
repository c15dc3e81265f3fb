/*
 * Exercises DelayButton, whose buttons are armed by key through the static Set and run the given
 * action on a later press, and SelectDialog, which hands a chosen option to its listeners. The
 * constructor silences the log and builds a new Host for each test. Button makes keyed buttons
 * that write to _log when armed, so a test can check which were reached and in what order. Press
 * then calls the click handler directly, with no input or frame in between.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Widgets;

[Collection("engine")]
public sealed class DelayButtonTests
{
    private readonly List<string> _log = new();

    public DelayButtonTests()
    {
        Log.sink = null;
        new Host();
    }

    /// <summary>
    /// The active state is set before the component is added, so a button made with active false
    /// has not woken when the test calls Set.
    /// </summary>
    private DelayButton Button(string name, string key, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        var button = o.AddComponent<DelayButton>();
        button.key = key;
        button.onSet.AddListener(() => _log.Add("set " + name));
        return button;
    }

    private static void Press(DelayButton button) => button.OnPointerClick(new PointerEventData(null));

    [Fact]
    public void A_shared_key_arms_every_button_and_each_runs_the_action_once()
    {
        var a = Button("a", "confirm");
        var b = Button("b", "confirm");
        // This key differs from the others only in case, so neither the log nor the run count may
        // change through this button: keys match exactly.
        var other = Button("other", "Confirm");
        var runs = 0;
        DelayButton.Set("confirm", () => runs++);
        Assert.Equal(new[] { "set a", "set b" }, _log);

        Press(a);
        // The first press used up a's action, so this one adds nothing. b was armed separately and
        // still brings the count to 2.
        Press(a);
        Assert.Equal(1, runs);
        Press(b);
        Assert.Equal(2, runs);
        Press(other);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Arming_again_replaces_the_action_and_cancel_leaves_confirm_armed()
    {
        var confirm = Button("confirm", "panel");
        var cancel = Button("cancel", "panel_cancel");
        var ran = new List<string>();
        DelayButton.Set("panel", () => ran.Add("first"));
        DelayButton.Set("panel", () => ran.Add("second"));
        DelayButton.Set("panel_cancel", () => ran.Add("cancel"));

        // Cancel goes first to show that using it up does not disarm "panel", although that key is
        // a prefix of "panel_cancel".
        Press(cancel);
        Press(confirm);
        Assert.Equal(new[] { "cancel", "second" }, ran);
    }

    [Fact]
    public void An_action_that_arms_its_own_button_leaves_it_disarmed()
    {
        var button = Button("self", "again");
        var runs = 0;
        // Set is called from inside the running action. The second log entry proves that this
        // inner Set reached the button, yet the second press runs nothing, so the press clears the
        // action after running it.
        void Action() { runs++; DelayButton.Set("again", Action); }
        DelayButton.Set("again", Action);
        Press(button);
        Press(button);
        Assert.Equal(1, runs);
        Assert.Equal(new[] { "set self", "set self" }, _log);
    }

    [Fact]
    public void Only_awake_and_living_buttons_are_armed()
    {
        var sleeping = Button("sleeping", "k", active: false);
        var gone = Button("gone", "k");
        // Immediate destruction matters here, because no frame is stepped before Set looks for
        // buttons.
        EngineObject.DestroyImmediate(gone.sceneObject);
        var runs = 0;
        DelayButton.Set("k", () => runs++);
        DelayButton.Set("nobody", () => runs++);   // no button carries it: not an error
        Assert.Empty(_log);

        sleeping.sceneObject.SetActive(true);       // woken after the Set: still not armed
        Press(sleeping);
        Assert.Equal(0, runs);
    }

    [Theory]
    [InlineData(null, "key")]
    [InlineData("", "key")]
    [InlineData("k", "action")]
    public void A_missing_key_or_action_is_refused_before_anything_is_armed(string? key, string parameter)
    {
        // The button carries the key of the third case, so an empty log there shows that the null
        // action was rejected before the button was armed.
        Button("b", "k");
        var e = Assert.Throws<ArgumentNullException>(() => DelayButton.Set(key!, parameter == "action" ? null! : () => { }));
        Assert.Equal(parameter, e.ParamName);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_select_dialog_reports_the_chosen_option()
    {
        var dialog = new SceneObject("Dialog").AddComponent<SelectDialog>();
        dialog.onSelect.AddListener(option => _log.Add(option));
        dialog.Select("Yes");
        Assert.Equal(new[] { "Yes" }, _log);
    }

    [Fact]
    public void A_select_dialog_from_a_template_runs_its_stored_calls_with_the_option()
    {
        using var assets = new TempAssets().Write("Dialog.prefab.xml", """
            <Template format="2">
              <Component type="SelectDialog">
                <onSelect><call target="." method="set_name"/></onSelect>
              </Component>
            </Template>
            """);
        // The stored call names the property setter set_name and gives no argument, so the option
        // string becomes the argument and the dialog ends up named "Yes".
        var dialog = EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("Dialog")!).GetComponent<SelectDialog>()!;
        dialog.Select("Yes");
        Assert.Equal("Yes", dialog.name);
    }
}
