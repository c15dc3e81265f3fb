/*
 * Gathers the text ids used by templates, settings, scenes and data tables, and checks that each
 * has a drawable text in each language. The walks yield Use records naming the place, the text
 * table and the id; for engine objects they read the fields by reflection, through ObjectUses and
 * FieldUses. Problems then looks each one up with Text and compares its characters with Face. The
 * code works on static engine state, above all Application.assetsPath and the loaded resources, so
 * Reset must run around each test and after any change of that path.
 */
using System.Reflection;
using System.Text;
using System.Xml.Linq;
using Muro;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// Every text the shipped scenes and templates show: each text id they name (a field marked
/// <see cref="TextIdAttribute"/> on a component, a settings asset or a record in them, the scene
/// titles, the battles' conditions and units, the roles, items and skills) has a text in TW, EN,
/// JP and CN, and every character of it is in the face that draws that language.
/// </summary>
public sealed class TextIdTests : IDisposable
{
    /// <summary>
    /// The names of these values matter: they serve as the language keys in the text tables and are
    /// passed to FontScripts.ForLanguage.
    /// </summary>
    private static readonly LanguageType[] Languages = Enum.GetValues<LanguageType>();
    /// <summary>
    /// These tables are read row by row through ItemLanguage; Text reads any other table with
    /// TextTableReader.
    /// </summary>
    private static readonly string[] ItemTables = { "Item_Text", "Skill_Text", "PassiveSkill_Text" };

    /// <summary>
    /// Both caches fill on first use. xUnit makes a new instance for each test, so the sample
    /// Info_data of one test cannot reach the other.
    /// </summary>
    private readonly Dictionary<FontScript, HashSet<int>> _faces = new();
    private readonly Dictionary<string, TextTable> _tables = new(StringComparer.Ordinal);
    /// <summary>
    /// Taken before a test can change the path; used to restore it and to find the real fonts.
    /// </summary>
    private readonly string _assets = Application.assetsPath;

    public TextIdTests() => Reset();

    public void Dispose()
    {
        // The path goes back first, then Reset drops whatever was loaded from the test's own
        // folder.
        Application.assetsPath = _assets;
        Reset();
    }

    /// <summary>
    /// Clears static state that outlives a test instance, so one test does not see the resources,
    /// language or scene data of another.
    /// </summary>
    private static void Reset()
    {
        Log.sink = null;
        Preferences.UseMemory();
        Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        SceneData.Reset();
    }

    [Fact]
    public void Every_text_id_of_the_shipped_content_has_a_text_in_each_language_drawn_by_its_face()
    {
        // ToList finishes each walk before Problems starts. That lets the lists be counted first,
        // and keeps Text, which changes Language.current, from running in the middle of a walk.
        var sources = new (string name, List<Use> uses)[]
        {
            ("templates", TemplateUses().ToList()), ("settings", SettingsUses().ToList()), ("scenes", SceneUses().ToList()),
            ("catalogues", CatalogueUses().ToList()), ("stages", StageUses().ToList()), ("master tables", MasterUses().ToList()),
        };
        // A walk that finds nothing would pass without checking anything.
        Assert.All(sources, s => Assert.True(s.uses.Count > 0, "no text ids found in the " + s.name));

        var problems = Problems(sources.SelectMany(s => s.uses)).ToList();

        Assert.True(problems.Count == 0, "texts missing or not drawable:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_missing_text_and_a_character_its_face_lacks_are_reported_with_where_the_id_is_used()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Application.assetsPath = dir.FullName;
            // Hello is complete and should give no line. Sign lacks a JP text and has a Thai
            // letter in CN, so it should give exactly one line of each kind.
            File.WriteAllText(Path.Combine(dir.FullName, "Info_data.xml"),
                "<?xml version=\"1.0\" encoding=\"utf-8\"?><Body>"
                + "<TW><Hello>你好</Hello><Sign>看板</Sign></TW><EN><Hello>Hello</Hello><Sign>Sign</Sign></EN>"
                + "<JP><Hello>こんにちは</Hello></JP><CN><Hello>你好</Hello><Sign>ก</Sign></CN></Body>");
            File.WriteAllText(Path.Combine(dir.FullName, "Board.prefab.xml"),
                "<Template format=\"2\"><Object name=\"Label\"><Component type=\"Text\"/>"
                + "<Component type=\"LanguageLabelField\"><id>Sign</id></Component></Object>"
                + "<Object name=\"Greeting\"><Component type=\"Text\"/><Component type=\"LanguageLabelField\"><id>Hello</id></Component></Object></Template>");
            // Needed after the path change, or resources loaded from the former folder could still
            // be served.
            Reset();

            // The walk is lazy, so ToList must run while the path still points at the sample
            // folder.
            var problems = Problems(TemplateUses()).ToList();

            Assert.Equal(new[]
            {
                "Board/Label LanguageLabelField.id: \"Sign\" has no text in JP (Info_data)",
                "Board/Label LanguageLabelField.id: \"Sign\" in CN (Info_data): U+0E01 'ก' is not in the face",
            }, problems);
        }
        finally
        {
            Application.assetsPath = _assets;
            dir.Delete(recursive: true);
        }
    }

