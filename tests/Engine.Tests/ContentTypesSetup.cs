using System.Runtime.CompilerServices;

namespace Engine.Tests;

internal static class ContentTypesSetup
{
    /// <summary>The test content files name this assembly's public component and settings types.</summary>
    [ModuleInitializer]
    internal static void Register() => ContentTypes.Register(typeof(ContentTypesSetup).Assembly);
}
