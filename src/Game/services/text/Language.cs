using System.Text;
using Engine;

namespace Muro;

/// <summary>
/// Every text the player reads: looked up by id in a named text table in the current language.
/// Tables are parsed on first use and kept for the run; a missing text shows its id. Also holds the
/// language option (preference "language", defaulting from the system language) and its change event.
/// </summary>
public static class Language
{
    // A new world (a new host) starts this run's state afresh.
    static Language() => World.AddResetHook(Reset);

    private const string _DEFAULT_FILE = "Info_data";
    private const string _START_FILE = "Start_Text";
    private const string _PREF_KEY = "language";

    private static readonly Dictionary<string, TextTable> _index = new(StringComparer.Ordinal);

    private static readonly (char symbol, string id)[] _symbolTags =
    [
        .. Enumerable.Range(0, 10).Select(d => ((char)('0' + d), "Num" + d)),
        ('+', "SymbolPlus"), ('-', "SymbolMinus"), ('*', "SymbolMultiply"), ('/', "SymbolDivide"),
        (' ', "SymbolSpace"), ('_', "SymbolSplit"), ('.', "SymbolPeriod"), (',', "SymbolComma"),
        ('`', "SymbolDot"), (':', "SymbolColon"), (';', "SymbolSemicolon"),
    ];

    private static Dictionary<char, string>? _symbolTexts;

    /// <summary>Raised after every set of <see cref="current"/>, also when the value did not change.</summary>
    public static event Action onChanged = () => Log.Info($"變更語系：{current}");

    /// <summary>The language option; while none is stored it is <see cref="fallback"/>.</summary>
    public static LanguageType current
    {
        get => (LanguageType)Preferences.GetInt(_PREF_KEY, (int)fallback);
        set
        {
            if (!Enum.IsDefined(value)) value = fallback;
            Preferences.SetInt(_PREF_KEY, (int)value);
            _symbolTexts = null;
            onChanged();
        }
    }

    /// <summary>The language that fits the system language: Chinese (traditional or unspecified) TW, simplified CN, Japanese JP, else EN.</summary>
    public static LanguageType fallback
    {
        get
        {
            var parts = Engine.Application.systemLanguage.ToLowerInvariant().Split('-', '_');
            if (parts[0] == "ja") return LanguageType.JP;
            if (parts[0] != "zh") return LanguageType.EN;
            if (parts.Contains("hans")) return LanguageType.CN;
            if (parts.Contains("hant")) return LanguageType.TW;
            return parts.Any(p => p is "cn" or "sg") ? LanguageType.CN : LanguageType.TW;
        }
    }

    /// <summary>The text of <paramref name="id"/> in the current language, or the id itself when the table lacks it.</summary>
    /// <param name="file">The table; empty means "Info_data".</param>
    /// <param name="scene">Look in the current scene's section instead of the global one.</param>
    /// <exception cref="FileNotFoundException">The table does not exist.</exception>
    /// <exception cref="InvalidDataException">The table is malformed.</exception>
    public static string GetText(string id, string file = _DEFAULT_FILE, bool scene = false)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentNullException(nameof(id), "索引名稱不能是空值！");
        if (string.IsNullOrEmpty(file)) file = _DEFAULT_FILE;
        if (!_index.TryGetValue(file, out var table)) _index[file] = table = LoadTable(file);
        var section = scene ? SceneSwitcher.current : "";
        return table.TryGetValue(current.ToString(), out var sections)
            && sections.TryGetValue(section, out var texts)
            && texts.TryGetValue(id, out var text) ? text : id;
    }

    /// <summary>The text of <paramref name="id"/> in the start-up table "Start_Text".</summary>
    public static string GetStartText(string id) => GetText(id, _START_FILE, false);

    /// <summary>
    /// Replaces digits and the symbols + - * / space _ . , ` : ; by their texts in the current
    /// language. A symbol text that ends in a space (English writes ", ") takes the place of a space
    /// that follows the symbol, so a text that already has one does not get two.
    /// </summary>
    public static string ReplaceSymbols(string value)
    {
        _symbolTexts ??= _symbolTags.ToDictionary(t => t.symbol, t => GetText(t.id));
        var result = new StringBuilder(value.Length);
        var spaced = false;
        foreach (var c in value)
        {
            if (c == ' ' && spaced) { spaced = false; continue; }
            var text = _symbolTexts.TryGetValue(c, out var t) ? t : null;
            if (text != null) result.Append(text);
            else result.Append(c);
            spaced = c != ' ' && text is { Length: > 0 } && text[^1] == ' ';
        }
        return result.ToString();
    }

    /// <summary>
    /// Shows <paramref name="value"/> on the text widget of <paramref name="field"/>'s object, in the
    /// face of the current language's script so that each language gets its own glyph forms.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object has no text widget.</exception>
    public static void Show(Component field, string value)
    {
        var text = field.GetComponent<Text>()
            ?? throw new InvalidOperationException($"{field.name} 上沒有文字元件，無法顯示文字。");
        text.font = FontScripts.ForLanguage(current.ToString());
        text.text = value;
    }

    /// <summary>Forgets every parsed table and symbol text (content folder changed, tests).</summary>
    internal static void Reset()
    {
        _index.Clear();
        _symbolTexts = null;
    }

    private static TextTable LoadTable(string file) => TextTableReader.Read(TextTableReader.LoadAsset(file).text, file);
}
