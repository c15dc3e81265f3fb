/*
 * Checks the shipped portraits first as data and then in motion. One test walks the role catalogue
 * and collects every image name that lacks a sprite or a matching animated template; the other
 * lets RolePortraitShower play two shipped templates on a canvas and samples alpha and position
 * between frames. Both end by reading the log gathered by the fixture, so a problem that is only
 * logged fails them too.
 */
using Engine;
using Muro;
using PropertyData;
using Xunit;

namespace Game.Tests.Services.Ui;

/// <summary>The shipped portraits: every catalogue role's art and animated templates, played by the shared controller.</summary>
[Collection("engine")]
public sealed class PortraitContentTests : UiServiceFixture
{
    private const string Controller = "Controller_Portrait";

    /// <summary>
    /// Yields one row for each XML element under Body, with the element name as key. A missing
    /// property becomes an empty string, so the role still reaches the checks instead of dropping
    /// out.
    /// </summary>
    private static IEnumerable<(string key, string head, string bust, string full)> CatalogueRoles()
    {
        var catalogue = LineXmlDocument.Parse(Engine.Resources.Load<TextAsset>("Role_Data")!.text);
        foreach (var node in catalogue.SelectFirstNode("Body")!.ChildNodes.OfType<System.Xml.XmlElement>())
            yield return (node.Name, node.GetText("Property/ImagID1") ?? "", node.GetText("Property/AttackImageID") ?? "",
                node.GetText("Property/FullImageID") ?? "");
    }

    [Fact]
    public void Every_catalogue_role_names_a_head_bust_and_full_portrait_that_exist()
    {
        var roles = CatalogueRoles().ToList();
        // Without a lower bound, a nearly empty catalogue would pass the loop with nothing
        // checked.
        Assert.True(roles.Count >= 16, $"only {roles.Count} roles");
        // Faults are gathered and asserted once at the end, so a single run reports all broken
        // roles.
        var faults = new List<string>();
        foreach (var (key, head, bust, full) in roles)
        {
            if (ResourceLoader.Load<Sprite>(head, must: false) == null) faults.Add($"{key}: no head sprite '{head}'");
            foreach (var name in new[] { bust, full })
            {
                var sprite = ResourceLoader.Load<Sprite>(name, must: false);
                var template = ResourceLoader.Load<Animator>(name, must: false);
                if (sprite == null) faults.Add($"{key}: no sprite '{name}'");
                // With no template there is no controller or image to compare, so the rest is
                // skipped for this name.
                if (template == null) { faults.Add($"{key}: no portrait template '{name}'"); continue; }
                if (template.controller?.name != Controller) faults.Add($"{key}: '{name}' plays '{template.controller?.name}'");
                var shown = template.GetComponent<Image>()?.sprite;
                // Compares by reference: the template has to show the very Sprite object that the
                // loader returns for the same name, not one that merely looks alike.
                if (sprite != null && !ReferenceEquals(shown, sprite)) faults.Add($"{key}: '{name}' shows '{shown?.name}'");
            }
        }
        Assert.Empty(faults);
        Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_shipped_portrait_slides_in_and_fades_out_while_the_next_one_fades_in()
    {
        var canvas = Ui<Canvas>("Portraits");
        var shower = canvas.sceneObject.AddComponent<RolePortraitShower>();
        shower.whole = true;
        Image[] Shown() => canvas.transform.Children().Select(c => c.GetComponent<Image>()!).ToArray();
        static float X(Image image) => ((RectTransform)image.transform).anchoredPosition.x;

        shower.UpdateView(new PropertyBasic { FullImageID1 = "Full_Aldren" });
        var first = Assert.Single(Shown());
        // No frame has run yet, so the portrait exists but is still fully transparent.
        Assert.Equal(0f, first.color.a);
        host.Run(0.1f, 0.05f);
        Assert.InRange(first.color.a, 0.01f, 0.99f);
        // The slide comes from the left: x starts below zero and rises to 0 as alpha rises to 1.
        Assert.InRange(X(first), -23.9f, -0.1f);
        host.Run(0.3f, 0.05f);
        Assert.Equal(1f, first.color.a);
        Assert.Equal(0f, X(first));
        Assert.True(first.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Shown"));

        shower.UpdateView(new PropertyBasic { FullImageID1 = "Full_Mirelle" });
        host.Run(0.15f, 0.05f);
        // Partway through the change, old and new are both children of the canvas and both partly
        // transparent.
        var both = Shown();
        Assert.Equal(2, both.Length);
        Assert.InRange(both[0].color.a, 0.01f, 0.99f);
        Assert.InRange(both[1].color.a, 0.01f, 0.99f);
        host.Run(0.4f, 0.05f);
        var next = Assert.Single(Shown());
        Assert.Equal("Full_Mirelle(Clone)", next.name);
        Assert.Equal(1f, next.color.a);
        // An engine object converts to false once destroyed, so the old portrait must be gone and
        // not just invisible.
        Assert.False(first);
        Assert.DoesNotContain(logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }
}
