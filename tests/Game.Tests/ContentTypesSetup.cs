using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class ContentTypesSetup
{
    /// <summary>
    /// Content files in these tests name the game's types, as the desktop registers them at
    /// start-up, and the probes of this assembly.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Muro.GameAssembly.RegisterContentTypes();
        Engine.ContentTypes.Register(typeof(ContentTypesSetup).Assembly);
    }
}
