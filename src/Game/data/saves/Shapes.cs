using System.Collections;
using System.Reflection;
using System.Runtime.Serialization;

namespace Muro;

/// <summary>How one stored type is written: its stream names and, for containers, its parts.</summary>
internal abstract class Shape
{
    /// <summary>The library that the platform's own types are written under.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    protected Shape(Type clrType) => ClrType = clrType;

    public Type ClrType { get; }

    /// <summary>The full type name written in the stream.</summary>
    public abstract string Name { get; }

    /// <summary>The library of a user type; null for the platform's own types, which need no library record.</summary>
    public virtual string? Library => null;

    public string QualifiedLibrary => Library ?? SystemLibrary;
}

/// <summary>The primitive types of the format, by their one-byte code.</summary>
internal sealed class PrimitiveShape : Shape
{
    private static readonly Dictionary<Type, (byte code, string name)> Codes = new()
    {
        [typeof(bool)] = (1, "System.Boolean"),
        [typeof(byte)] = (2, "System.Byte"),
        [typeof(double)] = (6, "System.Double"),
        [typeof(short)] = (7, "System.Int16"),
        [typeof(int)] = (8, "System.Int32"),
        [typeof(long)] = (9, "System.Int64"),
        [typeof(sbyte)] = (10, "System.SByte"),
        [typeof(float)] = (11, "System.Single"),
        [typeof(TimeSpan)] = (12, "System.TimeSpan"),
        [typeof(DateTime)] = (13, "System.DateTime"),
        [typeof(ushort)] = (14, "System.UInt16"),
        [typeof(uint)] = (15, "System.UInt32"),
        [typeof(ulong)] = (16, "System.UInt64"),
    };

    private readonly string _name;

    private PrimitiveShape(Type type, byte code, string name) : base(type) { Code = code; _name = name; }

    public byte Code { get; }
    public override string Name => _name;

    /// <summary>Arrays of these are written as one block of raw little-endian values.</summary>
    public bool IsBlock => ClrType != typeof(TimeSpan) && ClrType != typeof(DateTime);

    public static PrimitiveShape? TryCreate(Type type) =>
        Codes.TryGetValue(type, out var c) ? new PrimitiveShape(type, c.code, c.name) : null;

    public static PrimitiveShape? ForValue(object value) => TryCreate(value.GetType());
}

internal sealed class StringShape : Shape
{
    public static readonly StringShape Instance = new();
    private StringShape() : base(typeof(string)) { }
    public override string Name => "System.String";
}

/// <summary>An untyped slot (the keys and values of a hash table): strings, primitives or records.</summary>
internal sealed class ObjectShape : Shape
{
    public static readonly ObjectShape Instance = new();
    private ObjectShape() : base(typeof(object)) { }
    public override string Name => "System.Object";
}

internal sealed class ArrayShape : Shape
{
    private Func<int, Array>? _create;

    public ArrayShape(Type type, Shape element) : base(type) => Element = element;
    public Shape Element { get; }

    /// <summary>A new array of this type and length.</summary>
    public Array Create(int length) => (_create ??= FieldAccess.ArrayMaker(Element.ClrType))(length);
    public override string Name => Element.Name + "[]";
    public override string? Library => Element.Library;
}

/// <summary>A generic list, written as the platform writes it: its item array at capacity, its size and its version.</summary>
internal sealed class ListShape : Shape
{
    public ListShape(Type type, Shape element, ArrayShape items) : base(type)
    {
        Element = element;
        Items = items;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        ItemsField = type.GetField("_items", flags) ?? throw Missing("_items");
        SizeField = type.GetField("_size", flags) ?? throw Missing("_size");
        VersionField = type.GetField("_version", flags) ?? throw Missing("_version");
        Name = $"System.Collections.Generic.List`1[[{element.Name}, {element.QualifiedLibrary}]]";
        MemberShapes = [items, SaveTypes.ShapeOf(typeof(int)), SaveTypes.ShapeOf(typeof(int))];
        GetItems = FieldAccess.Getter(ItemsField);
        GetSize = FieldAccess.Getter(SizeField);
        GetVersion = FieldAccess.Getter(VersionField);
        SetItems = FieldAccess.Setter(ItemsField);
        SetSize = FieldAccess.Setter(SizeField);
        SetVersion = FieldAccess.Setter(VersionField);
    }

    public Shape Element { get; }
    public ArrayShape Items { get; }
    public FieldInfo ItemsField { get; }
    public FieldInfo SizeField { get; }
    public FieldInfo VersionField { get; }
    public override string Name { get; }

    /// <summary>The shapes of the three members, in order.</summary>
    public Shape[] MemberShapes { get; }
    public Func<object, object?> GetItems { get; }
    public Func<object, object?> GetSize { get; }
    public Func<object, object?> GetVersion { get; }
    public Action<object, object?> SetItems { get; }
    public Action<object, object?> SetSize { get; }
    public Action<object, object?> SetVersion { get; }

    public static readonly string[] MemberNames = ["_items", "_size", "_version"];

    private SerializationException Missing(string field) => new($"執行環境的 {ClrType} 缺少欄位 {field}");
}

/// <summary>A hash table, written in the platform's hash table layout whatever the map type in memory.</summary>
internal sealed class TableShape : Shape
{
    public TableShape(Type type, Shape key, Shape value) : base(type) { Key = key; Value = value; }

    public Shape Key { get; }
    public Shape Value { get; }
    public override string Name => "System.Collections.Hashtable";

    public static readonly string[] MemberNames = ["LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values"];
}

/// <summary>A registered record: class, struct or enumeration, with its stored fields in order.</summary>
internal sealed class RecordShape : Shape
{
    private readonly string _name;
    private readonly string _library;

    public RecordShape(Type type, string name, string library, FieldInfo[] fields) : base(type)
    {
        _name = name;
        _library = library;
        Fields = fields;
        FieldNames = fields.Select(f => f.Name).ToArray();
    }

    public override string Name => _name;
    public override string Library => _library;
    public FieldInfo[] Fields { get; }
    public string[] FieldNames { get; }
    public Shape[] FieldShapes { get; private set; } = [];

    // Compiled on first use; two threads racing build equal arrays, either one may stay.
    private Func<object, object?>[]? _getters;
    private Action<object, BinaryWriter>?[]? _primitiveWriters;
    private Action<object, object?>[]? _setters;

    /// <summary>Reads each stored field, in order.</summary>
    public Func<object, object?>[] Getters => _getters ??= Fields.Select(FieldAccess.Getter).ToArray();

    /// <summary>For each stored field of a primitive type, a writer of its value; null for the others.</summary>
    public Action<object, BinaryWriter>?[] PrimitiveWriters => _primitiveWriters ??= Fields.Select(FieldAccess.PrimitiveWriter).ToArray();

    /// <summary>Sets each stored field, in order.</summary>
    public Action<object, object?>[] Setters => _setters ??= Fields.Select(FieldAccess.Setter).ToArray();
    public bool IsValueType => ClrType.IsValueType;
    public bool IsEnum => ClrType.IsEnum;

    public void Resolve(Func<Type, Shape> build)
    {
        if (FieldShapes.Length == Fields.Length && Fields.Length > 0) return;
        FieldShapes = Fields.Select(f =>
        {
            try { return build(f.FieldType); }
            catch (SerializationException e) { throw new SerializationException($"{Name} 的欄位 {f.Name}：{e.Message}", e); }
        }).ToArray();
    }
}
