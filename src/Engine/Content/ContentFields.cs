using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A data field as content files name it.</summary>
internal sealed record ContentField(string name, FieldInfo info)
{
    public Type type => info.FieldType;
}

/// <summary>
/// The fields content files set on a type, in declaration order (base types first): the fields
/// cloning copies. Files use the public member name: a private field "_anchorMin" behind the
/// property "anchorMin" is written "anchorMin".
/// </summary>
internal static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, ContentField[]> _cache = new();

    /// <exception cref="InvalidOperationException">Two fields of the type share a file name.</exception>
    public static ContentField[] Of(Type type) => _cache.GetOrAdd(type, Compute);

    public static ContentField? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.name == name) return f;
        return null;
    }

    public static string FileName(FieldInfo f) => f.Name.Length > 1 && f.Name[0] == '_' ? f.Name[1..] : f.Name;

    private static ContentField[] Compute(Type type)
    {
        var fields = FieldRules.DataFields(type).Select(f => new ContentField(FileName(f), f)).ToArray();
        var clash = fields.GroupBy(f => f.name).FirstOrDefault(g => g.Count() > 1);
        if (clash != null)
            throw new InvalidOperationException($"{type.Name}: the fields {string.Join(" and ", clash.Select(f => f.info.Name))} are both written \"{clash.Key}\"");
        return fields;
    }
}
