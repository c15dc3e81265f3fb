using System.Collections;
using System.Net.NetworkInformation;
using Engine;

namespace Muro;

/// <summary>Deploy platforms; <see cref="None"/> stands for any platform.</summary>
public enum AppPlatform
{
    None = -99999,
    Android = 0,
    iOS = 1,
    iOSFree = 2,
}

/// <summary>
/// Application-wide services that belong to no screen: keeping the screen awake while work
/// runs, the deploy platform name, quitting with events, network reachability.
/// </summary>
public static class AppUtility
{
    // Null once the screen is kept awake for good.
    private static List<Func<bool>>? _sleepUntils = new();
    // The list lives with the routine that checks it: once that has ended (a new host, a failing
    // condition), what is left in the list belongs to nobody.
    private static Routine? _sleepCheck;
    private static string? _platform;

    public static event Action? onBeforeQuit;
    public static event Action? onAfterQuit;

    /// <summary>The reachability check behind <see cref="networkEnabled"/>; tests replace it.</summary>
    public static Func<bool> networkCheck { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>True when the system reports a usable network of any kind.</summary>
    public static bool networkEnabled => networkCheck();

    /// <summary>The deploy platform name (it selects bundle folders and asset variants); the first read or set fixes it.</summary>
    public static string platform
    {
        get => _platform ??= GetDefaultPlatfrom();
        set
        {
            if (_platform != null) throw new InvalidOperationException("佈署平台名已開始使用，不可變更！");
            _platform = string.IsNullOrEmpty(value) ? GetDefaultPlatfrom() : value;
            Log.Info("佈署平台名設為：" + _platform);
        }
    }

    public static string GetDefaultPlatfrom() => nameof(AppPlatform.Android);

    public static void Quit()
    {
        onBeforeQuit?.Invoke();
        Application.Quit();
        onAfterQuit?.Invoke();
    }

    /// <summary>
    /// Keeps the screen awake until the condition returns true (checked once a second of game
    /// time); with no condition, for the rest of the run.
    /// </summary>
    public static void DontSleep(Func<bool>? until = null)
    {
        if (until == null)
        {
            _sleepUntils = null;
            Screen.sleepAllowed = false;
            return;
        }
        if (_sleepUntils == null) return;
        if (_sleepCheck is not { isDone: false }) _sleepUntils.Clear();
        _sleepUntils.Add(until);
        if (_sleepUntils.Count == 1) _sleepCheck = Routines.StartGlobal(CheckSleep());
    }

    private static IEnumerator CheckSleep()
    {
        while (_sleepUntils != null)
        {
            _sleepUntils.RemoveAll(until => until());
            Screen.sleepAllowed = _sleepUntils.Count == 0;
            if (_sleepUntils.Count == 0) yield break;
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Back to the state at start-up (a new run in tests).</summary>
    internal static void Reset()
    {
        _sleepUntils = new();
        _sleepCheck?.Stop();
        _sleepCheck = null;
        _platform = null;
        onBeforeQuit = onAfterQuit = null;
        networkCheck = NetworkInterface.GetIsNetworkAvailable;
        Screen.sleepAllowed = true;
    }
}
