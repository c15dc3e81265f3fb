namespace Muro;

/// <summary>
/// Marks a content field that holds the id of a text in a text table (a text, a list or an array
/// of texts), so a check of the content can find every text the scenes and templates show.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TextIdAttribute : Attribute
{
    /// <param name="table">The text table the ids are in.</param>
    public TextIdAttribute(string table = "Info_data") => this.table = table;

    /// <summary>The text table the ids are in, unless <see cref="tableField"/> names another.</summary>
    public string table { get; }

    /// <summary>A text field of the same object naming the table; when it is empty, <see cref="table"/>.</summary>
    public string? tableField { get; init; }
}
