using System.Text.RegularExpressions;
using Engine;

namespace Muro;

/// <summary>
/// A dialogue made from its template: a scripted conversation played by the template's own
/// animator, whose numbered text boxes ("…Text0101") take their texts from "Dialogue_Text" in the
/// current language and are filled again when the language changes.
/// </summary>
public class dialogue_v2 : Behaviour
{
    public const string TEXT_TABLE = "Dialogue_Text";
    public const string NEXT = "Next";
    private const string _CAM_ANI = "CamAni";

    private static readonly Regex _nameReg = new(@"\w+_\d+");
    private static readonly Regex _textIdReg = new(@"(?<=Text)\d+$");

    /// <summary>
    /// Makes the dialogue named in <paramref name="dialogue"/> under <paramref name="parent"/>, in the
    /// template's own local placement, named after the dialogue.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template exists, or it is not a dialogue.</exception>
    public static dialogue_v2 Create(string dialogue, Transform? parent)
    {
        var name = GetDialogueName(dialogue);
        var template = LoadPrefab(name);
        var copy = Instantiate(template, parent, false);
        copy.name = name;
        var view = copy.GetComponent<dialogue_v2>();
        if (view == null)
        {
            DestroyImmediate(copy);
            throw new InvalidOperationException($"對話模板 {template.name} 沒有 {nameof(dialogue_v2)} 組件。");
        }
        var message = string.Format("從 {0} 產生對話物件 {1}。", template.name, name);
        // A template without the language's suffix is a fallback.
        if (template.name.EndsWith(Language.current.ToString(), StringComparison.Ordinal)) Log.Info(message);
        else Log.Assert(false, message);
        return view;
    }

    /// <summary>The first "word_digits" in the text, e.g. "Stage_12" from "Stage_12_Win"; empty when there is none.</summary>
    public static string GetDialogueName(string dialogue) => _nameReg.Match(dialogue ?? "").Value;

    /// <summary>
    /// The template of a dialogue: the first that exists of name_(current language),
    /// name_(the system language's default), the bare name and name_TW, from the per-scene cache.
    /// </summary>
    /// <exception cref="InvalidOperationException">None of them exists.</exception>
    public static SceneObject LoadPrefab(string dialogue)
    {
        if (!string.IsNullOrEmpty(dialogue))
            foreach (var candidate in new[] { $"{dialogue}_{Language.current}", $"{dialogue}_{Language.fallback}", dialogue, $"{dialogue}_{LanguageType.TW}" })
            {
                var template = ResourceLib.LoadSceneCache<SceneObject>(candidate, must: false);
                if (template != null) return template;
            }
        throw new InvalidOperationException($"找不到對話 {dialogue} 的模板。");
    }

    /// <summary>The text id of a text box's object name ("Line_Text0012" → "0012"), or null when it is not a text box.</summary>
    public static string? GetTextId(string objectName)
    {
        var match = _textIdReg.Match(objectName);
        return match.Success ? match.Value : null;
    }

    /// <summary>Fills every text box, inactive ones too, and the full text of its typewriter.</summary>
    public void UpdateTexts()
    {
        foreach (var box in GetComponentsInChildren<Text>(true))
        {
            var id = GetTextId(box.name);
            if (id == null) continue;
            var text = Language.GetText(id, TEXT_TABLE, false);
            var writer = box.GetComponent<TypeWrite>();
            if (writer != null) writer.fulltext = text;
            Language.Show(box, text);
        }
    }

    /// <summary>Asks the animation for its next page (the dialogue's next control).</summary>
    public void StepNext()
    {
        GetComponent<Animator>()?.SetBool(NEXT, true);
        var cam = SceneObject.Find(_CAM_ANI);
        if (cam != null) cam.GetComponent<Animator>()?.SetBool(NEXT, true);
    }

    protected override void Start()
    {
        UpdateTexts();
        Language.onChanged += UpdateTexts;
    }

    protected override void OnDestroy() => Language.onChanged -= UpdateTexts;
}
