/*
 * Runs the social requesters against a fake platform SDK and checks how each request ends. The
 * constructor puts the fake into the static FacebookSocialRequester.provider, catches log lines in
 * a list and sets up a Host that moves game time; Dispose undoes the static settings. A test makes
 * a requester component, calls Request, steps the host where time has to pass, and then reads
 * finish, error and result. The fake's init and login counters show how far a request got. Because
 * provider, log sink and network check are static, the class runs in the "engine" collection,
 * whose classes xUnit does not run in parallel with each other.
 */
using Engine;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>The social requesters over a fake platform SDK: the login's outcomes, the shared request, the kept identity.</summary>
[Collection("engine")]
public sealed class SocialRequesterTests : IDisposable
{
    private readonly Host _host;
    private readonly FakeSocialProvider _platform = new();
    private readonly List<(string text, LogType type)> _logs = new();

    public SocialRequesterTests()
    {
        _host = new Host();
        Log.sink = (text, type) => _logs.Add((text, type));
        AppUtility.Reset();
        AppUtility.networkCheck = () => true;
        FacebookSocialRequester.provider = _platform;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so the constructor and this method surround
    /// every one. The provider and the log sink are static and would otherwise carry this case's
    /// fake and its list into the next.
    /// </summary>
    public void Dispose()
    {
        FacebookSocialRequester.provider = null;
        AppUtility.Reset();
        SceneRoots.DestroyAll();
        Log.sink = null;
    }

    /// <summary>
    /// Each call makes a new scene object, so two requesters of one type are separate components;
    /// the test of the shared login relies on this.
    /// </summary>
    private static T Make<T>() where T : SocialRequester => new SceneObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void A_login_gives_the_platforms_user_and_its_token_as_proof_and_never_logs_the_token()
    {
        var request = Make<FacebookSocialRequester>().Request();

        // No host step lies between the request and this check: unless the fake holds its answers,
        // the login completes inside Request.
        Assert.True(request.finish);
        Assert.Null(request.error);
        var data = request.result!;
        Assert.Equal(("facebook", "1000001"), (data.platform, data.token));
        // The proof is judged by the user the platform finds for it, not by its text.
        Assert.Equal("1000001", _platform.Verify(data.proof));
        Assert.Equal((1, 1), (_platform.initCalls, _platform.loginCalls));
        // Neither the proof nor the user id may appear in a log line. The next check demands the
        // success line, so this one cannot pass merely because nothing was logged.
        Assert.DoesNotContain(_logs, l => l.text.Contains(data.proof) || l.text.Contains("1000001"));
        Assert.Contains(_logs, l => l.text.StartsWith("Facebook 授權成功：") && l.text.Contains("public_profile"));
        Assert.DoesNotContain(data.proof, data.ToString());
    }

    [Fact]
    public void A_second_request_gives_the_kept_identity_without_asking_the_platform()
    {
        var requester = Make<FacebookSocialRequester>();
        var first = requester.Request();
        _host.Step(0.1f);
        var second = requester.Request();
        Assert.True(second.finish);
        Assert.Same(first.result, second.result);
        Assert.Equal(1, _platform.loginCalls);
    }

    /// <summary>
    /// The first column only labels the case. An SDK error comes through unchanged as the request's
    /// error, while the other outcomes each get a fixed name.
    /// </summary>
    public static TheoryData<string, SocialLoginResult?, string> FailedLogins => new()
    {
        { "no result", null, "FacebookNullResult" },
        { "an SDK error", new SocialLoginResult("OAuthException", false, "{}", null), "OAuthException" },
        { "cancelled", new SocialLoginResult(null, true, "{}", null), "FacebookUserCanceled" },
        { "an empty result", new SocialLoginResult(null, false, "", null), "FacebookEmptyResult" },
        { "nobody logged in", new SocialLoginResult(null, false, "{}", null), "FacebookLoginFailed" },
    };

    [Theory]
    [MemberData(nameof(FailedLogins))]
    public void A_login_that_is_no_login_fails_with_its_reason_and_keeps_nothing(string kind, SocialLoginResult? result, string error)
    {
        _platform.user = null;
        _platform.nextResult = result;
        var requester = Make<FacebookSocialRequester>();
        var request = requester.Request();

        Assert.Equal((true, error), (request.finish, request.error));
        Assert.Contains(_logs, l => l == ($"Facebook 授權失敗：{error}", LogType.Warning));
        // The same requester is asked again with a user present. The count of 2 is the failed
        // login plus the new one; had the failure been kept, it would still be 1.
        _platform.user = "1000001";
        _host.Step(0.1f);
        Assert.Null(requester.Request().error);
        Assert.Equal(2, _platform.loginCalls);
    }

    [Fact]
    public void Without_network_or_a_working_sdk_the_request_fails_before_any_login()
    {
        AppUtility.networkCheck = () => false;
        Assert.Equal("FacebookNeedNetwork", Make<FacebookSocialRequester>().Request().error);
        Assert.Equal(0, _platform.initCalls);

        AppUtility.networkCheck = () => true;
        _platform.initWorks = false;
        Assert.Equal("FacebookInitFailed", Make<FacebookSocialRequester>().Request().error);
        // The single init call belongs to the second request, since the one without network
        // stopped before init.
        Assert.Equal((1, 0), (_platform.initCalls, _platform.loginCalls));
    }

    [Fact]
    public void Requests_made_while_a_login_is_open_share_it()
    {
        _platform.holdAnswers = true;
        var one = Make<FacebookSocialRequester>().Request();
        var two = Make<FacebookSocialRequester>().Request();
        _host.Step(0.1f);
        // With answers held, nothing completes until Answer is called. The two calls match the one
        // init and the one login counted below.
        _platform.Answer();
        _platform.Answer();

        Assert.Equal(1, _platform.initCalls);
        Assert.Equal(1, _platform.loginCalls);
        Assert.True(one.finish && two.finish);
        Assert.Same(one.result, two.result);
    }

    [Fact]
    public void A_login_screen_never_closed_ends_the_request_after_its_time_out()
    {
        _platform.holdAnswers = true;
        var requester = Make<FacebookSocialRequester>();
        requester.requestTimeout = 60f;
        var request = requester.Request();
        // The two runs bracket the 60 second limit: still open at 59, ended by 61. The margin of a
        // second on each side keeps the test independent of the exact frame of the time-out.
        _host.Run(59f, 0.25f);
        Assert.False(request.finish);
        _host.Run(2f, 0.25f);
        Assert.Equal((true, "NetworkTimeout"), (request.finish, request.error));
    }

    [Theory]
    [InlineData(typeof(GoogleSocialRequester))]
    [InlineData(typeof(FacebookSocialRequester))]
    public void An_unavailable_platform_says_so_at_start_and_refuses_every_request(Type type)
    {
        // A build without the Facebook SDK has no provider.
        FacebookSocialRequester.provider = null;
        // The type arrives as a theory argument, so the component is added by Type and not through
        // the generic Make.
        var requester = (SocialRequester)new SceneObject("Requester").AddComponent(type);
        var raised = 0;
        // The listener must be in place before the first step, because the event is raised when
        // the component starts.
        requester.onUnavailable.AddListener(() => raised++);
        _host.Step(0.1f);

        Assert.Equal(1, raised);
        var request = requester.Request();
        Assert.Equal((true, "SocialPlatformUnavailable"), (request.finish, request.error));
        Assert.Equal(0, _platform.loginCalls);
    }

    [Fact]
    public void An_available_platform_raises_nothing_at_start()
    {
        var requester = Make<FacebookSocialRequester>();
        var raised = 0;
        requester.onUnavailable.AddListener(() => raised++);
        _host.Step(0.1f);
        Assert.Equal(0, raised);
    }
}
