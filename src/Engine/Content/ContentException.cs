namespace Engine;

/// <summary>A content file that cannot be read: names the file, the line and the element at fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string element, string message, Exception? inner = null)
        : base($"{file}:{line}: <{element}>: {message}", inner)
    {
        this.file = file;
        this.line = line;
        this.element = element;
    }

    public string file { get; }

    /// <summary>1-based line number (0 when the fault has no line, like an unreadable file).</summary>
    public int line { get; }

    public string element { get; }
}
