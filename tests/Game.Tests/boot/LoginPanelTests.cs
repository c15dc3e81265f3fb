/*
 * Plays the shipped login panel from its first page to a logged-in account, through simulated taps
 * and keys. Open builds the global manager, loads the Login scene and keeps the panel; Tap, TypeId
 * and Touch then feed input to the host and step frames so the panel can react. Outcomes are read
 * from the panel's own objects, the open messages, AccountManager and the offline client. A test
 * that wants a platform SDK sets the static Facebook provider before Open. Saved data goes to a
 * temporary folder that Dispose deletes.
 */
using Engine;
using Muro;
using Muro.Social;
using Xunit;

namespace Game.Tests.Boot;

/// <summary>
/// The shipped login panel "UI_Login" in the Login scene, headless on the shipped content with the
/// shipped account manager (the offline client), played by taps and typing.
/// </summary>
[Collection("engine")]
public sealed class LoginPanelTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly string _previousData = Engine.Application.persistentDataPath;
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and no accounts carry
    /// over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sorvenhallow-login-" + Guid.NewGuid().ToString("N"));
    private readonly Host _host;
    private readonly FakeSocialProvider _platform = new();
    private DummyClient _client = null!;

    public LoginPanelTests()
    {
        SceneRoots.DestroyAll();
        _host = ShippedContent.NewHost();
        Engine.Application.persistentDataPath = _data;
        // The network is reported as present, so the outcome does not depend on the machine's
        // connection.
        AppUtility.networkCheck = () => true;
    }

    public void Dispose()
    {
        // The provider is static: left set, it would make the Facebook button appear in the test
        // that expects none.
        FacebookSocialRequester.provider = null;
        SceneRoots.DestroyAll();
        AppUtility.Reset();
        Engine.Application.persistentDataPath = _previousData;
        // A test that wrote nothing leaves no folder, and deleting a missing directory would
        // throw.
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    private void Open()
    {
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("GameManager")!);
        // The manager is held across scene loads, since loading Login next would otherwise take it
        // away with the old scene.
        DontDestroyHolder.Add(global);
        // This fails at once if the shipped manager runs on anything but the offline client, which
        // later steps use to register and search accounts.
        _client = Assert.IsType<DummyClient>(AccountManager.instance!.client);
        Scenes.LoadSceneNow("Login");
        _panel = SceneObject.Find("UI_Login")!;
        Steps(2);
    }

    private void Steps(int count)
    {
        for (var i = 0; i < count; i++) _host.Step(Frame);
    }

    /// <summary>
    /// Kept from Open, because tests still read the panel's active state after it has closed
    /// itself.
    /// </summary>
    private SceneObject _panel = null!;

    private SceneObject Panel => _panel;

    /// <summary>
    /// Hidden children are found too, which the checks for shown being false rely on. A wrong path
    /// throws with its name instead of a bare null error.
    /// </summary>
    private Transform Find(string path) => Panel.transform.Find(path) ?? throw new InvalidOperationException("no " + path + " in the panel");

    private void Tap(string path) => Tap(Find(path));

    private void Tap(Transform target)
    {
        // Layout is brought up to date first; otherwise the centre could come from an old position
        // and the tap would miss.
        Canvas.ForceUpdateCanvases();
        var at = target.GetComponent<RectTransform>()!.worldRect.center;
        // The pointer goes through the normal hit test, so a tap works only if the target really
        // receives it at that point.
        _host.PointerDown(at);
        Steps(1);
        _host.PointerUp(at);
        Steps(2);
    }

    /// <summary>A touch anywhere: an open message closes on its release.</summary>
    private void Touch()
    {
        _host.PressKey(Key.Space);
        Steps(2);
        _host.ReleaseKey(Key.Space);
        Steps(3);
    }

    private static string[] Messages() =>
        EngineObject.FindObjectsOfType<InformationPanel>().Where(p => p.id == "OverlapMessage")
            .SelectMany(p => p.textFields).Select(t => t!.text).ToArray();

    private InputField IdInput => Find("Card/Manual/IdInput").GetComponent<InputField>()!;
    private ManualLoginButton LogIn => Find("Card/Manual/LogIn").GetComponent<ManualLoginButton>()!;

    /// <summary>
    /// Starts from the first page: it opens the manual page, focuses the field by a tap, then types
    /// as a player would.
    /// </summary>
    private void TypeId(string text)
    {
        Tap("Card/Choose/HaveAccount");
        Tap("Card/Manual/IdInput");
        _host.Type(text);
        Steps(1);
    }

    [Fact]
    public void The_panel_opens_on_its_choices_and_without_a_platform_sdk_offers_no_social_login()
    {
        Open();
        Assert.True(Find("Card/Choose").shown());
        Assert.False(Find("Card/Manual").shown());
        Assert.False(Find("Card/Success").shown());
        Assert.True(Find("Card/Choose/NewAccount").shown());
        Assert.False(Find("Card/Choose/Facebook").shown());
        Assert.Equal("Your progress is kept with an account. Start a new one, or enter the ID of the account you already have.",
            Find("Card/Choose/Intro").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Three or five characters already enable the button, so it asks only for a filled field, not
    /// for a valid id.
    /// </summary>
    [Theory]
    [InlineData("abc12", "ABC12", true)]
    [InlineData("Ab1", "AB1", true)]
    [InlineData("ABC123", "ABC123", true)]
    [InlineData("", "", false)]
    public void Typed_ids_turn_to_capitals_at_once_and_only_a_filled_field_allows_the_login(string typed, string shown, bool usable)
    {
        Open();
        TypeId(typed);
        Assert.Equal(shown, IdInput.text);
        Assert.Equal(usable, LogIn.enabled);
        Assert.Equal(usable, LogIn.GetComponent<Button>()!.interactable);

        // One backspace per shown character empties the field, which must disable the button
        // again. The empty row skips the loop.
        for (var i = 0; i < shown.Length; i++) _host.TapKey(Key.Backspace);
        Steps(1);
        Assert.Equal(("", false), (IdInput.text, LogIn.enabled));
    }

    [Fact]
    public void An_unknown_id_shows_why_and_leaves_the_panel_open_with_the_button_usable()
    {
        Open();
        TypeId("zzz999");
        Tap("Card/Manual/LogIn");

        Assert.Equal(["This account ID was not found. Please check it and try again."], Messages());
        Touch();
        Assert.True(Panel.activeSelf);
        Assert.True(Find("Card/Manual").shown());
        Assert.True(LogIn.enabled);
        // The failed login must leave no account behind, while the panel stays ready for another
        // try.
        Assert.False(AccountManager.exist);
    }

    [Fact]
    public void A_known_id_logs_in_and_closing_its_message_closes_the_panel()
    {
        Open();
        // Registered in capitals straight at the client, then typed in small letters: the login
        // succeeds only because the field turned the text to capitals.
        Assert.Null(_client.Register("ABC123").error);
        TypeId("abc123");
        Tap("Card/Manual/LogIn");

        Assert.Equal("ABC123", AccountManager.id);
        Assert.Equal(["The account was switched."], Messages());
        // The panel waits behind its message; the same touch that closes the message closes the
        // panel.
        Assert.True(Panel.activeSelf);
        Touch();
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void A_new_account_shows_its_id_only_while_drawn_unless_the_field_is_focused()
    {
        Open();
        Tap("Card/Choose/NewAccount");

        var id = AccountManager.id;
        Assert.True(AccountClient.IsValidId(id));
        Assert.True(_client.CheckFolderExist(id));
        Assert.False(Find("Card/Choose").shown());
        Assert.True(Find("Card/Success").shown());
        var field = Find("Card/Success/IdField").GetComponent<InputField>()!;
        Assert.True(field.readOnly);

        // What the frame's own work finds in the field, and what is drawn after it.
        var during = new List<string>();
        // This probe runs in the Update slot of each frame, while the asserts after Steps see the
        // state at the frame's end. The id must be missing in the first and present in the second.
        _host.pipeline.Add(FrameSlot.Update, "read the id field", () => during.Add(field.text));
        Steps(3);
        Assert.Equal(["", "", ""], during);
        Assert.Equal(id, field.text);
        Assert.Equal(id, field.textComponent!.text);

        Tap("Card/Success/IdField");
        // The tap itself steps three frames, each adding a reading, so the list is cleared to
        // leave just the two focused frames.
        during.Clear();
        Steps(2);
        Assert.True(field.isFocused);
        Assert.Equal([id, id], during);

        // Its canvas switched off, the field is emptied and stays empty.
        Panel.GetComponent<Canvas>()!.enabled = false;
        Steps(2);
        Assert.Equal("", field.text);
        Panel.GetComponent<Canvas>()!.enabled = true;
        // One frame with the canvas back on is enough to fill the field again.
        Steps(1);
        Assert.Equal(id, field.text);

        Tap("Card/Success/Start");
        Assert.False(Panel.activeSelf);
    }

    [Fact]
    public void With_a_platform_sdk_the_social_login_makes_an_account_bound_to_the_identity()
    {
        // Set before Open, because the panel offers the Facebook button only when a provider
        // exists.
        FacebookSocialRequester.provider = _platform;
        Open();
        Assert.True(Find("Card/Choose/Facebook").shown());
        Tap("Card/Choose/Facebook");

        Assert.True(AccountManager.exist);
        Assert.True(Find("Card/Success").shown());
        // Searching by the platform identity has to lead back to the new account, which proves the
        // binding reached the client.
        Assert.Equal(AccountManager.id, _client.SearchBySocial(new SocialData("facebook", _platform.user!)).result);
    }

    [Fact]
    public void A_failed_platform_login_shows_its_reason_and_makes_no_account()
    {
        FacebookSocialRequester.provider = _platform;
        _platform.user = null;
        // A result without a user, standing for a login the player broke off, must end in the
        // message alone.
        _platform.nextResult = new SocialLoginResult(null, true, "{}", null);
        Open();
        Tap("Card/Choose/Facebook");

        Assert.Equal(["Facebook login was cancelled."], Messages());
        Assert.False(AccountManager.exist);
        // The failure path must also take down the loading overlay, or it would keep covering the
        // panel.
        Assert.False(OverlapMessage.hasLoading);
    }

    [Fact]
    public void Social_buttons_without_a_requester_ignore_clicks()
    {
        Open();
        // Both buttons sit on bare objects with no requester beside them, so a click has nothing
        // to start: no overlay, no account, no event.
        var login = new SceneObject("Login").AddComponent<SocialLoginButton>();
        var bind = new SceneObject("Bind").AddComponent<SocialBindButton>();
        var raised = 0;
        bind.onBinded.AddListener(() => raised++);
        var click = new PointerEventData(null) { button = PointerEventData.InputButton.Left };
        login.OnPointerClick(click);
        bind.OnPointerClick(click);
        Steps(2);

        Assert.False(OverlapMessage.hasOverlap);
        Assert.False(AccountManager.exist);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void A_bind_button_tells_when_its_platform_is_bound_on_every_enable_and_after_binding()
    {
        FacebookSocialRequester.provider = _platform;
        Open();
        Tap("Card/Choose/NewAccount");
        var button = new SceneObject("Bind");
        // The object stays inactive while it is built, so the listener is attached before the
        // first enable and cannot miss an event raised there.
        button.SetActive(false);
        button.AddComponent<FacebookSocialRequester>();
        var bind = button.AddComponent<SocialBindButton>();
        var raised = 0;
        bind.onBinded.AddListener(() => raised++);
        button.SetActive(true);
        // The new account has no binding yet, so the first enable stays silent. The click binds
        // and raises once, and enabling again raises a second time.
        Assert.Equal(0, raised);

        bind.OnPointerClick(new PointerEventData(null) { button = PointerEventData.InputButton.Left });
        Steps(2);
        Assert.Equal(("facebook", 1), (AccountManager.social, raised));
        button.SetActive(false);
        button.SetActive(true);
        Assert.Equal(2, raised);
    }
}

internal static class TransformActive
{
    /// <summary>
    /// Takes the parents into account: an object that is active itself under a hidden page counts
    /// as not shown.
    /// </summary>
    public static bool shown(this Transform t) => t.sceneObject.activeInHierarchy;
}
