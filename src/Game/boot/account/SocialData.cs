using System.Text.Json.Serialization;

namespace Muro.Social;

/// <summary>A player's identity on a social platform: the platform's name and the player's id there.</summary>
[Serializable]
public class SocialData
{
    /// <summary>"facebook" or "google".</summary>
    public string platform = "";

    /// <summary>The player's identity on that platform (for Facebook its user id).</summary>
    public string token = "";

    /// <summary>
    /// The platform's proof of this login (its access token): the account server asks the platform
    /// whether it belongs to <see cref="token"/> before it takes the identity. It is a secret: sent
    /// to the server only, never stored, serialized or written to a log.
    /// </summary>
    [JsonIgnore]
    [NonSerialized]
    public string proof = "";

    /// <summary>Throws when either part is empty.</summary>
    public SocialData(string platform, string token)
    {
        this.platform = platform;
        this.token = token;
        CheckValid(this, true);
    }

    /// <summary>An identity with the platform's proof of the login; throws when platform or token is empty.</summary>
    public SocialData(string platform, string token, string proof) : this(platform, token)
    {
        this.proof = proof ?? "";
    }

    // Binding files and replies are read field by field.
    [JsonConstructor]
    private SocialData()
    {
    }

    /// <summary>
    /// Whether the value exists and both parts are set; with <paramref name="throwing"/> an
    /// invalid value throws, naming "data", "platform" or "token", the first that is missing.
    /// </summary>
    public static bool CheckValid(SocialData? data, bool throwing)
    {
        var missing = data == null ? nameof(data)
            : string.IsNullOrEmpty(data.platform) ? nameof(platform)
            : string.IsNullOrEmpty(data.token) ? nameof(token)
            : null;
        if (missing != null && throwing) throw new ArgumentNullException(missing, "社群資料不完整：缺少 " + missing);
        return missing == null;
    }

    public override string ToString() => $"{GetType().Name}({platform}:{token})";
}
