/*
 * Loads an animator controller, its clip and its state behaviour from XML files and plays them on
 * an instantiated prefab. The files refer to one another by asset path without extension: the
 * prefab names the controller, whose Open state names the clip and the behaviour. The test then
 * sets the Bool that opens the panel and follows the effects into the animator's parameters and
 * the PanelProbe fields.
 */
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Sets an int parameter when its state is entered, from a value set in its file.</summary>
public sealed class PageOnEnter : StateMachineBehaviour
{
    public string parameter = "";
    public int page;
    /// <summary>
    /// Writes to the animator whose state was entered, so the result can be read back as one of its
    /// parameters.
    /// </summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger(parameter, page);
}

[Collection("engine")]
public class AnimationContentTests
{
    [Fact]
    public void Controllers_clips_and_behaviours_load_from_settings_files()
    {
        using var content = new TempContent();
        content.Write("UI/PanelOpen.asset.xml", """
            <Settings format="2" type="AnimationClip">
              <duration>0.5</duration>
              <tracks>
                <item component="PanelProbe" member="alpha" curve="0:0:0:2 0.5:1:2:0"/>
                <item component="PanelProbe" member="text" values="0.25:shown"/>
              </tracks>
              <events>
                <item time="0.5" functionName="Say" stringParameter="opened"/>
              </events>
            </Settings>
            """);
        content.Write("UI/PageTwo.asset.xml", """<Settings format="2" type="PageOnEnter"><parameter>Page</parameter><page>2</page></Settings>""");
        // Closed stands first and is the state the layer starts in. It has no clip and waits for
        // Information to become true.
        content.Write("UI/Panel.asset.xml", """
            <Settings format="2" type="AnimatorController">
              <parameters>
                <item name="Information" type="Bool"/>
                <item name="Page" type="Int"/>
              </parameters>
              <layers>
                <item name="Base">
                  <states>
                    <item name="Closed">
                      <transitions>
                        <item destination="Open">
                          <conditions>
                            <item parameter="Information" mode="If"/>
                          </conditions>
                        </item>
                      </transitions>
                    </item>
                    <item name="Open">
                      <clip asset="UI/PanelOpen"/>
                      <behaviours>
                        <item asset="UI/PageTwo"/>
                      </behaviours>
                    </item>
                  </states>
                </item>
              </layers>
            </Settings>
            """);
        content.Write("UI/Panel.prefab.xml", """
            <Template format="2">
              <Component type="PanelProbe"/>
              <Component type="Animator"><controller asset="UI/Panel"/></Component>
            </Template>
            """);

        var panel = EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("UI/Panel")!);
        var animator = panel.GetComponent<Animator>()!;
        var probe = panel.GetComponent<PanelProbe>()!;
        animator.SetBool("Information", true);
        // A step of zero time is enough to take the transition, and the behaviour sets Page within
        // the same call.
        animator.Update(0);
        Assert.Equal(("Open", 2), (animator.GetCurrentAnimatorStateInfo(0).name, animator.GetInteger("Page")));
        // Five host steps of 0.1 s reach 0.5 s, the clip's very end, where the curve stands at 1
        // and the event must fire exactly once.
        content.host.Run(0.5f, 0.1f);
        Assert.Equal((1f, "shown"), (probe.alpha, probe.text));
        Assert.Equal(new[] { "Say opened" }, probe.calls);
        // Problems in loading or binding may be logged rather than thrown, so an empty error list
        // is checked too.
        Assert.Empty(content.errors);
    }
}
