/*
 * Checks the shipped content through the same loaders the game uses: the asset name index, the
 * text tables and the symbol replacement in displayed lines. The caches behind these loaders are
 * static, so they are emptied before and after each test, and a test reads from disk rather than
 * from what another left loaded. The index test compares a generated listing with the stored file,
 * then looks every asset up by name. The table tests compare id sets across languages and against
 * fixed lists of ids.
 */
using Engine;
using Muro;
using Xunit;

namespace Game.Tests;

/// <summary>Checks on the shipped content under assets/.</summary>
[Collection("engine")]
public sealed class ContentTests : IDisposable
{
    private const string IndexFile = "ResourcesIndex";

    public ContentTests() => ResetCaches();

    public void Dispose() => ResetCaches();

    private static void ResetCaches()
    {
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
    }

    /// <summary>
    /// The name index must list every content file once, by its lower-case file name. Run with
    /// WRITE_RESOURCES_INDEX=1 to rewrite assets/ResourcesIndex.txt from the content folder.
    /// </summary>
    [Fact]
    public void Resources_index_lists_every_asset_once_and_every_entry_resolves()
    {
        // The index file is itself content, so it is left out of its own listing.
        var paths = Engine.Resources.List("", typeof(object)).Where(p => p != IndexFile).ToList();
        // Names are compared without folder or case, because the index key is the lower-case file
        // name: "A/Icon" and "B/icon" would both claim "icon".
        var duplicates = paths.GroupBy(p => Path.GetFileName(p).ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => string.Join(", ", g));
        Assert.Empty(duplicates);

        // One line per asset, so "Data/Icon" becomes "icon:Data/Icon". The comparison below is
        // exact, so line order and "\n" endings count too.
        var expected = string.Concat(paths.Select(p => $"{Path.GetFileName(p).ToLowerInvariant()}:{p}\n"));
        var file = Path.Combine(Engine.Application.assetsPath, IndexFile + ".txt");
        // Rewriting comes after the duplicate check, so an ambiguous index is not written.
        if (Environment.GetEnvironmentVariable("WRITE_RESOURCES_INDEX") == "1") File.WriteAllText(file, expected);
        Assert.Equal(expected, File.ReadAllText(file));

        // Folder and case are deliberately wrong here, so an asset is found by its file name
        // alone.
        foreach (var path in paths)
            Assert.NotNull(ResourceLoader.Load<IAsset>("Elsewhere/" + Path.GetFileName(path).ToUpperInvariant(), must: false));
    }

    [Theory]
    [InlineData("Info_data")]
    [InlineData("Start_Text")]
    public void Text_tables_give_every_id_a_text_in_all_four_languages(string file)
    {
        var table = TextTableReader.Read(Engine.Resources.Load<TextAsset>(file)!.text, file);
        // The TW ids are the reference; set equality fails on a missing id as well as on an extra
        // one.
        var ids = table["TW"][""].Keys.ToHashSet();
        foreach (var language in Enum.GetNames<LanguageType>())
        {
            Assert.Equal(ids, table[language][""].Keys.ToHashSet());
            Assert.DoesNotContain(table[language][""], p => p.Value.Length == 0);
        }
    }

    [Theory]
    [InlineData("Info_data", "Num0|Num9|SymbolPlus|SymbolMinus|SymbolMultiply|SymbolDivide|SymbolSpace|SymbolSplit|SymbolPeriod|" +
        "SymbolComma|SymbolDot|SymbolColon|SymbolSemicolon|Strength|Health|Speed|Magic|Defense|Range|" +
        "DynamicContentTitleExtraEffect|DynamicContentTitleExtraSkill|ObtainItem|JoinParty|OutParty|" +
        "NoteEndGame|BattleSeries|VictoryName|FailName|戰士|勇士")]
    [InlineData("Start_Text", "NetworkErrorMust|AppVersionUpdated|DownloadAssets|FailDownloadAssets|NoteAssetBundleDownload|" +
        "UpdateAssets|UpdateAssetsRelaunch|CanceledByTimeout|LogoutAccount|NetworkTimeout|" +
        "GameMessageTextError|GameMessageNullError|GameMessageUnknownError|NotAccessible|FileTimeParseError|" +
        "NoteManualFail|NoteManualSuccess|SocialBelongOther|HasLoggedOut|NotLoggedIn|" +
        "SocialPlatformUnavailable|FacebookNeedNetwork|FacebookInitFailed|FacebookNullResult|" +
        "FacebookUserCanceled|FacebookEmptyResult|FacebookLoginFailed|通行碼錯誤,請重新登入|使用者帳號重複|已註冊|未註冊|寫入失敗|" +
        "SaveDamaged|CloudSaveBroken|CloudSaveMissing|SocialUnverified|ServerError|Failed to receive data|" +
        "Cannot connect to destination host|Cannot resolve destination host|LoginTitle|LoginIntro|LoginNew|LoginHave|" +
        "LoginFacebook|LoginIdLabel|LoginIdPlaceholder|LoginManual|LoginBack|LoginReady|LoginYourId|LoginKeepId|LoginStart")]
    public void Text_tables_hold_the_ids_the_game_asks_for(string file, string ids)
    {
        var table = TextTableReader.Read(Engine.Resources.Load<TextAsset>(file)!.text, file);
        // English alone is enough, since the test above holds the ids of both files equal across
        // languages.
        IReadOnlyDictionary<string, string> texts = table["EN"][""];
        Assert.All(ids.Split('|'), id => Assert.Contains(id, texts));
    }

    [Theory]
    [InlineData("en", "+5 Strength, -3 Defense.", "A pair of knives, easy to hide.")]
    [InlineData("zh-TW", "+5 力量，-3 防禦。", "A pair of knives， easy to hide。")]
    [InlineData("ja", "+5 腕力、-3 防御。", "A pair of knives、 easy to hide。")]
    public void Stat_lines_read_naturally_after_symbol_replacement(string system, string stats, string content)
    {
        // The system language is static and the cache reset does not restore it, so it is kept
        // here and put back even when an assertion fails.
        var language = Engine.Application.systemLanguage;
        Preferences.UseMemory();
        Engine.Application.systemLanguage = system;
        try
        {
            // In English "+5_Strength,-3_Defense." becomes "+5 Strength, -3 Defense.": the
            // underscore turns into a space and the comma gains one. The Chinese and Japanese
            // commas gain none.
            Assert.Equal(stats, Language.ReplaceSymbols($"+5_{Language.GetText("Strength")},-3_{Language.GetText("Defense")}."));
            // A comma the table text writes with its space keeps one space.
            Assert.Equal(content, Language.ReplaceSymbols("A pair of knives, easy to hide."));
        }
        finally { Engine.Application.systemLanguage = language; }
    }
}
