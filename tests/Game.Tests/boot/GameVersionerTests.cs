/*
 * Checks GameVersioner from its bare version compare up to the whole published-minimum check.
 * Static Compare and the per-platform Choose are called directly, while RequireVersion and
 * CheckAppVersion run on a headless host whose frames the tests step by hand. The app version, the
 * URL opener and the platform are process-wide, so the constructor swaps the opener for a
 * recording list and Dispose puts the old state back. A local HTTP server plays the published
 * address, answering, failing or hanging.
 */
using Engine;
using Game.Tests.Framework.Tasks;
using Muro;
using TestSupport;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The app version check: the compare, the record chosen per platform, the update message loop and the published minimum.</summary>
[Collection("engine")]
public sealed class GameVersionerTests : IDisposable
{
    private readonly Host _host;
    /// <summary>
    /// Field initializers run before the constructor body, so this and the opener below hold the
    /// values from before the test changed anything.
    /// </summary>
    private readonly string _version = Engine.Application.version;
    private readonly Action<string> _opener = Engine.Application.urlOpener;
    private readonly List<string> _opened = new();

    public GameVersionerTests()
    {
        SceneRoots.DestroyAll();
        _host = ShippedContent.NewHost();
        Engine.Application.urlOpener = _opened.Add;
    }

