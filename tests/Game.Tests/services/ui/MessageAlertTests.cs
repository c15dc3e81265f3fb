/*
 * Tests MessageAlert, which shows notices one after another on its own InformationPanel. The first
 * notice appears at once; those that follow wait until the current one has stood for its interval
 * in game time. The constructor creates the alert from its prefab and steps one frame, after which
 * the panel is hidden. Tests then call Show, ShowRole or ShowItem, let the host run and read the
 * panel's first text and image. A scene switch empties the queue.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Services.Ui;

[Collection("engine")]
public sealed class MessageAlertTests : UiServiceFixture
{
    private readonly MessageAlert _alert;

    public MessageAlertTests()
    {
        _alert = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("MessageAlert")!).GetComponent<MessageAlert>()!;
        host.Step(0.1f);
    }

    private string Shown => _alert.GetComponent<InformationPanel>()!.textFields[0]!.text;

    private Image Icon => _alert.GetComponent<InformationPanel>()!.imageFields[0]!;

    [Fact]
    public void The_panel_is_hidden_until_the_first_notice()
    {
        Assert.False(_alert.sceneObject.activeSelf);
        _alert.Show([() => "a"]);
        Assert.True(_alert.sceneObject.activeSelf);
        Assert.Equal("a", Shown);
    }

    /// <summary>
    /// The interval is three seconds of game time. At scale 2, 1.45 real seconds make 2.9 game
    /// seconds, so the first notice still stands; 0.2 more make 3.3 and the second one shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.9f)]
    [InlineData(2f, 1.45f)]
    public void Each_notice_stands_for_the_interval_in_game_time(float timeScale, float realSecondsBefore)
    {
        Time.timeScale = timeScale;
        _alert.Show([() => "first"]);
        _alert.Show([() => "second"]);
        Assert.Equal("first", Shown);

        host.Run(realSecondsBefore, 0.05f);
        Assert.Equal("first", Shown);
        host.Run(0.2f, 0.05f);
        Assert.Equal("second", Shown);
        // The notice on display is no longer counted as waiting.
        Assert.Equal(0, _alert.waiting);
    }

    [Fact]
    public void A_notice_after_the_last_one_shows_at_once_and_the_last_one_stays()
    {
        _alert.Show([() => "first"]);
        // Four seconds exceed the interval, but with nothing queued the panel keeps its last text
        // and stays visible.
        host.Run(4f, 0.1f);
        Assert.Equal("first", Shown);
        Assert.True(_alert.sceneObject.activeSelf);

        _alert.Show([() => "again"]);
        Assert.Equal("again", Shown);
    }

    [Fact]
    public void A_scene_switch_hides_the_panel_and_drops_waiting_notices()
    {
        Scenes.Register("Next", _ => new SceneObject("next"));
        _alert.Show([() => "first"]);
        _alert.Show([() => "second"]);
        // Keeps the alert alive through the switch, so its state can still be read in the next
        // scene.
        DontDestroyHolder.Add(_alert.sceneObject);

        SceneSwitcher.Goto("Next");
        host.Step(0.1f);

        Assert.False(_alert.sceneObject.activeSelf);
        Assert.Equal(0, _alert.waiting);
        // Only the object is hidden; the old text remains in the field until the next notice.
        Assert.Equal("first", Shown);
    }

    [Fact]
    public void A_notice_dropped_during_a_switch_does_not_block_the_notices_after_it()
    {
        Scenes.Register("Next", _ => new SceneObject("next"));
        DontDestroyHolder.Add(_alert.sceneObject);
        SceneSwitcher.Goto("Next");
        // A notice given while the switch is running is discarded. If it still occupied the
        // interval, "after" would be queued and not shown at once.
        _alert.Show([() => "during"]);
        Assert.False(_alert.sceneObject.activeSelf);

        host.RunUntil(() => !SceneSwitcher.going);
        _alert.Show([() => "after"]);
        Assert.True(_alert.sceneObject.activeSelf);
        Assert.Equal("after", Shown);
    }

    [Theory]
    [InlineData(true, "Aldren joined the company.")]
    [InlineData(false, "Aldren left the company.")]
    public void Party_notices_name_the_role_with_its_portrait(bool come, string text)
    {
        _alert.ShowRole("Aldren", come);
        Assert.Equal(text, Shown);
        Assert.Equal("Portrait_Aldren", Icon.sprite!.name);
    }

    [Fact]
    public void An_unknown_role_fails_before_anything_is_queued()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _alert.ShowRole("Nobody", true));
        Assert.Equal("角色資料不存在或不完整：Nobody", error.Message);
        // The panel is still hidden, so the role is looked up before any notice is shown.
        Assert.False(_alert.sceneObject.activeSelf);
    }

    [Fact]
    public void An_item_notice_follows_the_language_and_gives_the_item_to_the_item_views()
    {
        // The alert is still hidden at this point, so the search has to include inactive children.
        var rank = _alert.GetComponentInChildren<ItemFieldElement>(true)!.GetComponent<Image>()!;
        _alert.ShowItem(Item());
        Assert.Equal("Obtained Ford-iron Sword.", Shown);
        Assert.Equal("Icon_W_FordIronSword_00", Icon.sprite!.name);
        Assert.Same(ResourceLib.cache.itemRankIcons[3], rank.sprite);

        Language.current = LanguageType.TW;
        Assert.Equal("獲得了 渡口鐵劍。", Shown);

        // Waits out the interval so that the plain notice shows at once. It carries no item, so
        // the rank icon of the sword must give way to the blank image.
        host.Run(3.1f, 0.1f);
        _alert.Show([() => "plain"]);
        Assert.Same(ResourceLib.cache.blankImage, rank.sprite);
    }

    [Fact]
    public void The_rules_hook_reaches_the_scene_alert()
    {
        // The static hook gets no reference to the alert and has to reach the one living in the
        // scene.
        MessageAlertHook.ShowRole("Mirelle", true);
        Assert.Equal("Mirelle joined the company.", Shown);
    }
}
