using System.Xml;
using Muro;

/// <summary>A broken stage file: the message names the file, the line and the element at fault.</summary>
public sealed class StageFileException : Exception
{
    public StageFileException(string file, XmlNode node, string problem, Exception? inner = null)
        : this(file, node.GetLine(), PathOf(node), problem, inner)
    {
    }

    public StageFileException(string file, int line, string element, string problem, Exception? inner = null)
        : base(Format(file, line, element, problem), inner)
    {
        this.file = file;
        this.line = line;
        this.element = element;
        this.problem = problem;
    }

    /// <summary>The stage file's asset name.</summary>
    public string file { get; }

    /// <summary>The line of the element at fault (0 when unknown).</summary>
    public int line { get; }

    /// <summary>The element's path from the root, such as "Body/CreatMap/Role/Active/x".</summary>
    public string element { get; }

    /// <summary>What is wrong with it.</summary>
    public string problem { get; }

    private static string Format(string file, int line, string element, string problem) =>
        element.Length == 0 ? $"戰場檔 {file} 第 {line} 行：{problem}" : $"戰場檔 {file} 第 {line} 行 <{element}>：{problem}";

    private static string PathOf(XmlNode node)
    {
        var path = node.GetPath();
        const string document = "#document/";
        return path.StartsWith(document, StringComparison.Ordinal) ? path[document.Length..] : path;
    }
}