    public void Dispose()
    {
        SceneRoots.DestroyAll();
        Engine.Application.version = _version;
        Engine.Application.urlOpener = _opener;
        // The platform test sets AppUtility.platform and leaves its cleanup to this call.
        AppUtility.Reset();
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9. A missing part is not zero: 1.2 ranks below
    /// 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2", "1.2.0", -1)]
    [InlineData("1.2.0", "1.2", 1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.2.3.4", "1.2.3.5", -1)]
    [InlineData("2.0", "1.99.99.99", 1)]
    [InlineData("0.9.12", "1.0", -1)]
    public void Versions_compare_part_by_part_a_missing_part_below_any(string app, string min, int sign)
    {
        // Only the sign is compared, so Compare may return any magnitude.
        Assert.Equal(sign, Math.Sign(GameVersioner.Compare(app, min)));
    }

    /// <summary>
    /// The refused texts have too few parts, too many, a negative part, a letter, an empty part,
    /// nothing at all, or a leading space. Each goes in as the minimum, beside a valid app version.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.-2")]
    [InlineData("1.2b")]
    [InlineData("1..2")]
    [InlineData("")]
    [InlineData(" 1.2")]
    public void A_text_that_is_no_version_is_refused(string text)
    {
        // Assert.Throws wants exactly ArgumentException; a FormatException from number parsing
        // would fail the test.
        Assert.Throws<ArgumentException>(() => GameVersioner.Compare("1.0", text));
    }

    private static GameVersioner Versioner(params (AppPlatform platform, string version, string update)[] checkers)
    {
        var versioner = new SceneObject("Versioner").AddComponent<GameVersioner>();
        versioner.checkers = checkers.Select(c => new GameVersioner.Checker { platform = c.platform, versionUrl = c.version, updateUrl = c.update }).ToList();
        return versioner;
    }

    /// <summary>
    /// iOS has its own version address but an empty update address, so its update falls back to the
    /// None record. iOSFree has no record and takes both from None.
    /// </summary>
    [Theory]
    [InlineData("Android", "android-v", "android-u")]
    [InlineData("iOS", "ios-v", "any-u")]
    [InlineData("iOSFree", "any-v", "any-u")]
    public void The_platform_s_record_wins_wherever_it_stands_and_any_platform_fills_in(string platform, string version, string update)
    {
        AppUtility.platform = platform;
        // The None record stands first on purpose: a search that took the first fitting record
        // would return it for Android too.
        var versioner = Versioner((AppPlatform.None, "any-v", "any-u"), (AppPlatform.iOS, "ios-v", ""), (AppPlatform.Android, "android-v", "android-u"));
        Assert.Equal(version, versioner.Choose(c => c.versionUrl)!.versionUrl);
        Assert.Equal(update, versioner.Choose(c => c.updateUrl)!.updateUrl);
    }

    [Fact]
    public void Without_any_address_the_check_passes_at_once()
    {
        // No frame is stepped, so the task has to be finished when the call returns.
        var task = new SceneObject("Versioner").AddComponent<GameVersioner>().CheckAppVersion();
        Assert.True(task.finish);
        Assert.Null(task.error);
        Assert.True(task.result);
    }

    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage").Select(p => p.textFields[0]!.text).ToArray();

    /// <summary>
    /// Press and release each get two frames, enough for the open message to close and the next one
    /// to appear before the caller looks.
    /// </summary>
    private void Touch()
    {
        _host.PressKey(Key.Space);
        _host.Step(0.02f);
        _host.Step(0.02f);
        _host.ReleaseKey(Key.Space);
        _host.Step(0.02f);
        _host.Step(0.02f);
    }

    [Fact]
    public void An_old_app_gets_the_update_message_back_and_the_update_page_at_every_close()
    {
        Engine.Application.version = "1.2";
        var versioner = Versioner((AppPlatform.None, "", "https://example.com/update"));
        Assert.True(versioner.RequireVersion("1.2"));
        // An empty minimum means no requirement, although Compare refuses an empty text, so
        // RequireVersion has to treat it apart.
        Assert.True(versioner.RequireVersion(""));
        Assert.Empty(Messages());

        Assert.False(versioner.RequireVersion("1.2.0"));
        _host.Step(0.02f);
        Assert.Equal(["A new version of the game is available. Please update to continue."], Messages());
        // Showing the message opens nothing; the page opens on the close, once per close, and a
        // single new message takes the old one's place.
        Assert.Empty(_opened);
        for (var close = 1; close <= 3; close++)
        {
            Touch();
            Assert.Single(Messages());
            Assert.Equal(Enumerable.Repeat("https://example.com/update", close), _opened);
        }
    }

    /// <summary>
    /// The trailing newline of the first body must not spoil the compare. A higher minimum gives
    /// result false without an error, while an unreadable body or a failed status gives an error.
    /// </summary>
    [Theory]
    [InlineData(200, "1.4.0\n", true, null)]
    [InlineData(200, "1.5", false, null)]
    [InlineData(200, "soon", null, "版本格式不正確：soon")]
    [InlineData(500, "down", null, "HTTP")]
    public void The_published_minimum_decides_and_a_bad_answer_is_an_error(int status, string body, bool? passes, string? error)
    {
        Engine.Application.version = "1.4.0";
        using var server = new LocalHttpServer().Answer("/min", status, body);
        var versioner = Versioner((AppPlatform.None, server.Url("/min"), ""));
        var task = versioner.CheckAppVersion();
        // The short sleep gives the server real time to answer, as stepped frames alone pass
        // faster than the clock.
        Assert.True(_host.RunUntil(() => { Thread.Sleep(1); return task.finish; }, 2000, 0.02f), "the check did not end");
        if (error == null)
        {
            Assert.Null(task.error);
            Assert.Equal(passes, task.result);
        }
        else Assert.Contains(error, task.error);
    }

    [Fact]
    public void A_version_address_that_never_answers_ends_with_a_time_out()
    {
        using var server = new LocalHttpServer().Hang("/min");
        var versioner = Versioner((AppPlatform.None, server.Url("/min"), ""));
        // The limit is shortened before the check starts, so the hanging address ends it well
        // within the run.
        versioner.timeout = 0.2f;
        var task = versioner.CheckAppVersion();
        Assert.True(_host.RunUntil(() => { Thread.Sleep(5); return task.finish; }, 2000, 0.02f), "the check did not end");
        Assert.Equal(WwwAsyncTask<bool>.TimeoutError, task.error);
    }
}
