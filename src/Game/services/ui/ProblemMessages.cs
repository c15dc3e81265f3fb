using Engine;

namespace Muro;

/// <summary>
/// Tells the player, in the current language and through the message overlay, about a save that
/// could not be read or written, saves that were kept aside, or game data that could not be read.
/// The game goes on after each.
/// </summary>
public static class ProblemMessages
{
    public const string ReadFailedText = "SaveReadFailed";
    public const string WriteFailedText = "SaveWriteFailed";
    public const string KeptAsideText = "SavesKeptAside";
    public const string DataFailedText = "DataLoadFailed";
    public const string ChangesUndoneText = "SaveChangesUndone";

    /// <summary>A save that could not be read; <paramref name="aside"/> is where the damaged file was kept (null: left in place).</summary>
    public static void ReadFailed(string path, string? aside) =>
        Show(() => string.Format(Language.GetText(ReadFailedText), Path.GetFileName(path), aside ?? path));

    /// <summary>A save that could not be written.</summary>
    public static void WriteFailed(string path) => Show(() => string.Format(Language.GetText(WriteFailedText), path));

    /// <summary>Changes a failed write should have carried were taken back, so the game matches its save again.</summary>
    public static void ChangesUndone() => Show(() => Language.GetText(ChangesUndoneText));

    /// <summary>Saves no known account owns, kept in <paramref name="folder"/>.</summary>
    public static void KeptAside(string folder) => Show(() => string.Format(Language.GetText(KeptAsideText), folder));

    /// <summary>Game data (a table, a template) that could not be read; <paramref name="error"/> names the file and the element.</summary>
    public static void DataFailed(string error) => Show(() => string.Format(Language.GetText(DataFailedText), error));

    private static void Show(Func<string?> text)
    {
        // The report must not become a second failure: without the overlay the log still says it.
        try { OverlapMessage.ShowMessage([text]); }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException)
        {
            Log.Error("無法顯示訊息：" + e.Message);
        }
    }
}
