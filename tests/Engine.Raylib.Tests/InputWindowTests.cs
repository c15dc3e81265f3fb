using Desktop;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>Real X events from xdotool reach the game: clicks shorter than a frame and keys pressed faster than frames.</summary>
[Collection("Window")]
public sealed class InputWindowTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public InputWindowTests()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Application.systemLanguage = "en";
        _ = typeof(GameAssembly).Assembly;
        _ = typeof(GalleryRows).Assembly;
    }

    public void Dispose() => _data.Dispose();

    private static RectTransform Find(string path) =>
        SceneObject.Find(path.Split('/')[0])!.transform.Find(path[(path.IndexOf('/') + 1)..])!.GetComponent<RectTransform>()!;

    [WindowFact]
    public void A_click_whose_press_and_release_fall_in_one_frame_presses_the_button()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(Program.FirstScene);
        driven.Frames(5);

        driven.PointAt(Find("Canvas/Menu/Options"));
        driven.Send("click", "1");

        Assert.True(host.RunUntil(() => { driven.Frames(1); return Scenes.activeScene.name == "Options" && !SceneSwitcher.going; }, 300),
            $"the click did not open the options (in {Scenes.activeScene.name})");
    }

    [WindowFact]
    public void A_quick_click_is_seen_as_a_press_a_held_frame_and_a_release()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        var seen = new List<string>();
        Host.beforeUpdate += () =>
        {
            if (Input.GetMouseButtonDown(0)) seen.Add("down" + (Input.GetMouseButton(0) ? "+held" : ""));
            if (Input.GetMouseButtonUp(0)) seen.Add("up");
        };

        driven.Send("mousemove", "--window", "{window}", "200", "200");
        driven.Send("click", "--repeat", "2", "--delay", "1", "1");

        Assert.Equal(["down+held", "up", "down+held", "up"], seen);
    }

    [WindowFact]
    public void Two_backspaces_twelve_milliseconds_apart_remove_two_characters()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Scenes.LoadSceneNow("Gallery");
        driven.Frames(5);
        var field = Find("Canvas/Panel/Input").GetComponent<InputField>()!;

        driven.PointAt(field.rectTransform);
        driven.Send("click", "1");
        Assert.True(field.isFocused);
        driven.Send("type", "--delay", "12", "abcd");
        Assert.Equal("abcd", field.text);
        driven.Send("key", "--delay", "12", "BackSpace", "BackSpace");
        Assert.Equal("ab", field.text);
    }
}
