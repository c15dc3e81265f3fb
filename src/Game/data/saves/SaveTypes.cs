using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Serialization;

namespace Muro;

/// <summary>
/// The closed list of types a save file may hold. Every record class, struct and enumeration that
/// reaches a save is registered here with the type and library names the file carries; its stored
/// fields are its instance fields in declaration order, less those marked [NonSerialized].
/// Strings, the primitive types, dates, one-dimensional arrays, <see cref="List{T}"/>,
/// <see cref="Hashtable"/> and <see cref="OrderedDictionary{TKey,TValue}"/> of registered types
/// need no registration. Reading never loads a type by the name found in a file: a name that is
/// not in this list is an error.
/// </summary>
public static class SaveTypes
{
    /// <summary>The library name written for the game's own types, whatever the build's version.</summary>
    public const string GameLibrary = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The library name written for the engine's value types.</summary>
    public const string EngineLibrary = "Engine, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly object Gate = new();
    private static readonly Dictionary<Type, RecordShape> ByType = new();
    private static readonly Dictionary<(string name, string library), RecordShape> ByName = new();
    private static readonly Dictionary<Type, Shape> Shapes = new();
    // Shapes whose whole build succeeded, read without the lock: writers and readers ask for one per value.
    private static readonly ConcurrentDictionary<Type, Shape> Built = new();

    static SaveTypes()
    {
        SaveLoad.AddSurrogates();
        RecordTypes.Register();
    }

    /// <summary>
    /// Registers a record type. <paramref name="typeName"/> defaults to the type's full name (nested
    /// types as "Outer+Inner"), <paramref name="library"/> to the type's assembly name with version
    /// 1.0.0.0. <paramref name="fields"/> names the stored fields in order when only some are stored
    /// (engine value types); by default every serializable instance field is stored.
    /// Registering the same type again with the same names does nothing.
    /// </summary>
    public static void Register<T>(string? typeName = null, string? library = null, params string[] fields) =>
        Register(typeof(T), typeName, library, fields);

    public static void Register(Type type, string? typeName = null, string? library = null, params string[] fields)
    {
        CheckConcrete(type);
        if (type.IsClass && type.BaseType != typeof(object))
            throw new ArgumentException($"存檔類別只能直接繼承 object：{type}", nameof(type));
        Add(type, typeName, library, SelectFields(type, fields));
    }

    /// <summary>
    /// Registers an engine type that saves hold only as a reference (scene objects, transforms,
    /// textures): it is written with no members and read back as an empty instance with no engine
    /// object behind it, which no rule reads.
    /// </summary>
    public static void RegisterPlaceholder<T>(string typeName, string library) where T : class
    {
        CheckConcrete(typeof(T));
        Add(typeof(T), typeName, library, []);
    }

    private static void CheckConcrete(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsGenericTypeDefinition || type.IsGenericType || type.IsArray || type.IsPrimitive || type.IsInterface || type.IsAbstract || type.IsPointer)
            throw new ArgumentException($"存檔類型必須是具體的類別、結構或列舉：{type}", nameof(type));
    }

    private static void Add(Type type, string? typeName, string? library, FieldInfo[] stored)
    {
        var name = typeName ?? type.FullName!;
        var lib = library ?? $"{type.Assembly.GetName().Name}, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var known))
            {
                if (known.Name == name && known.Library == lib && known.Fields.SequenceEqual(stored)) return;
                throw new ArgumentException($"存檔類型重複登錄且名稱不同：{type}（{known.Name}）", nameof(type));
            }
            if (ByName.TryGetValue((name, lib), out var other))
                throw new ArgumentException($"存檔類型名稱已被 {other.ClrType} 使用：{name}", nameof(typeName));
            var shape = new RecordShape(type, name, lib, stored);
            ByType.Add(type, shape);
            ByName.Add((name, lib), shape);
        }
    }

    public static bool IsRegistered(Type type)
    {
        lock (Gate) return ByType.ContainsKey(type);
    }

    /// <summary>The shape of a stored type; an unsupported or unregistered type is a clear error.</summary>
    internal static Shape ShapeOf(Type type)
    {
        if (Built.TryGetValue(type, out var built)) return built;
        lock (Gate)
        {
            if (Shapes.TryGetValue(type, out var shape)) return shape;
            try { return Built[type] = Build(type); }
            catch
            {
                // A half-resolved record must not stay behind for the next caller.
                Shapes.Clear();
                Built.Clear();
                throw;
            }
        }
    }

    /// <summary>The registered record with this stream name, or null.</summary>
    internal static RecordShape? FindRecord(string name, string library)
    {
        lock (Gate)
        {
            if (!ByName.TryGetValue((name, library), out var shape)) return null;
            return (RecordShape)ShapeOf(shape.ClrType);
        }
    }

    private static Shape Build(Type type)
    {
        if (Shapes.TryGetValue(type, out var known)) return known;
        Shape shape;
        if (PrimitiveShape.TryCreate(type) is { } primitive) shape = primitive;
        else if (type == typeof(string)) shape = StringShape.Instance;
        else if (type == typeof(object)) throw Unsupported(type, "只有雜湊表的鍵與值可以不指定類型");
        else if (type.IsArray)
        {
            if (type.GetArrayRank() != 1 || type != type.GetElementType()!.MakeArrayType())
                throw Unsupported(type, "只支援一維、下界為 0 的陣列");
            var element = type.GetElementType()!;
            if (element.IsArray) throw Unsupported(type, "不支援陣列的陣列");
            shape = new ArrayShape(type, Build(element));
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (element.IsArray) throw Unsupported(type, "不支援陣列的清單");
            var elementShape = Build(element);
            shape = new ListShape(type, elementShape, (ArrayShape)Build(element.MakeArrayType()));
        }
        else if (type == typeof(Hashtable))
            shape = new TableShape(type, ObjectShape.Instance, ObjectShape.Instance);
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>))
        {
            var args = type.GetGenericArguments();
            shape = new TableShape(type, Build(args[0]), Build(args[1]));
        }
        else if (ByType.TryGetValue(type, out var record))
        {
            // Fields are resolved after the record is cached, so records may refer to each other.
            Shapes[type] = record;
            record.Resolve(Build);
            return record;
        }
        else throw new SerializationException($"存檔類型未登錄：{type}");
        Shapes[type] = shape;
        return shape;
    }

    private static SerializationException Unsupported(Type type, string why) => new($"不支援的存檔欄位類型 {type}：{why}");

    private static FieldInfo[] SelectFields(Type type, string[] names)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var all = type.GetFields(flags).Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false)).OrderBy(f => f.MetadataToken).ToArray();
        if (type.IsEnum) return all; // the single value__ field
        if (names.Length == 0) return all;
        return names.Select(n => all.FirstOrDefault(f => f.Name == n)
            ?? throw new ArgumentException($"{type} 沒有欄位 {n}", nameof(names))).ToArray();
    }
}
