using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Muro;

namespace AccountServer;

/// <summary>
/// The account rules behind the endpoints. The account id is the credential (the password is
/// derived from it); a login issues a fresh ticket and every later operation must carry it. The
/// "PassKey" header only tells builds of the game apart: nothing here trusts a request for it.
/// Replies are <see cref="Message"/> records; failures are error replies whose texts are start-text ids.
/// </summary>
public sealed partial class AccountService(AccountStore store, IEnumerable<ISocialVerifier> verifiers, IOptions<AccountServerOptions> options,
    ILogger<AccountService> log)
{
    public const string Duplicate = GameClient._MSG_REGISTERED;
    public const string Kickout = GameClient._MSG_KICKOUT;
    public const string Unregistered = AccountClient.UnregisteredError;
    public const string LoginFailed = "LoginFailed";
    public const string IdInvalid = "AccountIdInvalid";
    public const string BadRequest = "BadRequest";
    public const string BadArchive = "BadSaveArchive";
    public const string SocialBelongOther = "SocialBelongOther";
    public const string SocialUnverified = "SocialUnverified";

    private const int _MAX_PROOF = 4096;

    private const int _MAX_DEVICE = 255;

    [GeneratedRegex("^[a-z0-9]{1,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex PlatformForm();

    [GeneratedRegex("^[A-Za-z0-9._-]{1,256}$", RegexOptions.CultureInvariant)]
    private static partial Regex TokenForm();

    /// <summary>A taken id answers the duplicate error; an id not of the account form is never taken.</summary>
    public Message CheckUserId(string? id) =>
        AccountClient.IsValidId(id) && store.FindById(id!) != null ? Fail(Duplicate) : Ok(null);

    public Message Register(string? id, string? password, string? device, string? platform = null, string? token = null)
    {
        if (!AccountClient.IsValidId(id)) return Fail(IdInvalid);
        if (!CheckPassword(id!, password)) return Fail(LoginFailed);
        if (!TryDevice(device, out var deviceText)) return Fail(BadRequest);
        var social = platform != null || token != null;
        if (social && !IsSocial(platform, token)) return Fail(BadRequest);
        var account = new Account(RandomHex(16), id!, deviceText, platform ?? "", token ?? "", RecordTime.Now.ToString(), "", "", "");
        switch (store.Add(account))
        {
            case false: return Fail(Duplicate);
            case null: return Fail(SocialBelongOther);
        }
        log.LogInformation("新帳號註冊：{Id}{Social}", AccountManager.Mask(account.id), social ? "（社群綁定）" : "");
        return Ok(new User { id = account.id, registerTime = account.registerTime });
    }

    /// <summary>
    /// Null when the platform's verifier confirms that the proof belongs to the identity; otherwise
    /// the refusal. A platform without a verifier, a missing proof, a proof of someone else, a
    /// verifier that fails or takes too long: all are refused alike.
    /// </summary>
    public async Task<Message?> CheckProof(string? platform, string? token, string? proof, CancellationToken cancel)
    {
        if (!IsSocial(platform, token)) return Fail(BadRequest);
        var verifier = verifiers.FirstOrDefault(v => v.platform == platform);
        if (verifier == null || string.IsNullOrEmpty(proof) || proof.Length > _MAX_PROOF) return Fail(SocialUnverified);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, options.Value.SocialVerifySeconds)));
        string? identity;
        try { identity = await verifier.VerifyAsync(proof, limit.Token); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.LogWarning("社群身分驗證失敗：{Platform} {Reason}", platform, e.GetType().Name);
            return Fail(SocialUnverified);
        }
        if (identity == null || !FixedEquals(identity, token!))
        {
            log.LogWarning("社群身分驗證不符：{Platform}", platform);
            return Fail(SocialUnverified);
        }
        return null;
    }

    /// <summary>The id of the account bound to the identity, and nothing else of it; no user when none is.</summary>
    public Message SearchBySocial(string? platform, string? token)
    {
        if (!IsSocial(platform, token)) return Fail(BadRequest);
        var owner = store.FindBySocial(platform!, token!);
        return Ok(owner == null ? null : new User { id = owner.id });
    }

    /// <summary>A fresh ticket for every login; the previous one stops working.</summary>
    public Message Login(string? id, string? password, string baseUrl)
    {
        if (!AccountClient.IsValidId(id)) return Fail(IdInvalid);
        var account = store.FindById(id!);
        if (account == null) return Fail(Unregistered);
        if (!CheckPassword(id!, password))
        {
            log.LogWarning("登入密碼錯誤：{Id}", AccountManager.Mask(id));
            return Fail(LoginFailed);
        }
        var ticket = RandomText(32);
        store.SetTicket(account.userId, ticket);
        return Ok(ToUser(account with { ticket = ticket }, baseUrl));
    }

    public Message SetDevice(string? uid, string? ticket, string? device, string baseUrl)
    {
        var account = Authorize(uid, ticket);
        if (account == null) return Fail(Kickout);
        if (!TryDevice(device, out var deviceText)) return Fail(BadRequest);
        store.SetDevice(account.userId, deviceText);
        return Ok(ToUser(account with { device = deviceText }, baseUrl));
    }

    public Message BindSocial(string? platform, string? token, string? uid, string? ticket, string baseUrl)
    {
        if (!IsSocial(platform, token)) return Fail(BadRequest);
        var account = Authorize(uid, ticket);
        if (account == null) return Fail(Kickout);
        if (!store.Bind(account.userId, platform!, token!)) return Fail(SocialBelongOther);
        return Ok(ToUser(account with { socialPlatform = platform!, socialToken = token! }, baseUrl));
    }

    /// <summary>Keeps the archive when it is a save-folder pack; its download address changes with every upload.</summary>
    public Message FileUpload(string? uid, string? ticket, byte[]? file, string? fileDate, string baseUrl)
    {
        var account = Authorize(uid, ticket);
        if (account == null) return Fail(Kickout);
        if (file == null || string.IsNullOrEmpty(fileDate)) return Fail(BadRequest);
        RecordTime date;
        try { date = RecordTime.Parse(fileDate); }
        catch (FormatException) { return Fail(BadRequest); }
        try { DataPersisterManager.CheckPack(file); }
        catch (InvalidDataException e)
        {
            log.LogWarning("拒收的存檔：{Reason}", e.Message);
            return Fail(BadArchive);
        }
        var fileToken = RandomText(32);
        store.SaveArchive(account.userId, file, date.ToString(), fileToken);
        return Ok(ToUser(account with { fileDate = date.ToString(), fileToken = fileToken }, baseUrl));
    }

    /// <summary>The archive of the download address, or null when the address names none.</summary>
    public byte[]? Download(string userId, string fileToken)
    {
        var account = store.FindByUserId(userId);
        if (account == null || account.fileToken.Length == 0 || !FixedEquals(account.fileToken, fileToken)) return null;
        return store.LoadArchive(userId);
    }

    /// <summary>The account whose current ticket the request carries.</summary>
    private Account? Authorize(string? uid, string? ticket)
    {
        if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(ticket)) return null;
        var account = store.FindByUserId(uid);
        return account != null && account.ticket.Length > 0 && FixedEquals(account.ticket, ticket) ? account : null;
    }

    private static User ToUser(Account account, string baseUrl) => new()
    {
        userId = account.userId,
        id = account.id,
        device = account.device,
        socialPlatform = account.socialPlatform,
        socialToken = account.socialToken,
        registerTime = account.registerTime,
        ticket = account.ticket,
        fileUrl = account.fileToken.Length == 0 ? "" : $"{baseUrl.TrimEnd('/')}/files/{account.userId}/{account.fileToken}",
        fileDate = account.fileDate,
    };

    private static bool CheckPassword(string id, string? password) => password != null && FixedEquals(GameClient.GenerateWord(id), password);

    private static bool IsSocial(string? platform, string? token) =>
        platform != null && token != null && PlatformForm().IsMatch(platform) && TokenForm().IsMatch(token);

    private static bool TryDevice(string? device, out string text)
    {
        text = string.IsNullOrEmpty(device) ? "Unknown" : device;
        return text.Length <= _MAX_DEVICE && !text.Any(char.IsControl);
    }

    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string RandomHex(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    // URL-safe Base64 without padding.
    private static string RandomText(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static Message Ok(User? user) => new() { err = false, msg = "", user = user };

    public static Message Fail(string msg) => new() { err = true, msg = msg };
}
