namespace Engine;

/// <summary>
/// Base of typed settings records kept as content files ("&lt;name&gt;.asset.xml") and loaded by
/// path with <c>Resources.Load&lt;T&gt;</c>. Field initializers are the defaults of a new asset;
/// the file sets the fields it names.
/// </summary>
public abstract class SettingsAsset : IAsset
{
    /// <summary>The file's name without its ending.</summary>
    public string name { get; internal set; } = "";

    public override string ToString() => $"{name} ({GetType().Name})";
}
