using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Options;
using Muro;

namespace AccountServer;

/// <summary>The server's settings, section "AccountServer" of the configuration.</summary>
public sealed class AccountServerOptions
{
    /// <summary>The folder of the account database.</summary>
    public string DataPath { get; set; } = "account-data";

    /// <summary>The connection code builds of the game send as "PassKey"; empty accepts any. Not a credential.</summary>
    public string PassKey { get; set; } = "";

    /// <summary>The address download links start with; empty: the address the request came to.</summary>
    public string PublicUrl { get; set; } = "";

    public int CheckUserIdPerMinute { get; set; } = 120;
    public int LoginPerMinute { get; set; } = 20;

    /// <summary>The largest body of a form request other than the upload.</summary>
    public long MaxFormBytes { get; set; } = 16 * 1024;

    /// <summary>Seconds a platform may take to confirm a social login proof.</summary>
    public int SocialVerifySeconds { get; set; } = 10;

    /// <summary>The largest upload: a save-folder pack at its limit plus the form around it.</summary>
    public long MaxUploadBytes { get; set; } = DataPersisterManager.MaxPackBytes + (1L << 20);
}

/// <summary>The account server: form POSTs under "/api/" answered with JSON messages, and the archive downloads.</summary>
public static class AccountServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    private static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    /// <summary>Builds the server; <paramref name="configure"/> may add services (tests add their faults).</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // Only this machine, unless an address is configured.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        // Request logs name download addresses; they stay out of the log.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var section = builder.Configuration.GetSection("AccountServer");
        builder.Services.Configure<AccountServerOptions>(section);
        var options = section.Get<AccountServerOptions>() ?? new AccountServerOptions();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = options.MaxFormBytes);
        builder.Services.Configure<FormOptions>(form =>
        {
            form.MultipartBodyLengthLimit = options.MaxUploadBytes;
            form.ValueCountLimit = 16;
            form.ValueLengthLimit = 4096;
        });
        builder.Services.AddSingleton(services => new AccountStore(services.GetRequiredService<IOptions<AccountServerOptions>>().Value.DataPath));
        builder.Services.AddSingleton<AccountService>();
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy("CheckUserID", context => PerAddress(context, options.CheckUserIdPerMinute));
            limiter.AddPolicy("Login", context => PerAddress(context, options.LoginPerMinute));
        });
        configure?.Invoke(builder);

        var app = builder.Build();
        app.UseRateLimiter();
        app.Use(RequirePassKey);
        MapEndpoints(app, options);
        return app;
    }

    private static RateLimitPartition<string> PerAddress(HttpContext context, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, perMinute), Window = TimeSpan.FromMinutes(1), QueueLimit = 0 });

    private static void MapEndpoints(WebApplication app, AccountServerOptions options)
    {
        var api = app.MapGroup("/api");
        Form(api, "CheckUserID", (s, f, _) => s.CheckUserId(f["id"])).RequireRateLimiting("CheckUserID");
        Form(api, "Register", (s, f, _) => s.Register(f["id"], f["password"], f["device"]));
        // A social identity counts only with the platform's proof of the login.
        Form(api, "RegisterBySocial", (s, f, _) => s.Register(f["id"], f["password"], f["device"], f["platform"], f["token"]), proven: true);
        Form(api, "SearchBySocial", (s, f, _) => s.SearchBySocial(f["platform"], f["token"]), proven: true);
        Form(api, "Login", (s, f, url) => s.Login(f["id"], f["password"], url)).RequireRateLimiting("Login");
        Form(api, "SetDevice", (s, f, url) => s.SetDevice(f["uid"], f["ticket"], f["device"], url));
        Form(api, "BindSocial", (s, f, url) => s.BindSocial(f["platform"], f["token"], f["uid"], f["ticket"], url), proven: true);
        Form(api, "FileUpload", (s, f, url) => s.FileUpload(f["uid"], f["ticket"], ReadFile(f.Files["fileUpload"]), f["fileDate"], url))
            .WithMetadata(new RequestSizeLimitAttribute(options.MaxUploadBytes));

        app.MapGet("/files/{userId}/{token}", (string userId, string token, AccountService service) =>
            service.Download(userId, token) is { } data ? Results.File(data, "application/zip", "Data.zip") : Results.NotFound());
    }

    /// <param name="proven">The form names a social identity that the platform must confirm first.</param>
    private static RouteHandlerBuilder Form(RouteGroupBuilder api, string name, Func<AccountService, IFormCollection, string, Message> handler,
        bool proven = false) =>
        api.MapPost("/" + name, async (HttpContext context, AccountService service, IOptions<AccountServerOptions> options) =>
        {
            var request = context.Request;
            if (!request.HasFormContentType) return Reply(AccountService.Fail(AccountService.BadRequest));
            IFormCollection form;
            try { form = await request.ReadFormAsync(context.RequestAborted); }
            catch (Exception e) when (e is BadHttpRequestException or InvalidDataException)
            {
                // A body over its limit, or a form that is not one.
                return Results.StatusCode(e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status413PayloadTooLarge);
            }
            if (proven && await service.CheckProof(form["platform"], form["token"], form["proof"], context.RequestAborted) is { } refused)
                return Reply(refused);
            var baseUrl = options.Value.PublicUrl is { Length: > 0 } url ? url : $"{request.Scheme}://{request.Host}";
            return Reply(handler(service, form, baseUrl));
        });

    private static byte[]? ReadFile(IFormFile? file)
    {
        if (file == null) return null;
        using var buffer = new MemoryStream((int)Math.Min(file.Length, int.MaxValue));
        file.CopyTo(buffer);
        return buffer.ToArray();
    }

    private static IResult Reply(Message message) => Results.Text(JsonSerializer.Serialize(message, _json), "application/json", Encoding.UTF8);

    /// <summary>With a connection code set, form requests of builds that carry another one are refused.</summary>
    private static async Task RequirePassKey(HttpContext context, Func<Task> next)
    {
        var key = context.RequestServices.GetRequiredService<IOptions<AccountServerOptions>>().Value.PassKey;
        if (key.Length > 0 && HttpMethods.IsPost(context.Request.Method) && context.Request.Path.StartsWithSegments("/api"))
        {
            var expected = Encoding.ASCII.GetBytes(GameClient.PassKeyOf(key));
            var sent = Encoding.ASCII.GetBytes(context.Request.Headers["PassKey"].ToString());
            if (!CryptographicOperations.FixedTimeEquals(expected, sent))
            {
                await Reply(AccountService.Fail("PassKeyMismatch")).ExecuteAsync(context);
                return;
            }
        }
        await next();
    }
}
