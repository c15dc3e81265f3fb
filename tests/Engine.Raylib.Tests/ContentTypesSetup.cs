using System.Runtime.CompilerServices;

namespace Engine.Raylib.Tests;

internal static class ContentTypesSetup
{
    /// <summary>Scene files name the game's and the desktop's types, as the desktop registers them at start-up.</summary>
    [ModuleInitializer]
    internal static void Register() => Desktop.Program.RegisterContentTypes();
}
