/*
 * Covers AppUtility, which keeps the screen awake, fixes the deployment platform name and handles
 * quitting, along with the components that set or check a platform. These settings are static, so
 * the constructor and Dispose both call Reset and each test begins without a chosen platform or
 * pending conditions. Time moves only when a test steps its Host, and log lines are collected for
 * the tests that check messages or exceptions caught by the engine.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests.Framework.Core;

[Collection("engine")]
public sealed class AppUtilityTests : IDisposable
{
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate that was added; a new
    /// lambda would not match and the old one would stay attached.
    /// </summary>
    private readonly LogCallback _onLog;
    private readonly Host _host;
    private readonly List<string> _log = new();
    /// <summary>
    /// Read before the constructor body and before any test changes it, so Dispose can put back the
    /// real value.
    /// </summary>
    private readonly string _runtimePlatform = Application.platform;

    public AppUtilityTests()
    {
        Log.sink = null;
        _host = new Host();
        AppUtility.Reset();
        _onLog = (text, _, _) => _log.Add(text);
        Log.messageReceived += _onLog;
    }

    public void Dispose()
    {
        Log.messageReceived -= _onLog;
        AppUtility.Reset();
        Application.platform = _runtimePlatform;
    }

    // Two pending jobs end at 1.2 s and 2.3 s of unscaled time; frames are 0.25 unscaled seconds.
    // The check runs once a second of game time, so the screen may sleep again only at the
    // first check after both ended, and never while game time stands still.
    [Theory]
    [InlineData(1f, 0, false)]
    [InlineData(1f, 8, false)]
    [InlineData(1f, 11, false)]
    [InlineData(1f, 12, true)]
    [InlineData(2f, 9, false)]
    [InlineData(2f, 10, true)]
    [InlineData(0f, 40, false)]
    public void The_screen_stays_awake_until_every_condition_holds(float timeScale, int frames, bool sleepAllowed)
    {
        Time.timeScale = timeScale;
        AppUtility.DontSleep(() => Time.unscaledTime >= 1.2f);
        AppUtility.DontSleep(() => Time.unscaledTime >= 2.3f);
        // At time scale 1 the checks fall on 1, 2 and 3 s. Eight frames reach 2.0 s, where only
        // the first job is over; the second ends at 2.3 s, so the release waits for the check at
        // frame 12. At scale 2 a check comes every 0.5 s of unscaled time: frame 8 is too early
        // and frame 10, at 2.5 s, releases. At scale 0 even 40 frames bring no check.
        for (var i = 0; i < frames; i++) _host.Step(0.25f);
        Assert.Equal(sleepAllowed, Screen.sleepAllowed);
    }

    [Fact]
    public void A_condition_already_met_releases_the_screen_at_once_and_a_later_one_checks_again()
    {
        // Set to false first, so that the true below must come from DontSleep itself.
        Screen.sleepAllowed = false;
        AppUtility.DontSleep(() => true);
        Assert.True(Screen.sleepAllowed);
        // A condition met at the call needs no waiting, so no routine may be left running for it.
        Assert.Equal(0, Routines.count);

        var done = false;
        AppUtility.DontSleep(() => done);
        Assert.False(Screen.sleepAllowed);
        done = true;
        // 1.1 s in steps of 0.25 s is enough to reach the next check, which comes after one
        // second.
        _host.Run(1.1f, 0.25f);
        Assert.True(Screen.sleepAllowed);
    }

    [Theory]
    [InlineData("new host")]
    [InlineData("failing condition")]
    public void A_check_that_died_drops_its_leftovers_and_the_next_condition_starts_a_new_one(string death)
    {
        var host = _host;
        // The check can die in two ways: its host is replaced, or a condition throws inside it.
        // The exception does not reach the caller of DontSleep.
        if (death == "new host")
        {
            AppUtility.DontSleep(() => false);
            host = new Host();
        }
        else AppUtility.DontSleep(() => throw new InvalidOperationException("broken"));

        var done = false;
        AppUtility.DontSleep(() => done);
        Assert.False(Screen.sleepAllowed);
        // The condition left over from the dead check would never hold, so the screen can be
        // released only if it was dropped.
        done = true;
        host.Run(1.1f, 0.25f);
        Assert.True(Screen.sleepAllowed);
    }

    [Fact]
    public void Without_a_condition_the_screen_never_sleeps_again()
    {
        var done = false;
        AppUtility.DontSleep(() => done);
        // The call without a condition is final: it ends the check already waiting and also
        // overrules later conditions, even one that is met at once.
        AppUtility.DontSleep();
        AppUtility.DontSleep(() => true);
        done = true;
        _host.Run(3f, 0.25f);
        Assert.False(Screen.sleepAllowed);
        Assert.Equal(0, Routines.count);
    }

    [Fact]
    public void Reading_the_platform_fixes_it_as_Android()
    {
        // Merely reading the name settles it, so that nothing which has already acted on it can
        // see it change; a set afterwards throws and leaves the value as it was.
        Assert.Equal("Android", AppUtility.platform);
        var e = Assert.Throws<InvalidOperationException>(() => AppUtility.platform = "iOS");
        Assert.Equal("佈署平台名已開始使用，不可變更！", e.Message);
        Assert.Equal("Android", AppUtility.platform);
    }

    [Theory]
    [InlineData("iOS", "iOS")]
    [InlineData("", "Android")]
    [InlineData(null, "Android")]
    public void Setting_the_platform_is_allowed_once(string? name, string expected)
    {
        // Null and the empty string fall back to Android but still use up the single permitted
        // set, as the last assertion shows.
        AppUtility.platform = name!;
        Assert.Equal(expected, AppUtility.platform);
        Assert.Contains("佈署平台名設為：" + expected, _log);
        Assert.Throws<InvalidOperationException>(() => AppUtility.platform = "iOSFree");
    }

    [Fact]
    public void A_setter_fixes_the_platform_before_a_checker_listing_it_fires()
    {
        var fired = 0;
        var obj = new SceneObject("platform");
        // Kept inactive so that the setter receives its value before it starts, and so that it
        // starts after the checker exists.
        obj.SetActive(false);
        obj.AddComponent<AppPlatformSetter>().platform = AppPlatform.iOSFree;
        var checker = new SceneObject("checker").AddComponent<AppPlatformChecker>();
        checker.platforms = new() { AppPlatform.iOSFree };
        checker.onChecked.AddListener(() => fired++);
        // The checker was created first, yet it must see iOSFree. This works because it reads the
        // platform in a later frame and not when it is added.
        obj.SetActive(true);
        _host.Run(0.5f, 0.25f);
        Assert.Equal("iOSFree", AppUtility.platform);
        // Two frames have run, so a count of 1 also shows that the checker does not fire again in
        // the second.
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData("Android", false)]
    [InlineData("iOS", true)]
    [InlineData("ios", true)]
    [InlineData("iOSFree", true)]
    [InlineData("None", true)]
    public void An_excluding_checker_fires_on_every_platform_but_the_listed(string platform, bool fires)
    {
        AppUtility.platform = platform;
        var fired = false;
        var checker = new SceneObject("checker").AddComponent<AppPlatformChecker>();
        // The list is left at its default, and the rows show that Android is on it. "ios" firing
        // shows that letter case is ignored when the name is matched to AppPlatform, since an
        // unmatched name fails instead, as the next test checks.
        checker.include = false;
        checker.onChecked.AddListener(() => fired = true);
        _host.Step(0.1f);
        Assert.Equal(fires, fired);
    }

    [Fact]
    public void A_checker_on_an_unknown_platform_name_fails_without_firing()
    {
        AppUtility.platform = "Switch";
        var fired = false;
        new SceneObject("checker").AddComponent<AppPlatformChecker>().onChecked.AddListener(() => fired = true);
        // The exception is thrown while the frame runs; the engine logs it and Step returns
        // normally.
        _host.Step(0.1f);
        Assert.False(fired);
        Assert.Contains(_log, line => line.StartsWith("ArgumentException"));
    }

    [Fact]
    public void A_checker_runs_the_calls_stored_in_its_template()
    {
        using var assets = new TempAssets().Write("Checker.prefab.xml", """
            <Template format="2">
              <Component type="AppPlatformChecker">
                <onChecked><call target="Shown" method="SetActive" argument="true"/></onChecked>
              </Component>
              <Object name="Shown" active="false"/>
            </Template>
            """);
        var template = Engine.Resources.Load<SceneObject>("Checker")!;
        // No platform was set, so the checker reads Android, which its default list includes. The
        // stored call has to reach the child of this copy, which starts inactive.
        var checker = EngineObject.Instantiate(template);
        _host.Step(0.1f);
        Assert.True(checker.transform.Find("Shown")!.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("WindowsEditor", true, true)]
    [InlineData("Linux", true, false)]
    [InlineData("Linux", false, true)]
    public void A_runtime_checker_tests_the_running_platform(string running, bool include, bool fires)
    {
        Application.platform = running;
        var fired = false;
        var checker = new SceneObject("checker").AddComponent<RuntimePlatformChecker>();
        // Here too the default list is used: WindowsEditor is on it and Linux is not, and include
        // set to false turns the answer round.
        checker.include = include;
        checker.onChecked.AddListener(() => fired = true);
        _host.Step(0.1f);
        Assert.Equal(fires, fired);
    }

    [Fact]
    public void Quit_raises_its_events_around_the_engine_request()
    {
        var order = new List<string>();
        // The handlers are held in variables because the events are static and the finally block
        // has to remove exactly these delegates.
        Action quitting = () => order.Add("quit"), before = () => order.Add("before"), after = () => order.Add("after");
        AppUtility.onBeforeQuit += before;
        AppUtility.onAfterQuit += after;
        Application.quitting += quitting;
        try { AppUtility.Quit(); }
        finally
        {
            Application.quitting -= quitting;
            AppUtility.onBeforeQuit -= before;
            AppUtility.onAfterQuit -= after;
        }
        // The engine raises quitting during the request, so its entry lands between the two events
        // of AppUtility.
        Assert.Equal(new[] { "before", "quit", "after" }, order);
        Assert.True(Application.quitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Network_reachability_comes_from_the_check(bool reachable)
    {
        AppUtility.networkCheck = () => reachable;
        Assert.Equal(reachable, AppUtility.networkEnabled);
    }
}
