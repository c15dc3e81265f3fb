using Engine;

namespace Muro;

/// <summary>Which portrait a page's speaker takes.</summary>
public enum DialogueSide
{
    Left,
    Right,
}

/// <summary>One page of a dialogue, as its writer authors it in the dialogue's template.</summary>
[Serializable]
public sealed class DialoguePage
{
    /// <summary>The speaker's key: the name is that id in "Info_data", the portrait "UI/Portraits/Portrait_" + key. Empty for narration.</summary>
    [TextId]
    public string speaker = "";

    public DialogueSide side;

    /// <summary>The portrait's expression: 0 calm, 1 emphatic.</summary>
    public int face;

    /// <summary>The text id in "Dialogue_Text" (digits).</summary>
    [TextId("Dialogue_Text")]
    public string text = "";
}

/// <summary>The pages of one dialogue: the file its writer authors ("Dialogue/" + dialogue + "_Pages"), shared by its language templates.</summary>
public sealed class DialogueScript : SettingsAsset
{
    public List<DialoguePage> pages = new();
}

/// <summary>
/// Turns the page list of a dialogue template into the dialogue's scene: one page object under
/// the frame's box per page (its text box named "Line_Text" + id), and the animator controller
/// that shows page after page on "Next", sets the portraits and ends in the "aniover" event.
/// </summary>
public class DialoguePages : Behaviour
{
    private const string _BOX = "Frame/Box";
    private const string _NEXT_CONTROL = "Frame/Next";
    private const string _PAGE_TEMPLATE = "Dialogue/DialoguePage";
    private const string _PORTRAIT_PREFIX = "UI/Portraits/Portrait_";
    private const string _END_STATE = "End";

    private static readonly (DialogueSide side, string path)[] _portraits = [(DialogueSide.Left, "Frame/Left"), (DialogueSide.Right, "Frame/Right")];

    public DialogueScript? script;

    private List<DialoguePage> pages => script!.pages;

    /// <summary>The object name of page <paramref name="index"/> (0-based) under the frame's box.</summary>
    public static string PageName(int index) => "Page" + (index + 1);

    protected override void Awake()
    {
        Validate();
        var box = Child(_BOX);
        var template = ResourceLoader.Load<SceneObject>(_PAGE_TEMPLATE)
            ?? throw new InvalidOperationException($"找不到對話頁模板 {_PAGE_TEMPLATE}。");
        for (var i = 0; i < pages.Count; i++) BuildPage(template, box, i);

        var animator = GetComponent<Animator>()
            ?? throw new InvalidOperationException($"對話 {name} 的根物件沒有 Animator。");
        animator.controller = BuildController();

        var dialogue = GetComponent<dialogue_v2>()
            ?? throw new InvalidOperationException($"對話 {name} 的根物件沒有 {nameof(dialogue_v2)}。");
        var next = Child(_NEXT_CONTROL).GetComponent<DialogueNext>()
            ?? throw new InvalidOperationException($"對話 {name} 的 {_NEXT_CONTROL} 沒有 {nameof(DialogueNext)}。");
        next.onNext.AddListener(dialogue.StepNext);
    }

    private void Validate()
    {
        if (script == null) throw new InvalidDataException($"對話 {name} 沒有頁面檔（{nameof(script)}）。");
        if (pages.Count == 0) throw new InvalidDataException($"對話頁面檔 {script.name} 沒有任何頁。");
        for (var i = 0; i < pages.Count; i++)
        {
            var text = pages[i].text;
            if (text.Length == 0 || !text.All(char.IsAsciiDigit))
                throw new InvalidDataException($"對話頁面檔 {script.name} 第 {i + 1} 頁的文字編號 \"{text}\" 不是數字。");
        }
    }

    private Transform Child(string path) =>
        transform.Find(path) ?? throw new InvalidOperationException($"對話 {name} 沒有子物件 {path}。");

    private void BuildPage(SceneObject template, Transform box, int index)
    {
        var page = pages[index];
        var copy = Instantiate(template, box, false);
        copy.name = PageName(index);
        copy.SetActive(false);
        var line = copy.transform.Find("Line")
            ?? throw new InvalidOperationException($"對話頁模板 {_PAGE_TEMPLATE} 沒有子物件 Line。");
        line.sceneObject.name = "Line_Text" + page.text;
        var speaker = copy.transform.Find("Speaker")
            ?? throw new InvalidOperationException($"對話頁模板 {_PAGE_TEMPLATE} 沒有子物件 Speaker。");
        if (page.speaker.Length == 0) speaker.sceneObject.SetActive(false);
        else speaker.GetComponent<LanguageLabelField>()!.id = page.speaker;
    }

    /// <summary>Page states in order, each leaving for the next on "Next"; the last leaves for the end, which calls "aniover".</summary>
    private AnimatorController BuildController()
    {
        var controller = new AnimatorController { parameters = { new AnimatorParameter(dialogue_v2.NEXT, AnimatorParameterType.Bool) } };
        var layer = new AnimatorLayer { name = "Pages" };
        var reset = new DialogueNextReset();
        for (var i = 0; i < pages.Count; i++)
        {
            var destination = i + 1 < pages.Count ? PageName(i + 1) : _END_STATE;
            layer.states.Add(new AnimatorState
            {
                name = PageName(i),
                clip = BuildPageClip(i),
                behaviours = { reset },
                transitions = { new AnimatorTransition { destination = destination, conditions = { new(dialogue_v2.NEXT, AnimatorConditionMode.If) } } },
            });
        }
        var end = new AnimationClip { events = { new AnimationEvent(0f, nameof(EndUse.aniover)) } };
        layer.states.Add(new AnimatorState { name = _END_STATE, clip = end, behaviours = { reset } });
        controller.layers.Add(layer);
        return controller;
    }

    /// <summary>Shows page <paramref name="index"/> alone; each portrait shows the last speaker of its side so far.</summary>
    private AnimationClip BuildPageClip(int index)
    {
        var clip = new AnimationClip();
        for (var j = 0; j < pages.Count; j++)
            clip.tracks.Add(Step($"{_BOX}/{PageName(j)}", nameof(SceneObject), "active", j == index ? "true" : "false"));
        var page = pages[index];
        foreach (var (side, path) in _portraits)
        {
            var last = pages.Take(index + 1).LastOrDefault(p => p.side == side && p.speaker.Length > 0);
            var portrait = last != null ? _PORTRAIT_PREFIX + last.speaker : "";
            if (portrait.Length > 0 && !Engine.Resources.Exists(portrait, typeof(Sprite))) portrait = "";
            var talking = page.speaker.Length > 0 && page.side == side;
            clip.tracks.Add(Step(path, nameof(Image), nameof(Image.sprite), portrait));
            clip.tracks.Add(Step(path, nameof(TalkAniControl), nameof(TalkAniControl.Hide), portrait.Length == 0 ? "true" : "false"));
            clip.tracks.Add(Step(path, nameof(TalkAniControl), nameof(TalkAniControl.Talking), talking ? "true" : "false"));
            clip.tracks.Add(Step(path, nameof(TalkAniControl), nameof(TalkAniControl.Face), (talking ? page.face : 0).ToString()));
        }
        return clip;
    }

    private static AnimationTrack Step(string path, string component, string member, string value) =>
        new() { path = path, component = component, member = member, values = { new AnimationValueKey(0f, value) } };
}

/// <summary>Clears "Next" when a page is entered, so one press advances one page.</summary>
public sealed class DialogueNextReset : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(dialogue_v2.NEXT, false);
}
