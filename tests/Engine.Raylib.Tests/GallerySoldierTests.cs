/*
 * Steps the gallery scene without a window and checks its three soldiers: what each is built of,
 * the round it walks and its idle animation. Every test begins with Open, which sets the shared
 * log, preferences and language and loads the scene. The timed tests then advance the host in
 * fixed frames until Time.time reaches a sample moment, so they count on that clock starting near
 * zero when the scene loads.
 */
using Desktop;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The gallery's soldiers, headless: one base template and two variants, walking their rounds and idling from one sheet.</summary>
[Collection("Window")]
public sealed class GallerySoldierTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The settings come before the host and the scene, so the scene's own start-up already runs
    /// under them.
    /// </summary>
    private static Host Open()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        var host = new Host();
        Scenes.LoadSceneNow("Gallery");
        return host;
    }

    private static Transform Soldier(string name) => SceneObject.Find(name)!.transform;

    [Fact]
    public void The_variants_are_the_base_soldier_with_their_changes_and_all_draw_from_one_texture()
    {
        Open();
        var (plain, ember, frost) = (Soldier("Soldier"), Soldier("Ember soldier"), Soldier("Frost soldier"));
        Color Tabard(Transform s) => s.Find("Body/Tabard")!.GetComponent<SpriteRenderer>()!.color;

        Assert.Equal(("#E8E2D0FF", "#D0453AFF", "#4A7FD0FF"), (Tabard(plain).ToHtml(), Tabard(ember).ToHtml(), Tabard(frost).ToHtml()));
        // The lists are compared in order: the ember soldier's plume comes after the children it
        // shares with the base, and the frost soldier lacks the shield.
        Assert.Equal(new[] { "Tabard", "Shield" }, plain.Find("Body")!.Children().Select(c => c.name));
        Assert.Equal(new[] { "Tabard", "Shield", "Plume" }, ember.Find("Body")!.Children().Select(c => c.name));
        Assert.Equal(new[] { "Tabard" }, frost.Find("Body")!.Children().Select(c => c.name));
        // The scene gives each placed copy its walker.
        Assert.All(new[] { plain, ember, frost }, s => Assert.Same(s.Find("Body"), s.GetComponent<GalleryWalker>()!.body));

        // Distinct leaves one entry per texture, so Assert.Single fails as soon as any part of any
        // soldier draws from another one.
        var textures = new[] { plain, ember, frost }.SelectMany(s => s.sceneObject.GetComponentsInChildren<SpriteRenderer>()).Select(r => r.sprite!.texture).Distinct().ToList();
        Assert.Equal("Gallery_UnitFrames", Assert.Single(textures).name);
        Assert.All(new[] { plain, ember, frost }.SelectMany(s => s.sceneObject.GetComponentsInChildren<SpriteRenderer>()), r => Assert.Equal("Units", r.sortingLayer));
    }

    [Fact]
    public void Soldiers_pause_on_each_cell_of_their_round_and_tween_exactly_onto_the_next()
    {
        var host = Open();
        var (plain, frost) = (Soldier("Soldier"), Soldier("Frost soldier"));
        var cells = new List<Vector3>();
        var frostCells = new List<Vector3>();
        // Sampled in the pauses: 0.5 s on the first cell, then steps of 0.6 s (frost: 0.9 s), each followed by 0.5 s on the cell.
        foreach (var at in new[] { 0.25f, 1.35f, 1.6f, 2.45f, 3.55f, 4.65f })
        {
            // The plain soldier arrives at 1.1, 2.2, 3.3 and 4.4 s and rests 0.5 s each time, so
            // 1.35, 2.45, 3.55 and 4.65 fall mid-pause. The frost soldier arrives at 1.4 s and
            // rests until 1.9, which 1.6 falls in.
            host.RunUntil(() => Time.time >= at, 1000, Frame);
            // At 1.6 s the plain soldier is just setting off again, so that sample serves the
            // frost soldier alone.
            if (at != 1.6f) cells.Add(plain.position);
            if (at is 0.25f or 1.6f) frostCells.Add(frost.position);
        }
        Assert.Equal(new[] { new Vector3(9, 9, 0), new Vector3(10, 9, 0), new Vector3(10, 10, 0), new Vector3(9, 10, 0), new Vector3(9, 9, 0) }, cells);
        Assert.Equal(new[] { new Vector3(8, 14, 0), new Vector3(9, 14, 0) }, frostCells);
        // On its next step, half-way between two cells, the body is lifted in a hop.
        Assert.True(host.RunUntil(() => plain.position.x >= 9.5f, 200, Frame));
        // A step of 0.6 s covers about 0.03 of a cell per frame on average, so the first frame
        // past the middle is still well short of 9.7.
        Assert.InRange(plain.position.x, 9.5f, 9.7f);
        // The hop is in the body's local position; the soldier's own position stays on the line
        // between the cells.
        Assert.InRange(plain.Find("Body")!.localPosition.y, 0.1f, 0.12f);
    }

    [Fact]
    public void The_idle_loop_shows_the_sheet_row_frame_by_frame_body_and_tabard_together()
    {
        var host = Open();
        var body = Soldier("Ember soldier").Find("Body")!;
        var frames = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            // Samples fall in the middle of each 0.2 s frame, away from the changes. The sixth, i
            // = 5, is taken at 1.1 s and expects frame 5 % 4 = 1; ten samples cover two and a half
            // loops.
            host.RunUntil(() => Time.time >= 0.1f + i * 0.2f, 1000, Frame);
            frames.Add(body.GetComponent<SpriteRenderer>()!.sprite!.name + "+" + body.Find("Tabard")!.GetComponent<SpriteRenderer>()!.sprite!.name);
        }
        var expected = Enumerable.Range(0, 10).Select(i => $"Gallery_UnitSheet/Idle_{i % 4}+Gallery_UnitSheet/Tabard_{i % 4}");
        Assert.Equal(expected, frames);
    }
}
