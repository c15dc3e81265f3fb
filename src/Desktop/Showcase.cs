using Engine;
using Muro;
using Muro.Sorvenhallow;

namespace Desktop;

/// <summary>
/// A start-screen button's destination: <see cref="Go"/> changes to it through the scene switcher.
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

/// <summary>
/// Starts a new run: a fresh progress record with the starting money and difficulty becomes the
/// live one, and play begins at the story scene after the main menu. Nothing is written until a
/// scene saves.
/// </summary>
public sealed class NewGameButton : Behaviour
{
    public const int StartMoney = 10000;

    public string balanceSetting = "BalanceSetting_Normal";

    /// <summary>Starts the run; ignored while a change is running.</summary>
    public void Go()
    {
        if (SceneSwitcher.going) return;
        var first = SceneData.Find(SceneSwitcher.MAIN_SCENE, SceneData.MAIN_SCENES, true)!.next
            ?? throw new InvalidOperationException($"the scene catalogue {SceneData.MAIN_SCENES} has no scene after {SceneSwitcher.MAIN_SCENE}");
        var live = SaveDataCS.Require();
        live.MainData1 = new PlayerMainData { Money1 = StartMoney, BalanceSetting1 = balanceSetting };
        live.UpdateVouchers(VoucherData.Load(true));
        ComponentFinder<Sound>.current?.soundfadout();
        SceneSwitcher.Goto(first.name, "Camera_Loading");
    }
}

/// <summary>
/// Continues the saved run of the continue slot; shown only while that slot can be read. A slot
/// that cannot be read is set aside and the player is told (by the save driver).
/// </summary>
public sealed class ContinueButton : Behaviour
{
    public const int Slot = 1;

    protected override void Awake()
    {
        if (!CanContinue()) sceneObject.SetActive(false);
    }

    /// <summary>Loads the slot and goes to its scene; ignored while a change is running.</summary>
    public void Go()
    {
        if (!SceneSwitcher.going) Save.loadclick(Slot);
    }

    private static bool CanContinue()
    {
        if (!AccountManager.exist || !Save.GetPersister(Slot).exist) return false;
        try
        {
            Save.loadsavedata(Slot, false);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }
}

/// <summary>Ends the program (the start screen's last button).</summary>
public sealed class QuitButton : Behaviour
{
    public void Quit() => Application.Quit();
}

/// <summary>
/// A small "Back" button kept over every screen but the start screen, going back to it. Built in
/// code: it belongs to the desktop build alone, and the game's content stays free of desktop types.
/// </summary>
public sealed class ReturnButton : Behaviour
{
    public string scene = Program.FirstScene;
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

    /// <summary>Goes back to the start screen; ignored while a change is running.</summary>
    public void Go()
    {
        if (!SceneSwitcher.going) SceneSwitcher.Goto(scene);
    }

    protected override void Update()
    {
        var show = !SceneSwitcher.going && Scenes.activeScene.name != scene;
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
