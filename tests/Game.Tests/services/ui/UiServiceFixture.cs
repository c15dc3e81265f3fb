/*
 * Gives each UI service test a reset engine, a new host and a log list, and offers helpers that
 * build panels, sprites and items without templates. The constructor clears static state before it
 * creates the host, and Dispose destroys the scene roots, resets the language and detaches the
 * log. A derived class that overrides Dispose has to call the base version.
 */
using Engine;
using Muro;

namespace Game.Tests.Services.Ui;

/// <summary>A fresh headless run on the shipped content in English, with panel objects built in code.</summary>
public abstract class UiServiceFixture : IDisposable
{
    protected readonly Host host;
    protected readonly List<(string text, LogType type)> logs = new();

    protected UiServiceFixture()
    {
        // Collects the log instead of printing it, so a test can assert that no error was
        // reported.
        Log.sink = (text, type) => logs.Add((text, type));
        Engine.Application.systemLanguage = "en";
        Preferences.UseMemory();
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        MessageAlert.Reset();
        host = new Host();
    }

    public virtual void Dispose()
    {
        SceneRoots.DestroyAll();
        Language.Reset();
        Log.sink = null;
    }

    /// <summary>
    /// The RectTransform goes on before the parent is set and before T is added. Passing false to
    /// SetParent keeps the local placement as it is.
    /// </summary>
    protected static T Ui<T>(string name, Transform? parent = null) where T : Component
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        if (parent != null) o.transform.SetParent(parent, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// A count of 0 gives an empty array, not null.
    /// </summary>
    protected static InformationPanel Panel(string id, int texts, int images)
    {
        var panel = Ui<InformationPanel>("Panel " + id);
        panel.id = id;
        panel.textFields = Enumerable.Range(0, texts).Select(i => Ui<Engine.Text>("T" + i, panel.transform)).ToArray<Engine.Text?>();
        panel.imageFields = Enumerable.Range(0, images).Select(i => Ui<Image>("I" + i, panel.transform)).ToArray<Image?>();
        return panel;
    }

    protected static string[] Texts(InformationPanel panel) => panel.textFields.Select(t => t!.text).ToArray();

    protected static Sprite Sprite(string name) => new(name, Texture.white, new Rect(0, 0, 1, 1), Vector2.zero);

    protected static ItemData Item(string id = "W_FordIronSword", string cls = "Weapon", int money = 100) =>
        new() { ID1 = id, Class1 = cls, Image1 = "Icon_" + id + "_00", Money1 = money, ItemValue1 = 3 };
}