    /// <summary>One line per text id that lacks a text in a language, or whose text has a character its language's face lacks.</summary>
    private IEnumerable<string> Problems(IEnumerable<Use> uses)
    {
        // Records compare by value, so an id met twice at the same place is reported once, while
        // the same id at another place keeps its own lines.
        foreach (var use in uses.Distinct())
            foreach (var language in Languages)
            {
                var text = Text(use, language);
                // With no text there are no characters to check, so one line is enough for this
                // language.
                if (text == null)
                {
                    yield return $"{use.where}: \"{use.id}\" has no text in {language} ({use.table})";
                    continue;
                }
                var face = Face(FontScripts.ForLanguage(language.ToString()));
                foreach (var rune in text.EnumerateRunes().Distinct().Where(r => !Rune.IsControl(r) && !face.Contains(r.Value)))
                    yield return $"{use.where}: \"{use.id}\" in {language} ({use.table}): U+{rune.Value:X4} '{rune}' is not in the face";
            }
    }

    /// <summary>
    /// Returns the text to be drawn, or null if it is missing or empty; the caller reports both
    /// alike.
    /// </summary>
    private string? Text(Use use, LanguageType language)
    {
        if (ItemTables.Contains(use.table))
        {
            // Find takes no language, so the current one has to be set before the call. It stays
            // changed afterwards.
            Language.current = language;
            var row = ItemLanguage.Find(use.table, use.id, warning: false);
            // A row needs both a name and a content to count as present. AddContent may be empty,
            // but its characters are checked with the rest.
            return ItemLanguage.IsNullOrMissing(row) || row.Name.Length == 0 || row.Content.Length == 0 ? null : row.Name + row.Content + row.AddContent;
        }
        // Each table is parsed once and then reused for the other ids and languages.
        if (!_tables.TryGetValue(use.table, out var table))
            _tables[use.table] = table = TextTableReader.Read(TextTableReader.LoadAsset(use.table).text, use.table);
        // A table is nested by language, then section, then id. A gap at any level, or an empty
        // text, gives null.
        return table.TryGetValue(language.ToString(), out var sections) && sections.TryGetValue("", out var texts)
            && texts.TryGetValue(use.id, out var text) && text.Length > 0 ? text : null;
    }

