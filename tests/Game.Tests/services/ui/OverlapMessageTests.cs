/*
 * Checks how OverlapMessage shows, keeps and closes its message and loading panels under simulated
 * touches, keys and a scene change. Each test opens panels through the static OverlapMessage
 * calls, advances frames on the inherited host, then finds the panels by their id and reads their
 * first text. A step follows every press and release, so that the panels meet each change in a
 * frame of its own.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class OverlapMessageTests : UiServiceFixture
{
    private static string PanelText(SceneObject panel) => panel.GetComponent<InformationPanel>()!.textFields[0]!.text;

    /// <summary>
    /// The id filter leaves out loading panels, which use the same component under the id
    /// OverlapLoading.
    /// </summary>
    private static SceneObject[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage").Select(p => p.sceneObject).ToArray();

    [Fact]
    public void A_message_closes_on_the_release_of_the_next_touch_not_the_one_that_opened_it()
    {
        var closed = new List<string>();
        host.PointerDown(new Vector2(10, 10));
        host.Step(0.1f);
        // The finger is already down when this message opens, so the release that follows must
        // leave it open.
        OverlapMessage.ShowMessage(() => closed.Add("held"), [() => "first"]);
        host.PointerUp(new Vector2(10, 10));
        host.Step(0.1f);
        OverlapMessage.ShowMessage(() => closed.Add("later"), [() => "second"]);

        host.PointerDown(new Vector2(10, 10));
        host.Step(0.1f);
        Assert.Equal(2, Messages().Length);
        // A message opened while this finger is down survives it.
        OverlapMessage.ShowMessage(() => closed.Add("during"), [() => "third"]);
        host.PointerUp(new Vector2(10, 10));
        host.Step(0.1f);
        host.Step(0.1f);

        // The second touch began after both held and later were open, so its release closes the
        // two in the order they were opened, while during never reports.
        Assert.Equal(["held", "later"], closed);
        Assert.Equal("third", PanelText(Assert.Single(Messages())));
        Assert.True(OverlapMessage.hasMessage);
    }

    [Fact]
    public void A_message_survives_a_scene_change_and_its_routine_ends_with_it()
    {
        Scenes.Register("Next", _ => new SceneObject("next"));
        var routine = OverlapMessage.ShowMessage([() => Language.GetText("ObtainItem")]);
        SceneSwitcher.Goto("Next");
        Assert.True(host.RunUntil(() => !SceneSwitcher.going, 40));
        Assert.Equal("Next", SceneSwitcher.current);
        var panel = Assert.Single(Messages());
        // The placeholder stays in the text because GetText is given no value to fill it.
        Assert.Equal("Obtained {0}.", PanelText(panel));

        host.PressKey(Key.Space);
        host.Step(0.1f);
        Assert.False(routine.isDone);
        host.ReleaseKey(Key.Space);
        host.Step(0.1f);
        Assert.True(routine.isDone);
        Assert.False(OverlapMessage.hasOverlap);
    }

    [Fact]
    public void Loading_is_replaced_by_a_new_one_and_removed_by_an_empty_one()
    {
        OverlapMessage.ShowLoading([() => "one"]);
        OverlapMessage.ShowLoading([() => "two"]);
        host.Step(0.1f);
        var loading = EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapLoading").ToArray();
        Assert.Equal("two", PanelText(Assert.Single(loading).sceneObject));
        Assert.True(OverlapMessage.hasLoading && OverlapMessage.hasOverlap);

        // Empty lists take the panel away without a successor, so no InformationPanel of any id
        // may remain.
        OverlapMessage.ShowLoading([], []);
        host.Step(0.1f);
        Assert.False(OverlapMessage.hasLoading);
        Assert.Empty(EngineObject.FindObjectsOfType<InformationPanel>());
    }
}
