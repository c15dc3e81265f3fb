/*
 * Checks that a SheetSprite lets several units share the same animation clips while each shows
 * frames from its own sheet. Unit writes a picture, a sheet, the shared clips and controller and a
 * prefab into temporary content, then instantiates the prefab. The clips set a row name and a
 * frame number on the Body child, and SheetSprite turns these into a sprite on the SpriteRenderer
 * beside it. The tests advance the content's host and read the result through Shown.
 */
using Engine.Tests.Content;
using Xunit;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public sealed class SheetSpriteTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// With 32 x 32 cells, the 96 x 64 picture that Unit writes has three columns and two rows,
    /// enough for Idle with two frames and Attack with three.
    /// </summary>
    private static string Sheet(string name) => $"""
        <Settings format="2" type="SpriteSheet">
          <texture asset="Units/{name}_Frames"/>
          <cellSize>32 32</cellSize>
          <rows>
            <item name="Idle" frames="2"/>
            <item name="Attack" frames="3"/>
          </rows>
        </Settings>
        """;

    // One controller and one pair of clips for every unit: a looping idle, and an attack on a trigger
    // whose last frame is keyed past the row's end.
    private SceneObject Unit(string look)
    {
        // The picture, sheet and prefab are named after the look. The clips and controller have
        // fixed paths, so a second unit writes them again with the same text and both units play
        // the same ones.
        _content.WritePng($"Units/{look}_Frames.png", 96, 64).Write($"Units/{look}_Sheet.asset.xml", Sheet(look));
        _content.Write("Units/Idle.asset.xml", """
            <Settings format="2" type="AnimationClip">
              <duration>0.5</duration>
              <loop>true</loop>
              <tracks>
                <item path="Body" component="SheetSprite" member="row" values="0:Idle"/>
                <item path="Body" component="SheetSprite" member="frame" values="0:0 0.25:1"/>
              </tracks>
            </Settings>
            """).Write("Units/Attack.asset.xml", """
            <Settings format="2" type="AnimationClip">
              <duration>1</duration>
              <tracks>
                <item path="Body" component="SheetSprite" member="row" values="0:Attack"/>
                <item path="Body" component="SheetSprite" member="frame" values="0:0 0.25:1 0.5:7"/>
              </tracks>
            </Settings>
            """).Write("Units/Controller.asset.xml", """
            <Settings format="2" type="AnimatorController">
              <parameters>
                <item name="Attack" type="Trigger"/>
              </parameters>
              <layers>
                <item name="Base">
                  <states>
                    <item name="Stand">
                      <clip asset="Units/Idle"/>
                      <transitions>
                        <item destination="Strike">
                          <conditions>
                            <item parameter="Attack"/>
                          </conditions>
                        </item>
                      </transitions>
                    </item>
                    <item name="Strike">
                      <clip asset="Units/Attack"/>
                    </item>
                  </states>
                </item>
              </layers>
            </Settings>
            """).Write($"Units/{look}.prefab.xml", $"""
            <Template format="2">
              <Component type="Animator">
                <controller asset="Units/Controller"/>
              </Component>
              <Object name="Body">
                <Component type="SpriteRenderer"/>
                <Component type="SheetSprite">
                  <sheet asset="Units/{look}_Sheet"/>
                  <row>Idle</row>
                </Component>
              </Object>
            </Template>
            """);
        return EngineObject.Instantiate(Engine.Resources.Load<SceneObject>("Units/" + look)!);
    }

    /// <summary>
    /// A sprite's name is made of sheet, row and frame, as in "Hero_Sheet/Idle_0", so one string
    /// tells which sheet was used and which cell is showing.
    /// </summary>
    private static string Shown(SceneObject unit) => unit.transform.Find("Body")!.GetComponent<SpriteRenderer>()!.sprite!.name;

    [Fact]
    public void Shared_clips_play_each_units_own_sheet_row_by_row()
    {
        var hero = Unit("Hero");
        var wolf = Unit("Wolf");
        // No step has run yet: the prefab's row and the starting frame 0 already give a sprite.
        Assert.Equal(("Hero_Sheet/Idle_0", "Wolf_Sheet/Idle_0"), (Shown(hero), Shown(wolf)));

        var seen = new List<(string, string)>();
        for (var i = 0; i < 3; i++)
        {
            // Idle changes frame at 0.25 s and loops at 0.5 s, so steps of 0.25 s show frames 1, 0
            // and 1.
            _content.host.Step(0.25f);
            seen.Add((Shown(hero), Shown(wolf)));
        }
        Assert.Equal([("Hero_Sheet/Idle_1", "Wolf_Sheet/Idle_1"), ("Hero_Sheet/Idle_0", "Wolf_Sheet/Idle_0"), ("Hero_Sheet/Idle_1", "Wolf_Sheet/Idle_1")], seen);

        // The next step enters Strike at its start and shows Attack_0. The following ones reach
        // 0.25, 0.5 and 0.75 s, where the key of 7 is held to frame 2, the last of three.
        wolf.GetComponent<Animator>()!.SetTrigger("Attack");
        var strike = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            _content.host.Step(0.25f);
            strike.Add(Shown(wolf));
        }
        // A frame keyed past the row's end holds the row's last frame; the hero keeps breathing.
        Assert.Equal(["Wolf_Sheet/Attack_0", "Wolf_Sheet/Attack_1", "Wolf_Sheet/Attack_2", "Wolf_Sheet/Attack_2"], strike);
        // Seven steps make 1.75 s, which is 0.25 s into the hero's loop, so frame 1 is due; the
        // trigger set on the wolf did not reach it.
        Assert.Equal("Hero_Sheet/Idle_1", Shown(hero));
        Assert.Empty(_content.errors);
    }

    [Fact]
    public void A_row_the_sheet_lacks_is_reported_once_and_the_last_frame_stays()
    {
        var hero = Unit("Hero");
        var body = hero.transform.Find("Body")!.GetComponent<SheetSprite>()!;

        // Both assignments ask for a sprite from a row that does not exist, so a report on each
        // would give two errors. No step is run, which means the error comes from the assignments
        // themselves.
        body.row = "Swim";
        body.frame = 1;

        Assert.Equal("Hero_Sheet/Idle_0", Shown(hero));
        var error = Assert.Single(_content.errors);
        Assert.Contains("'Hero_Sheet' has no row 'Swim'", error);
    }
}
