/*
 * Checks which portrait RolePortraitShower keeps on screen when requests repeat, follow one
 * another or arrive while its canvas is disabled. Three bare templates written to temporary assets
 * stand for the portraits, and the tests count the canvas children after each request and step.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class RolePortraitShowerTests : UiServiceFixture
{
    /// <summary>
    /// The Animator has no controller, so no animation changes the alpha and a test can set it by
    /// hand.
    /// </summary>
    private const string Portrait = """
        <Template format="2">
          <Component type="RectTransform"/>
          <Component type="Image"/>
          <Component type="Animator"/>
        </Template>
        """;

    /// <summary>
    /// A derived field initialiser runs before the base constructor, so the templates are on disk
    /// before the fixture unloads the resources and creates the host.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets().Write("Full_A.prefab.xml", Portrait).Write("Full_B.prefab.xml", Portrait).Write("Full_C.prefab.xml", Portrait);
    private readonly RolePortraitShower _shower;
    private readonly Canvas _canvas;

    public RolePortraitShowerTests()
    {
        _canvas = Ui<Canvas>("Portraits");
        _shower = _canvas.sceneObject.AddComponent<RolePortraitShower>();
        _shower.whole = true;
    }

    public override void Dispose()
    {
        // The scene objects are destroyed first, while the assets they were made from still exist.
        base.Dispose();
        _assets.Dispose();
    }

    private static PropertyBasic Role(string full) => new() { FullImageID1 = full };

    private Image[] Shown() => _canvas.transform.Children().Select(c => c.GetComponent<Image>()!).ToArray();

    [Fact]
    public void Requests_made_while_the_canvas_is_off_show_only_the_newest_once_it_is_on()
    {
        _canvas.enabled = false;
        _shower.UpdateView(Role("Full_A"));
        _shower.UpdateView(Role("Full_B"));
        _shower.UpdateView(Role("Full_C"));
        host.Step(0.1f);
        Assert.Empty(Shown());

        _canvas.enabled = true;
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal("Full_C(Clone)", Assert.Single(Shown()).name);
    }

    [Fact]
    public void The_same_portrait_does_nothing_and_another_fades_the_old_one_out()
    {
        _shower.UpdateView(Role("Full_A"));
        var first = Assert.Single(Shown());
        _shower.UpdateView(Role("Full_A"));
        host.Step(0.1f);
        Assert.Single(Shown());

        _shower.UpdateView(Role("Full_B"));
        host.Step(0.1f);
        Assert.Equal(2, Shown().Length);
        // Stands in for a finished fade: once the old portrait is fully transparent, the following
        // steps remove it and leave only Full_B.
        first.color = new Color(1, 1, 1, 0);
        host.Step(0.1f);
        host.Step(0.1f);
        Assert.Equal("Full_B(Clone)", Assert.Single(Shown()).name);
    }
}
