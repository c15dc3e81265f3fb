using System.Text;

namespace Muro;

/// <summary>
/// The game's CSV dialect, shared by every CSV table: the first line is the header, fields are
/// separated by commas, a field may be enclosed in double quotes (a quote inside is written twice,
/// line breaks inside are kept), lines that begin with "#" are comments, blank lines are skipped,
/// values are never trimmed and header names are matched without regard to letter case.
/// A record whose field count differs from the header's is an error naming the source and line.
/// </summary>
public sealed class CsvTable
{
    private readonly Dictionary<string, int> _columns;

    private CsvTable(string source, IReadOnlyList<string> header, IReadOnlyList<CsvRecord> records, Dictionary<string, int> columns)
    {
        this.source = source;
        this.header = header;
        this.records = records;
        _columns = columns;
    }

    /// <summary>Where the text came from, for error messages.</summary>
    public string source { get; }

    public IReadOnlyList<string> header { get; }

    public IReadOnlyList<CsvRecord> records { get; }

    /// <summary>True when the header has the column (any letter case).</summary>
    public bool HasColumn(string name) => _columns.ContainsKey(name);

    internal int ColumnOf(string name) => _columns.TryGetValue(name, out var i) ? i : -1;

    /// <exception cref="InvalidDataException">An unclosed quote, text after a closing quote, a repeated header name or a record of the wrong length.</exception>
    public static CsvTable Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new Reader(text, source).ReadAll();
        if (rows.Count == 0) return new CsvTable(source, Array.Empty<string>(), Array.Empty<CsvRecord>(), new(StringComparer.OrdinalIgnoreCase));

        var header = rows[0].fields;
        var columns = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < header.Length; i++)
            if (!columns.TryAdd(header[i], i))
                throw new InvalidDataException($"{source} 第 {rows[0].line} 行：標頭欄位「{header[i]}」重複。");

        var records = new List<CsvRecord>(rows.Count - 1);
        var table = new CsvTable(source, header, records, columns);
        foreach (var (line, fields) in rows.Skip(1))
        {
            if (fields.Length != header.Length)
                throw new InvalidDataException($"{source} 第 {line} 行：有 {fields.Length} 個欄位，標頭有 {header.Length} 個。");
            records.Add(new CsvRecord(table, line, fields));
        }
        return table;
    }

    private sealed class Reader(string text, string source)
    {
        private int _pos;
        private int _line = 1;

        public List<(int line, string[] fields)> ReadAll()
        {
            var rows = new List<(int, string[])>();
            while (_pos < text.Length)
            {
                var start = _line;
                if (text[_pos] == '#' || AtLineEnd()) { SkipLine(); continue; }
                rows.Add((start, ReadRecord()));
            }
            return rows;
        }

        private string[] ReadRecord()
        {
            var fields = new List<string>();
            while (true)
            {
                fields.Add(_pos < text.Length && text[_pos] == '"' ? ReadQuoted() : ReadPlain());
                if (_pos < text.Length && text[_pos] == ',') { _pos++; continue; }
                SkipLineEnd();
                return fields.ToArray();
            }
        }

        private string ReadPlain()
        {
            var start = _pos;
            while (_pos < text.Length && text[_pos] != ',' && !AtLineEnd()) _pos++;
            return text[start.._pos];
        }

        private string ReadQuoted()
        {
            var startLine = _line;
            var value = new StringBuilder();
            _pos++;
            while (true)
            {
                if (_pos >= text.Length)
                    throw new InvalidDataException($"{source} 第 {startLine} 行：引號沒有結束。");
                var c = text[_pos++];
                if (c == '"')
                {
                    if (_pos < text.Length && text[_pos] == '"') { value.Append('"'); _pos++; continue; }
                    if (_pos < text.Length && text[_pos] != ',' && !AtLineEnd())
                        throw new InvalidDataException($"{source} 第 {_line} 行：結束引號後面還有文字。");
                    return value.ToString();
                }
                if (c == '\n') _line++;
                value.Append(c);
            }
        }

        private bool AtLineEnd() =>
            text[_pos] == '\n' || (text[_pos] == '\r' && _pos + 1 < text.Length && text[_pos + 1] == '\n');

        private void SkipLine()
        {
            while (_pos < text.Length && !AtLineEnd()) _pos++;
            SkipLineEnd();
        }

        private void SkipLineEnd()
        {
            if (_pos >= text.Length) return;
            _pos += text[_pos] == '\r' ? 2 : 1;
            _line++;
        }
    }
}

/// <summary>One record of a <see cref="CsvTable"/>.</summary>
public sealed class CsvRecord
{
    private readonly CsvTable _table;
    private readonly string[] _fields;

    internal CsvRecord(CsvTable table, int line, string[] fields)
    {
        _table = table;
        this.line = line;
        _fields = fields;
    }

    /// <summary>The line of the text where the record begins (1-based).</summary>
    public int line { get; }

    public IReadOnlyList<string> fields => _fields;

    /// <summary>The value under a column (any letter case), or null when the table has no such column.</summary>
    public string? this[string column]
    {
        get
        {
            var i = _table.ColumnOf(column);
            return i < 0 ? null : _fields[i];
        }
    }
}
