using System.Collections;
using System.Security.Cryptography;
using Engine;

namespace Muro;

/// <summary>
/// Finds a new account id that the client does not know: candidates of 6 characters, one more
/// after every 100 taken ones (at most 9), drawn from the cryptographic random source, since the
/// id is the account's credential. A candidate holding an excluded word is drawn again before it
/// is checked.
/// </summary>
public class IdGenerateTask : UglyCoroutineTask<CryptoText>
{
    public const string TimeoutError = "NetworkTimeout";

    /// <summary>Digits and capital letters without I, L, O and U.</summary>
    public const string _characters = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    private const string _EXCLUDE_FILE = "Exclude_ID";

    private List<string>? _excludes;

    /// <param name="timeout">Seconds of game time, checked between candidates; 0 or less: none.</param>
    public IdGenerateTask(float timeout)
    {
        StartRoutine(Generate(timeout));
    }

    /// <summary>One candidate of <paramref name="digit"/> characters holding no excluded word.</summary>
    public string GenerateId(int digit)
    {
        var excludes = _excludes ??= LoadExcludes();
        while (true)
        {
            var candidate = RandomNumberGenerator.GetString(_characters, digit);
            if (!excludes.Any(word => candidate.Contains(word, StringComparison.Ordinal))) return candidate;
        }
    }

    /// <summary>The words of "Exclude_ID", one per line, upper-cased; empty lines skipped.</summary>
    public static List<string> LoadExcludes()
    {
        var asset = ResourceLoader.Load<TextAsset>(_EXCLUDE_FILE);
        if (asset == null) return new List<string>();
        return asset.text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries)
            .Select(word => word.ToUpperInvariant())
            .ToList();
    }

    private IEnumerator Generate(float timeout)
    {
        var limit = timeout > 0f ? Time.time + timeout : float.PositiveInfinity;
        for (var tries = 0; ; tries++)
        {
            if (Time.time > limit)
            {
                error = TimeoutError;
                yield break;
            }
            var candidate = new CryptoText(GenerateId(Math.Min(6 + tries / 100, 9)));
            var check = Step(client.CheckRegistered(candidate.value!));
            while (!check.finish) yield return null;
            if (check.error != null)
            {
                error = check.error;
                yield break;
            }
            if (!check.result)
            {
                result = candidate;
                yield break;
            }
        }
    }
}
