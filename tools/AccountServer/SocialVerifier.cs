namespace AccountServer;

/// <summary>
/// Asks a social platform who a login proof (its access token) belongs to. The server takes a
/// social identity only when the platform's verifier confirms it; a platform without one is refused.
/// </summary>
public interface ISocialVerifier
{
    /// <summary>The platform name the game sends ("facebook").</summary>
    string platform { get; }

    /// <summary>The platform's user id the proof belongs to; none when the platform does not accept the proof.</summary>
    Task<string?> VerifyAsync(string proof, CancellationToken cancel);
}
