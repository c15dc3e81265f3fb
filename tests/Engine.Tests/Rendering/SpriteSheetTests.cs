/*
 * Checks how a SpriteSheet asset cuts one texture into named sprites, and how animation clips use
 * those sprites. WithSheet writes a picture and a sheet into temporary content, and each test then
 * loads sprites, the sheet or clips by path through Resources. Sprites come from rows, which are
 * cut in equal cells and numbered, or from slices, which give their own rectangle. Mistakes in a
 * sheet or a frame track have to surface as a ContentException while loading, whereas asking for
 * an unknown sprite gives null.
 */
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public sealed class SpriteSheetTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Four cells of 64 fill the 256 pixel width. The rows take y from 0 to 128, and the slices use
    /// the 16 pixel strip below them, which ends at the picture's height of 144. Spark replaces the
    /// sheet's pivot with its own.
    /// </summary>
    private const string Sheet = """
        <Settings format="2" type="SpriteSheet">
          <texture asset="Units/Hero_Frames"/>
          <pixelsPerUnit>64</pixelsPerUnit>
          <pivot>0.5 0</pivot>
          <cellSize>64 64</cellSize>
          <rows>
            <item name="Idle" frames="4"/>
            <item name="Walk" frames="2"/>
          </rows>
          <slices>
            <item name="Shadow" rect="0 128 48 16"/>
            <item name="Spark" rect="48 128 16 16" pivot="0 1"/>
          </slices>
        </Settings>
        """;

    /// <summary>
    /// Returns the content so that a test can chain further files onto it; a test may also pass a
    /// sheet of its own in place of the shared one.
    /// </summary>
    private TempContent WithSheet(string sheet = Sheet) => _content.WritePng("Units/Hero_Frames.png", 256, 144).Write("Units/Hero_Sheet.asset.xml", sheet);

    [Fact]
    public void A_sheet_cuts_named_sprites_from_one_texture()
    {
        WithSheet();
        var idle = Engine.Resources.Load<Sprite>("Units/Hero_Sheet/Idle_3")!;
        var walk = Engine.Resources.Load<Sprite>("Units/Hero_Sheet/Walk_1")!;
        var spark = Engine.Resources.Load<Sprite>("Units/Hero_Sheet/Spark")!;

        // Idle is the first row, so frame 3 starts at x = 3 x 64 = 192 and y = 0. Walk is the
        // second, so Walk_1 starts at (64, 64).
        Assert.Equal((new Rect(192, 0, 64, 64), new Vector2(0.5f, 0f), 64f), (idle.rect, idle.pivot, idle.pixelsPerUnit));
        Assert.Equal(new Rect(64, 64, 64, 64), walk.rect);
        Assert.Equal((new Rect(48, 128, 16, 16), new Vector2(0, 1)), (spark.rect, spark.pivot));
        // 64 pixels at 64 pixels per unit make one world unit.
        Assert.Equal(new Vector2(1, 1), idle.worldSize);
        // One texture for every sprite, the one the image loads as.
        var texture = Engine.Resources.Load<Texture>("Units/Hero_Frames");
        Assert.All(new[] { idle, walk, spark }, s => Assert.Same(texture, s.texture));
        // Loading the same path again gives the same instance, so sprites can be compared by
        // reference.
        Assert.Same(idle, Engine.Resources.Load<Sprite>("Units/Hero_Sheet/Idle_3"));
        Assert.True(Engine.Resources.Exists("Units/Hero_Sheet/Shadow", typeof(Sprite)));

        // Frames count from 0, so Idle with four frames ends at Idle_3. A missing frame and a
        // missing sheet both give null rather than an exception.
        Assert.Null(Engine.Resources.Load<Sprite>("Units/Hero_Sheet/Idle_4"));
        Assert.Null(Engine.Resources.Load<Sprite>("Units/Nowhere/Idle_0"));
        var sheet = Engine.Resources.Load<SpriteSheet>("Units/Hero_Sheet")!;
        Assert.Equal(new[] { "Hero_Sheet/Walk_0", "Hero_Sheet/Walk_1" }, sheet.Frames("Walk").Select(s => s.name));
        // Four Idle frames, two Walk frames and two slices.
        Assert.Equal(8, sheet.sprites.Count());
    }

    /// <summary>
    /// Five cells of 64 need 320 pixels, so Idle_4 starts at 256, just past the edge. The row
    /// without a frames attribute still produces Idle_0, which clashes with the slice of that name.
    /// A rectangle without height counts as lying outside.
    /// </summary>
    [Theory]
    [InlineData("<rows><item name=\"Idle\" frames=\"5\"/></rows>", "sprite 'Idle_4' (256 0 64 64) lies outside the 256x144 texture")]
    [InlineData("<slices><item name=\"Idle_0\" rect=\"0 0 8 8\"/></slices><rows><item name=\"Idle\"/></rows>", "sprite 'Idle_0' is named twice")]
    [InlineData("<slices><item name=\"Flat\" rect=\"0 0 8 0\"/></slices>", "sprite 'Flat' (0 0 8 0) lies outside")]
    [InlineData("<slices><item rect=\"0 0 8 8\"/></slices>", "sprite name '' must be non-empty")]
    [InlineData("<rows><item name=\"Idle\" frames=\"0\"/></rows>", "row 'Idle' has no frames")]
    public void A_sheet_that_cannot_be_cut_stops_the_load_naming_its_file(string body, string message)
    {
        // Rows are cut by cell size, so it is added for them; the cases with slices alone load
        // without one, which keeps each case down to a single mistake.
        var cell = body.Contains("<rows>") ? "<cellSize>64 64</cellSize>" : "";
        WithSheet($"<Settings format=\"2\" type=\"SpriteSheet\"><texture asset=\"Units/Hero_Frames\"/>{cell}{body}</Settings>");
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<SpriteSheet>("Units/Hero_Sheet"));
        Assert.EndsWith("Hero_Sheet.asset.xml", e.file);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_frame_track_plays_a_row_of_the_sheet_at_its_frame_rate_and_loops()
    {
        // The track gives a row and a frame rate in place of keys, and the clip has no duration,
        // so its length has to come from the row: 4 frames at 8 per second is 0.5 s.
        WithSheet().Write("Units/Hero_Idle.asset.xml", """
            <Settings format="2" type="AnimationClip">
              <loop>true</loop>
              <tracks>
                <item path="Body" component="SpriteRenderer" member="sprite" row="Idle" frameRate="8">
                  <sheet asset="Units/Hero_Sheet"/>
                </item>
              </tracks>
            </Settings>
            """).Write("Units/Hero_Controller.asset.xml", """
            <Settings format="2" type="AnimatorController">
              <layers>
                <item name="Base">
                  <states>
                    <item name="Idle">
                      <clip asset="Units/Hero_Idle"/>
                    </item>
                  </states>
                </item>
              </layers>
            </Settings>
            """).Write("Units/Hero.prefab.xml", """
            <Template format="2">
              <Component type="Animator">
                <controller asset="Units/Hero_Controller"/>
              </Component>
              <Object name="Body">
                <Component type="SpriteRenderer"/>
              </Object>
            </Template>
            """);

        var clip = Engine.Resources.Load<AnimationClip>("Units/Hero_Idle")!;
        Assert.Equal(0.5f, clip.length);
        var hero = EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("Units/Hero")!);
        var body = hero.transform.Find("Body")!.GetComponent<SpriteRenderer>()!;
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // One step of 0.125 s is exactly one frame at 8 per second, so the first step already
            // shows Idle_1, and the fourth, at 0.5 s, wraps to Idle_0.
            _content.host.Step(0.125f);
            seen.Add(body.sprite!.name);
        }
        // Each eighth of a second shows the next frame of the row, and after the fourth the first again.
        Assert.Equal(new[] { "Hero_Sheet/Idle_1", "Hero_Sheet/Idle_2", "Hero_Sheet/Idle_3", "Hero_Sheet/Idle_0", "Hero_Sheet/Idle_1", "Hero_Sheet/Idle_2" }, seen);
        Assert.Empty(_content.errors);
    }

    [Theory]
    [InlineData("row=\"Run\"", "sheet 'Hero_Sheet' has no row 'Run'")]
    [InlineData("row=\"Idle\" frameRate=\"0\"", "frameRate must be above 0")]
    [InlineData("row=\"Idle\" values=\"0:x\"", "keyed by more than one of curve, values and a sheet")]
    public void A_frame_track_that_cannot_play_stops_the_clip_load(string attributes, string message)
    {
        WithSheet().Write("Units/Bad_Clip.asset.xml", $"""
            <Settings format="2" type="AnimationClip"><tracks><item component="SpriteRenderer" member="sprite" {attributes}><sheet asset="Units/Hero_Sheet"/></item></tracks></Settings>
            """);
        // The clip load itself must fail, before any animator plays the track. In the third case
        // the sheet element and the values attribute both key the same track.
        var e = Assert.Throws<ContentException>(() => Engine.Resources.Load<AnimationClip>("Units/Bad_Clip"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Step_keys_name_sheet_sprites_by_sheet_path_and_sprite_name()
    {
        // Each key is a time, a colon and a sprite path, and the path is the sheet's path followed
        // by the sprite's name. The track has no path attribute, so it addresses the animator's
        // own object.
        WithSheet().Write("Units/Blink.asset.xml", """
            <Settings format="2" type="AnimationClip">
              <tracks>
                <item component="SpriteRenderer" member="sprite" values="0:Units/Hero_Sheet/Shadow 0.5:Units/Hero_Sheet/Spark"/>
              </tracks>
            </Settings>
            """);
        var o = new SceneObject("Blinker");
        var r = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            name = "c",
            layers = { new AnimatorLayer { name = "Base", states = { new AnimatorState { name = "A", clip = Engine.Resources.Load<AnimationClip>("Units/Blink") } } } },
        };
        // The animator is driven directly, without the host. An update of zero time still applies
        // the key at 0, and the next one reaches the key at 0.5 s exactly.
        animator.Update(0f);
        Assert.Equal("Hero_Sheet/Shadow", r.sprite!.name);
        animator.Update(0.5f);
        Assert.Equal("Hero_Sheet/Spark", r.sprite!.name);
    }
}
