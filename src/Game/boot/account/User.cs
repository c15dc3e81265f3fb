namespace Muro;

/// <summary>The account server's record of a player; every field is text, empty when unset.</summary>
[Serializable]
public class User
{
    /// <summary>The server's own unique id of the record; sent back as "uid".</summary>
    public string userId = "";
    /// <summary>The account id the game chose. It is the credential: logs show it masked.</summary>
    public string id = "";
    public string device = "";
    /// <summary>The bound social platform ("facebook"), empty when none.</summary>
    public string socialPlatform = "";
    /// <summary>The bound social identity, empty when none.</summary>
    public string socialToken = "";
    public string registerTime = "";
    /// <summary>The pass code of the latest login; a request with an older one is refused.</summary>
    public string ticket = "";
    /// <summary>Where the latest uploaded save folder is downloaded; as secret as the id.</summary>
    public string fileUrl = "";
    /// <summary>The save time of the latest uploaded save folder, "yyyy-MM-dd HH:mm:ss" (UTC).</summary>
    public string fileDate = "";

    /// <summary>The type and the masked account id.</summary>
    public override string ToString() => $"{GetType().Name}({AccountManager.Mask(id)})";
}
