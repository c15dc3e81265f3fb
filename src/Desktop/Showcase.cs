using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// A title-card button's destination: <see cref="Go"/> changes to it through the scene switcher.
/// The button hides itself while the content has no such scene, so screens still being built stay out of sight.
/// </summary>
public sealed class SceneButton : Behaviour
{
    public string scene = "";

    protected override void Awake()
    {
        if (!Scenes.Exists(scene)) sceneObject.SetActive(false);
    }

    /// <summary>Goes to the scene; ignored while a change is running.</summary>
    public void Go()
    {
        if (!SceneSwitcher.going) SceneSwitcher.Goto(scene);
    }
}

/// <summary>Ends the program (the title card's last button).</summary>
public sealed class QuitButton : Behaviour
{
    public void Quit() => Application.Quit();
}

/// <summary>
/// A small "Back" button kept over every screen but the boot's and the main menu, going back to
/// the main menu. Built in code: it belongs to the desktop build alone, and the game's content
/// stays free of desktop types.
/// </summary>
public sealed class ReturnButton : Behaviour
{
    public string scene = SceneSwitcher.MAIN_SCENE;
    public SceneObject? button;

    /// <summary>Creates the kept button that returns to <paramref name="scene"/>.</summary>
    public static ReturnButton Create(string scene)
    {
        var root = new SceneObject("Return");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 500;
        canvas.referenceResolution = new Vector2(1280, 720);
        root.AddComponent<GraphicRaycaster>();
        var self = root.AddComponent<ReturnButton>();
        self.scene = scene;

        var face = Child(root, "Button", new Vector2(0, 0), new Vector2(0, 0), new Vector2(100, 30), new Vector2(12, 6));
        face.AddComponent<Image>().color = Color.FromBytes(0x1E, 0x2A, 0x40, 0xE6);
        var press = face.AddComponent<Button>();
        // The face is dark: tints above 1 light it under the pointer.
        press.colors = press.colors with
        {
            normalColor = new Color(0.625f, 0.625f, 0.625f), highlightedColor = Color.white,
            pressedColor = new Color(0.47f, 0.47f, 0.47f), colorMultiplier = 1.6f,
        };
        press.onClick.AddListener(self.Go);
        var label = Child(face, "Label", Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero);
        var text = label.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        label.AddComponent<LanguageLabelField>().id = "Back";
        self.button = face;
        DontDestroyHolder.Add(root);
        return self;
    }

    /// <summary>Goes back to the main menu; ignored while a change is running.</summary>
    public void Go()
    {
        if (!SceneSwitcher.going) SceneSwitcher.Goto(scene);
    }

    protected override void Update()
    {
        var active = Scenes.activeScene.name;
        var show = !SceneSwitcher.going && active != scene && !Program.RunsBoot(active);
        if (button != null && button.activeSelf != show) button.SetActive(show);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(anchorMin.x, anchorMax.y);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return o;
    }
}