    private HashSet<int> Face(FontScript script)
    {
        // Reads from _assets, not Application.assetsPath, because the sample folder holds no
        // fonts.
        if (!_faces.TryGetValue(script, out var face))
            _faces[script] = face = OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(Path.Combine(_assets, "fonts", FontFace.FileName(script))), FontFace.FileName(script));
        return face;
    }

    /// <summary>
    /// Where is only for the message; table and id drive the lookup. Being a record gives it the
    /// value equality that Distinct relies on.
    /// </summary>
    private sealed record Use(string where, string table, string id);

    // ---- content files ---------------------------------------------------------------------------

    /// <summary>Every template, loaded as the game loads it (bases and placed templates applied), walked object by object.</summary>
    private static IEnumerable<Use> TemplateUses()
    {
        // Templates load one at a time as the caller enumerates, so Application.assetsPath must
        // not change before the enumeration ends.
        foreach (var path in Resources.List("", typeof(SceneObject)))
        {
            var root = Resources.Load<SceneObject>(path)!;
            foreach (var use in ObjectUses(root, path)) yield return use;
        }
    }

    private static IEnumerable<Use> SettingsUses() =>
        Resources.List("", typeof(SettingsAsset)).SelectMany(path => FieldUses(Resources.Load<SettingsAsset>(path)!, path));

    /// <summary>Every scene, built headless as it is loaded, walked object by object: what the scene file itself sets.</summary>
    private static IEnumerable<Use> SceneUses()
    {
        // Collected in a list, because AddRange reads the lazy walk to its end while the scene's
        // host still exists.
        var uses = new List<Use>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Application.assetsPath, "Scenes"), "*.xml").Order(StringComparer.Ordinal))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            // Each scene gets its own host, disposed at the end of the pass before the next scene
            // loads.
            using var host = new Host();
            Scenes.LoadSceneNow(scene);
            foreach (var root in Scenes.activeScene.GetRootObjects())
                uses.AddRange(ObjectUses(root, "Scenes/" + scene));
        }
        return uses;
    }

    /// <summary>
    /// Builds the place shown in messages: template Board, child Label and its component give
    /// "Board/Label LanguageLabelField", to which FieldUses adds ".id".
    /// </summary>
    private static IEnumerable<Use> ObjectUses(SceneObject root, string file) =>
        root.GetComponentsInChildren<Component>(true).SelectMany(c => FieldUses(c, file + PathBelow(root.transform, c.transform) + " " + c.GetType().Name));

    /// <summary>
    /// Climbs from the object to the root and reverses the names. The root's own name is left out:
    /// B under A under the root gives "/A/B", and the root itself gives an empty string.
    /// </summary>
    private static string PathBelow(Transform root, Transform t)
    {
        var names = new List<string>();
        for (var at = t; at != null && at != root; at = at.parent) names.Add(at.sceneObject.name);
        names.Reverse();
        return names.Count == 0 ? "" : "/" + string.Join("/", names);
    }

    /// <summary>The ids in the marked fields of an object and of the records it holds.</summary>
    private static IEnumerable<Use> FieldUses(object owner, string where)
    {
        // A marked field yields its ids. Unmarked ones are only searched for records, whose fields
        // go through this same method with a longer place name.
        foreach (var field in StoredFields(owner.GetType()))
        {
            var value = field.GetValue(owner);
            if (value == null) continue;
            if (field.GetCustomAttribute<TextIdAttribute>() is { } mark)
            {
                // A non-empty string in the field named by tableField wins over the fixed table.
                // GetField without flags finds public fields only, so with any other the fixed
                // table is used.
                var table = mark.tableField != null && owner.GetType().GetField(mark.tableField)?.GetValue(owner) is string { Length: > 0 } named ? named : mark.table;
                // A string is a sequence of chars, not of strings, so a single id falls through to
                // the cast, while arrays and lists of strings are taken as they are. A marked
                // field of another type throws.
                var ids = value as IEnumerable<string> ?? [(string)value];
                // An empty id means that no text is named, so it is not a missing text.
                foreach (var id in ids.Where(i => !string.IsNullOrEmpty(i)))
                    yield return new Use($"{where}.{field.Name}", table, id);
            }
            else if (value is System.Collections.IList list)
            {
                // The declared element type decides whether to look inside, so lists of numbers,
                // strings or engine objects are passed over. The index goes into the place, as in
                // "entries[2].id".
                if (ElementType(field.FieldType) is { } element && IsRecord(element))
                    for (var i = 0; i < list.Count; i++)
                        if (list[i] != null)
                            foreach (var use in FieldUses(list[i]!, $"{where}.{field.Name}[{i}]")) yield return use;
            }
            else if (IsRecord(field.FieldType))
                foreach (var use in FieldUses(value, $"{where}.{field.Name}")) yield return use;
        }
    }

    private static IEnumerable<FieldInfo> StoredFields(Type type)
    {
        // Goes up the base classes one by one, because GetFields on a derived type does not return
        // the private fields of its bases. DeclaredOnly keeps inherited fields from appearing
        // twice.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonSerializedFieldAttribute)))
                    yield return f;
    }

    /// <summary>
    /// Engine objects are excluded so the walk does not follow references into other components or
    /// assets, and string because it is itself a serializable class. List&lt;T&gt; would pass this
    /// test as well, so FieldUses must check for lists first.
    /// </summary>
    private static bool IsRecord(Type type) => type.IsClass && (type.Attributes & TypeAttributes.Serializable) != 0 && !typeof(EngineObject).IsAssignableFrom(type) && type != typeof(string);

    /// <summary>
    /// Gives T for T[] and for List&lt;T&gt; itself; null for any other type, which makes FieldUses
    /// skip the list.
    /// </summary>
    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    // ---- what the chapter's tables name ---------------------------------------------------------

    /// <summary>Each scene of the catalogues shows its title, from its own row.</summary>
    private static IEnumerable<Use> CatalogueUses() =>
        new[] { "Scene_Data", "Challenge_Data" }.SelectMany(table =>
            CsvIds(table).Select(id => new Use($"{table} row {id}", table, id)));

    /// <summary>
    /// The id is what stands before the first comma: "12,abc" gives "12". The header, empty lines
    /// and lines starting with # are skipped; any other line must contain a comma, or the slice
    /// throws.
    /// </summary>
    private static IEnumerable<string> CsvIds(string table) =>
        File.ReadAllLines(Path.Combine(Application.assetsPath, table + ".csv")).Skip(1)
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l[..l.IndexOf(',')]);

    /// <summary>The battles' condition texts, their units' names and jobs, and the special forms' names.</summary>
    private static IEnumerable<Use> StageUses()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Application.assetsPath, "Stage"), "Stage_Data_*.xml").Order(StringComparer.Ordinal))
        {
            var where = "Stage/" + Path.GetFileNameWithoutExtension(file);
            var root = XDocument.Load(file).Root!;
            // Conditions are found at any depth, and one without an ID is skipped because it names
            // no text.
            foreach (var id in root.Descendants().Where(e => e.Name == "Win" || e.Name == "Lose").Select(c => c.Element("ID")?.Value))
                if (!string.IsNullOrEmpty(id)) yield return new Use($"{where} <Win>/<Lose>", "Info_data", id);
            // Name and race are both text ids here, and either may be absent.
            foreach (var property in root.Descendants("Property"))
                foreach (var id in new[] { property.Element("name")?.Value, property.Element("race")?.Value })
                    if (!string.IsNullOrEmpty(id)) yield return new Use($"{where} <Property>", "Info_data", id);
            // The element's whole content is the id, so an empty element names nothing.
            foreach (var special in root.Descendants("Specialprefab").Where(e => e.Value.Length > 0))
                yield return new Use($"{where} <Specialprefab>", "Info_data", special.Value);
        }
    }

    /// <summary>The roles' names and jobs, and every item, skill and passive skill of the master tables.</summary>
    private static IEnumerable<Use> MasterUses()
    {
        // Entries without a Property are skipped. Those with one must have both name and race, or
        // the test fails with an exception; an empty value is kept and reported as a missing text.
        foreach (var role in XDocument.Load(Path.Combine(Application.assetsPath, "Role_Data.xml")).Root!.Elements().Where(r => r.Element("Property") != null))
        {
            yield return new Use("Role_Data " + role.Name.LocalName, "Info_data", role.Element("Property")!.Element("name")!.Value);
            yield return new Use("Role_Data " + role.Name.LocalName, "Info_data", role.Element("Property")!.Element("race")!.Value);
        }
        // An ID counts as an item only if its parent also has a Class; other ID elements in the
        // file are ignored.
        foreach (var item in XDocument.Load(Path.Combine(Application.assetsPath, "Item_Data.xml")).Root!.Descendants("ID").Where(e => e.Parent!.Element("Class") != null))
            yield return new Use("Item_Data", "Item_Text", item.Value);
        var skills = XDocument.Load(Path.Combine(Application.assetsPath, "Skill_Data.xml")).Root!;
        // Skills are keyed by MID, whereas the passive skills below use ID, and each kind has its
        // own text table.
        foreach (var id in skills.Element("Skill")!.Elements("content").Select(c => c.Element("MID")!.Value))
            yield return new Use("Skill_Data", "Skill_Text", id);
        foreach (var id in skills.Element("PassiveSkill")!.Elements("content").Select(c => c.Element("ID")!.Value))
            yield return new Use("Skill_Data", "PassiveSkill_Text", id);
    }
}
