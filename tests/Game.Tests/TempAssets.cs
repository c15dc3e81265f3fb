using Engine;
using Muro;

namespace Game.Tests;

/// <summary>
/// A content folder of the test's own: clears every content cache and the preferences, and sets
/// the system language for its lifetime; error log lines written meanwhile are collected.
/// </summary>
public sealed class TempAssets : TempContentFolder<TempAssets>
{
    private readonly string _previousLanguage = Engine.Application.systemLanguage;

    public TempAssets(string systemLanguage = "en") : base("sorvenhallow-test-", ResetCaches, LogType.Error)
    {
        Engine.Application.systemLanguage = systemLanguage;
        Preferences.UseMemory();
    }

    public override void Dispose()
    {
        Engine.Application.systemLanguage = _previousLanguage;
        base.Dispose();
    }

    private static void ResetCaches()
    {
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        ItemLanguage.Reset();
        SceneData.Reset();
        RoleDataReader.Reset();
    }
}
