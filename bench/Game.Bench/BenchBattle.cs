using Engine;
using Muro;
using Muro.Sorvenhallow.FightMap;

namespace Game.Bench;

/// <summary>
/// A battle of the shipped content run headless as the window runs it: the global object with
/// the master tables, the scene loaded, frames of 1/60 s stepped, the scene drawn and the GUI pass
/// run to a surface (one that draws nothing unless told), the pointer resting over the board. On a
/// board with a test roster (<c>Battle_Test</c>) the roster grows by <paramref name="more"/>
/// before it starts; a stage's opening dialogue is closed at once, as a player who has seen it would.
/// </summary>
public sealed class BenchBattle
{
    public const float Frame = 1f / 60f;

    private readonly FixedAdvanceTextRenderer _text = new();

    public BenchBattle(string scene, params (string role, int x, int y)[] more)
    {
        Log.sink = null;
        Application.systemLanguage = "en";
        GameAssembly.RegisterContentTypes();
        Preferences.UseMemory();
        Screen.width = 1280;
        Screen.height = 720;
        host = new Host(seed: 42);
        var global = EngineObject.Instantiate(ResourceLoader.Load<SceneObject>("SendMessage")!);
        global.name = "SendMessage";
        DontDestroyHolder.Add(global);
        live = global.GetComponent<SaveDataCS>()!;

        Scenes.LoadSceneNow(scene);
        if (ComponentFinder<BattleTestRoster>.current is { } roster)
            foreach (var (role, x, y) in more) roster.units.Add(new BattleTestRoster.Entry { role = role, template = role, cell = new Vector2(x, y) });
        turns = ComponentFinder<RoundCountrol>.current ?? throw new InvalidOperationException(scene + " has no turn controller");
        host.MovePointer(new Vector2(640, 360));
        Step(3);
        ComponentFinder<Skip_v2>.current?.Click();
        ToPlayerInput();
    }

    public Host host { get; }
    public SaveDataCS live { get; }
    public RoundCountrol turns { get; }

    /// <summary>Where the frames are drawn.</summary>
    public IDrawSurface surface { get; set; } = new NullDrawSurface();

    /// <summary>The player's phase runs and takes input (its opening block has lifted).</summary>
    public bool playerInput => turns.ActiveTurn == RoundTurn.PlayerTurn && turns.nowActive == 1 && !turns.stopallState;

    /// <summary>One frame: the step, the scene drawn, the GUI pass.</summary>
    public void Step()
    {
        host.Step(Frame);
        SceneRenderer.Render(surface, _text);
        Gui.Run(surface, _text);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the player's phase takes input; fails when it does not within <paramref name="seconds"/> of game time.</summary>
    public void ToPlayerInput(float seconds = 30f)
    {
        for (var t = 0f; !playerInput; t += Frame)
        {
            if (t > seconds) throw new InvalidOperationException($"{Scenes.activeScene.name}: no player input within {seconds} s ({turns.ActiveTurn}, blocked {turns.stopallState})");
            Step();
        }
    }

    /// <summary>The end-turn key, pressed for a frame and let go.</summary>
    public void EndTurnKey()
    {
        host.PressKey(Key.E);
        Step();
        host.ReleaseKey(Key.E);
        Step();
    }
}
