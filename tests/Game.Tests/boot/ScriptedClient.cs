using Muro;
using Muro.Social;

namespace Game.Tests.Boot;

/// <summary>How a scripted client operation answers.</summary>
/// <param name="result">The result (a default one when none: not registered, no binding, no save time, no bytes).</param>
/// <param name="error">The error it ends with.</param>
/// <param name="delay">Seconds of game time before it finishes.</param>
/// <param name="never">It never finishes.</param>
/// <param name="throws">Thrown when the operation is called.</param>
/// <param name="resultThrows">Thrown when its result is read.</param>
public sealed record Answer(object? result = null, string? error = null, float delay = 0f, bool never = false,
    Exception? throws = null, Exception? resultThrows = null);

/// <summary>An account client whose operations answer as the test scripts them, recording every call.</summary>
public sealed class ScriptedClient : AccountClient
{
    public const string Kickout = "KICKOUT";

    private readonly Dictionary<string, Func<Answer>> _script = new();

    /// <summary>Every call in order: the operation's name and its id argument ("Login PLAYER1").</summary>
    public readonly List<string> calls = new();

    public bool accessible = true;

    public ScriptedClient On(string operation, Func<Answer> answer)
    {
        _script[operation] = answer;
        return this;
    }

    public ScriptedClient On(string operation, Answer answer) => On(operation, () => answer);

    /// <summary>Answers <paramref name="first"/> for the first <paramref name="times"/> calls, then <paramref name="then"/>.</summary>
    public ScriptedClient On(string operation, int times, Answer first, Answer then)
    {
        var n = 0;
        return On(operation, () => n++ < times ? first : then);
    }

    public int Count(string operation) => calls.Count(c => c.Split(' ')[0] == operation);

    public IEnumerable<string> operations => calls.Select(c => c.Split(' ')[0]);

    public override bool IsAccessible() => accessible;

    public override bool IsKickoutError(string? error) => error == Kickout;

    private IAsyncTask<T> Run<T>(string operation, string argument)
    {
        calls.Add(operation + " " + argument);
        var answer = _script.TryGetValue(operation, out var script) ? script() : new Answer();
        if (answer.throws != null) throw answer.throws;
        if (answer.never) return new AdaptAsyncTask<T>(null) { finisher = () => false };
        var delay = new DelayAsyncTask<bool>(() => true, answer.delay);
        return new AdaptAsyncTask<T>(delay, () =>
        {
            if (answer.resultThrows != null) throw answer.resultThrows;
            return answer.result is T value ? value : default!;
        })
        {
            errorer = () => delay.finish ? answer.error : null,
        };
    }

    public override IAsyncTask<bool> CheckRegistered(string id) => Run<bool>(nameof(CheckRegistered), id);
    public override IAsyncTask Register(string id) => Run<object?>(nameof(Register), id);
    public override IAsyncTask RegisterBySocial(string id, SocialData data) => Run<object?>(nameof(RegisterBySocial), id + " " + data.token);
    public override IAsyncTask<string> SearchBySocial(SocialData data) => Run<string>(nameof(SearchBySocial), data.token);
    public override IAsyncTask Login(string id) => Run<object?>(nameof(Login), id);
    public override IAsyncTask CheckLogin(string id) => Run<object?>(nameof(CheckLogin), id);
    public override IAsyncTask BindSocial(string id, SocialData data) => Run<object?>(nameof(BindSocial), id + " " + data.token);
    public override IAsyncTask<SocialData?> FetchSocial(string id) => Run<SocialData?>(nameof(FetchSocial), id);
    public override IAsyncTask SetDevice(string id, string device) => Run<object?>(nameof(SetDevice), id + " " + device);
    public override IAsyncTask UploadFile(string id, RecordTime time, byte[] bytes) => Run<object?>(nameof(UploadFile), id + " " + time);
    public override IAsyncTask<RecordTime> GetFileTime(string id) => Run<RecordTime>(nameof(GetFileTime), id);
    public override IAsyncTask<byte[]?> DownloadFile(string id) => Run<byte[]?>(nameof(DownloadFile), id);
}
