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

    /// <summary>
    /// Called once the file's values are set: checks them and builds what follows from them. An
    /// <see cref="InvalidDataException"/> stops the load with an error naming the file.
    /// </summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}
