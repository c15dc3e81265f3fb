using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>The login panel in a window, played with real X events: a new account, and its id on the screen.</summary>
[Collection("Window")]
public sealed class LoginWindowTests : DesktopWindowTest
{
    private static readonly Color Cream = Color.FromBytes(0xF6, 0xE2, 0xB8);

    private static bool IsCream(Color c) => Math.Abs(c.r - Cream.r) < 0.12f && Math.Abs(c.g - Cream.g) < 0.12f && Math.Abs(c.b - Cream.b) < 0.12f;

    [WindowFact]
    public void A_click_on_new_account_makes_one_and_the_panel_shows_its_id()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(Program.LoginScene);
        driven.Frames(5);
        Assert.False(AccountManager.exist);
        var field = Find("UI_Login/Card/Success/IdField");
        var before = RepoPaths.Screenshot("login-choices");
        driven.Frames(1, before);
        int creamBefore;
        using (var choices = new Screenshot(before)) creamBefore = choices.Count(FieldArea(), IsCream);

        driven.PointAt(Find("UI_Login/Card/Choose/NewAccount"));
        driven.Send("click", "1");
        Assert.True(host.RunUntil(() => { driven.Frames(1); return field.sceneObject.activeInHierarchy; }, 120), "the new account's page did not open");

        var id = AccountManager.id;
        Assert.True(AccountClient.IsValidId(id), $"not an account id: {id}");
        // Away from the field, so nothing over it is lit; the last frame is kept.
        driven.Send("mousemove", "--window", "{window}", "5", "5");
        var path = RepoPaths.Screenshot("login-new-account");
        driven.Frames(3, path);
        Assert.Equal(id, field.GetComponent<InputField>()!.textComponent!.text);

        using var shot = new Screenshot(path);
        // The id in cream on the field's dark face: about a glyph's worth of ink per character.
        Assert.Equal(FieldArea(), field.worldRect);
        var cream = shot.Count(field.worldRect, IsCream);
        Assert.True(cream > id.Length * 40 && cream > 10 * creamBefore, $"only {cream} pixels of the id are drawn ({creamBefore} before)");
        Assert.Equal("Your account is ready", Find("UI_Login/Card/Success/Ready").GetComponent<Text>()!.text);
    }

    // Where the id field sits on the 1280 x 720 window: 420 x 70, 40 below the middle.
    private static Rect FieldArea() => new(640 - 210, 360 - 40 - 35, 420, 70);
}
