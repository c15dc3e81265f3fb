using Engine;
using Muro;

namespace Game.Tests;

/// <summary>A fresh headless run on the shipped content in English, with no cached content or sound state.</summary>
internal static class ShippedContent
{
    public static Host NewHost()
    {
        Log.sink = null;
        Engine.Application.systemLanguage = "en";
        Preferences.UseMemory();
        Engine.Resources.UnloadAll();
        ResourceLoader.Reset();
        Language.Reset();
        SceneData.Reset();
        Sound.Reset();
        return new Host();
    }
}
