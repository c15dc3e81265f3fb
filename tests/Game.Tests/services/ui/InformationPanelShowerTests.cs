/*
 * Tests how InformationPanelShower opens and closes a screen through an animator when its
 * InformationPanel is shown. Screen builds a root with the animator and a child with the panel and
 * the shower. A test then calls Show on the panel, steps the host where time or touches matter,
 * and reads the animator's state or bools. The shower sets the bool "Information", and the
 * transitions of Controller turn that into Opened or Closed.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class InformationPanelShowerTests : UiServiceFixture
{
    private static AnimatorCondition When(string parameter, AnimatorConditionMode mode) => new(parameter, mode);

    /// <summary>Closed and Opened, switched by the bool "Information"; "Pictures" is only read back.</summary>
    private static AnimatorController Controller() => new()
    {
        parameters = { new("Information", AnimatorParameterType.Bool), new("Pictures", AnimatorParameterType.Bool) },
        layers =
        {
            new AnimatorLayer
            {
                name = "Base",
                states =
                {
                    new AnimatorState { name = "Closed", transitions = { new() { destination = "Opened", conditions = { When("Information", AnimatorConditionMode.If) } } } },
                    new AnimatorState { name = "Opened", transitions = { new() { destination = "Closed", conditions = { When("Information", AnimatorConditionMode.IfNot) } } } },
                },
            },
        },
    };

    /// <summary>A screen whose root carries the opening animator; the panel and its shower sit on a child that has an animator of its own.</summary>
    private (InformationPanel panel, InformationPanelShower shower, Animator animator) Screen(Action<InformationPanelShower>? setup = null)
    {
        var screen = new SceneObject("Screen");
        // The hierarchy stays inactive while it is built, so the shower is not enabled until its
        // parent, its panel and the options from setup are in place. Activating earlier would let
        // it start with default options.
        screen.SetActive(false);
        var animator = screen.AddComponent<Animator>();
        animator.controller = Controller();
        animator.enabled = false;
        var panel = Panel("Info", 1, 2);
        panel.transform.SetParent(screen.transform, false);
        // A nearer animator without a controller acts as a decoy: a shower that bound to it
        // instead of the root would never change the state the tests read.
        panel.sceneObject.AddComponent<Animator>();
        var shower = panel.sceneObject.AddComponent<InformationPanelShower>();
        setup?.Invoke(shower);
        screen.SetActive(true);
        animator.enabled = true;
        return (panel, shower, animator);
    }

    private static string State(Animator a) => a.GetCurrentAnimatorStateInfo(0).name;

    [Fact]
    public void Binds_the_topmost_animator_and_its_own_panel_and_opens_in_the_same_frame()
    {
        var (panel, shower, animator) = Screen();
        Assert.Same(animator, shower.animator);
        Assert.Same(panel, shower.panel);

        InformationPanel.Show("Info", [() => "hint"]);
        // No host step lies between Show and this check, so the animator must have changed state
        // within the call itself.
        Assert.Equal("Opened", State(animator));
    }

    /// <summary>
    /// A getter that returns null or an empty string counts as blank, and so does a null getter. A
    /// single image is enough to make the information not blank, which keeps the panel open in the
    /// last row.
    /// </summary>
    public static TheoryData<Func<string?>?[], int, bool, string> BlankRows => new()
    {
        // getters, images, closeOnEmpty -> state after a show on an open panel
        { [], 0, false, "Opened" },
        { [], 0, true, "Closed" },
        { [() => "", () => null, null], 0, false, "Opened" },
        { [() => "", () => null, null], 0, true, "Closed" },
        { [() => ""], 1, true, "Opened" },
    };

    [Theory]
    [MemberData(nameof(BlankRows))]
    public void Blank_information_closes_the_panel_only_when_asked(Func<string?>?[] getters, int images, bool closeOnEmpty, string state)
    {
        var (panel, _, animator) = Screen(s => s.closeOnEmpty = closeOnEmpty);
        // Opens the panel first, so that "Closed" afterwards can only come from the second show
        // and not from the starting state.
        panel.Show([() => "open"]);
        panel.Show(getters, Enumerable.Repeat<Sprite?>(Sprite("icon"), images).ToArray());
        Assert.Equal(state, State(animator));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_image_flag_is_set_beyond_the_image_count(int images, bool flag)
    {
        var (panel, _, animator) = Screen(s => (s.imageParam, s.imageCount) = ("Pictures", 1));
        // Two entries are passed in both cases, but a null one does not count. With imageCount 1,
        // one real image leaves the flag false and two set it.
        panel.Show([], [Sprite("a"), images > 1 ? Sprite("b") : null]);
        Assert.Equal(flag, animator.GetBool("Pictures"));
        Assert.Equal("Opened", State(animator));
    }

    [Fact]
    public void With_close_on_touch_the_touch_that_opened_it_does_not_close_it_the_next_one_does()
    {
        var (panel, _, animator) = Screen(s => s.closeOnTouch = true);
        var at = new Vector2(10, 10);
        // The finger goes down before the show and stays down for three more frames, which must
        // not close the panel.
        host.PointerDown(at);
        host.Step(0.1f);
        panel.Show([() => "hint"]);
        host.Run(0.3f, 0.1f);
        Assert.Equal("Opened", State(animator));

        // Lifting the finger must not close it either; only a fresh press does, seen after one
        // step.
        host.PointerUp(at);
        host.Run(0.3f, 0.1f);
        Assert.True(animator.GetBool("Information"));
        host.PointerDown(at);
        host.Step(0.1f);
        Assert.False(animator.GetBool("Information"));
    }

    [Fact]
    public void A_disabled_shower_no_longer_follows_its_panel()
    {
        var (panel, shower, animator) = Screen();
        // Disabling has to end the shower's reaction to its panel: the panel still receives the
        // text, yet the animator stays in Closed.
        shower.enabled = false;
        panel.Show([() => "hint"]);
        Assert.Equal("Closed", State(animator));
    }
}
