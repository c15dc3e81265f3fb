using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>Sets an int parameter when its state is entered, from a value set in its file.</summary>
public sealed class PageOnEnter : StateMachineBehaviour
{
    public string parameter = "";
    public int page;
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
            <Settings type="AnimationClip">
              <duration>0.5</duration>
              <tracks>
                <item><component>PanelProbe</component><member>alpha</member>
                  <curve><keys>
                    <item><time>0</time><value>0</value><outTangent>2</outTangent></item>
                    <item><time>0.5</time><value>1</value><inTangent>2</inTangent></item>
                  </keys></curve></item>
                <item><component>PanelProbe</component><member>text</member>
                  <values><item><time>0.25</time><value>shown</value></item></values></item>
              </tracks>
              <events><item><time>0.5</time><functionName>Say</functionName><stringParameter>opened</stringParameter></item></events>
            </Settings>
            """);
        content.Write("UI/PageTwo.asset.xml", """<Settings type="PageOnEnter"><parameter>Page</parameter><page>2</page></Settings>""");
        content.Write("UI/Panel.asset.xml", """
            <Settings type="AnimatorController">
              <parameters>
                <item><name>Information</name><type>Bool</type></item>
                <item><name>Page</name><type>Int</type></item>
              </parameters>
              <layers><item><name>Base</name><states>
                <item><name>Closed</name>
                  <transitions><item><destination>Open</destination>
                    <conditions><item><parameter>Information</parameter><mode>If</mode></item></conditions></item></transitions></item>
                <item><name>Open</name><clip asset="UI/PanelOpen"/><behaviours><item asset="UI/PageTwo"/></behaviours></item>
              </states></item></layers>
            </Settings>
            """);
        content.Write("UI/Panel.prefab.xml", """
            <Template>
              <Component type="PanelProbe"/>
              <Component type="Animator"><controller asset="UI/Panel"/></Component>
            </Template>
            """);

        var panel = EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("UI/Panel")!);
        var animator = panel.GetComponent<Animator>()!;
        var probe = panel.GetComponent<PanelProbe>()!;
        animator.SetBool("Information", true);
        animator.Update(0);
        Assert.Equal(("Open", 2), (animator.GetCurrentAnimatorStateInfo(0).name, animator.GetInteger("Page")));
        content.host.Run(0.5f, 0.1f);
        Assert.Equal((1f, "shown"), (probe.alpha, probe.text));
        Assert.Equal(new[] { "Say opened" }, probe.calls);
        Assert.Empty(content.errors);
    }
}
