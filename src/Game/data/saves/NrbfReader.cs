/*
 * Turns a saved byte stream back into an object graph. The public Read decodes the whole stream,
 * then ReadRoot picks a Shape for the root record and the private Read recurses from there through
 * ReadRecord, ReadArray, ReadList and ReadTable. One instance serves one call and carries the
 * shared state: objects by record id, value-type records still being filled, nesting depth and
 * pending callbacks. Objects that can contain others enter the id table before their contents are
 * read, so shared and circular references come back as one instance. A value that does not fit its
 * shape ends the whole read with an exception.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Muro;

/// <summary>
/// Reads an MS-NRBF graph through the safe decoder and maps its records onto the registered save
/// types only. Objects are made without running constructors; after the whole graph is read,
/// every object that asks for it gets its after-restore notification.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>No array or list in a save comes near this; a larger length is a damaged or hostile file.</summary>
    public const int MaxLength = 1 << 20;
    /// <summary>
    /// Bounds the recursion of Read, so a deeply nested file ends in an exception instead of a
    /// stack overflow. A list costs two levels, one for itself and one for its _items array;
    /// primitives, strings and nulls cost none.
    /// </summary>
    private const int MaxDepth = 512;

    /// <summary>
    /// May hold objects that are still being filled. Structs and enums are not entered: they are
    /// built anew for each reference to their record.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _objects = new();
    /// <summary>
    /// Ids of value-type records whose fields are being read at this moment, kept to detect a
    /// struct that contains itself.
    /// </summary>
    private readonly HashSet<SerializationRecordId> _open = new();
    /// <summary>
    /// Filled as objects are completed, so a nested object is notified before its owner unless the
    /// two form a cycle.
    /// </summary>
    private readonly List<IDeserializationCallback> _callbacks = new();
    private int _depth;

    /// <summary>
    /// The stream stays open and belongs to the caller. Decoding failures, apart from running out
    /// of memory, surface as SerializationException with the cause inside; a registered root of
    /// another type than expected gives InvalidCastException instead.
    /// </summary>
    public static object Read(Stream stream, Type expected)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SerializationException($"存檔資料格式錯誤：{e.Message}", e);
        }
        var reader = new NrbfReader();
        var value = reader.ReadRoot(root, expected);
        // Must wait until ReadRoot has returned: in a cycle, an object can be complete while
        // something it refers to is still half filled.
        foreach (var callback in reader._callbacks) callback.OnDeserialization(null);
        return value;
    }

    /// <summary>
    /// Passing typeof(object) as expected means any registered record type will do. An array is
    /// accepted as root only when the expected type itself has an array shape, because FindRecord
    /// knows nothing but class records.
    /// </summary>
    private object ReadRoot(SerializationRecord root, Type expected)
    {
        if (root is not ClassRecord and not ArrayRecord)
            throw new SerializationException($"存檔的根紀錄不是物件：{root.RecordType}");
        var shape = expected == typeof(object) ? null : SaveTypes.ShapeOf(expected);
        if (shape != null && NameMatches(root, shape)) return Read(root, shape, Where.Root)!;
        var found = root is ClassRecord record ? FindRecord(record) : null;
        if (found == null) throw new SerializationException($"存檔含有未登錄的類型：{Describe(root)}");
        var value = Read(root, found, Where.Root)!;
        // Thrown after the full read, so damage inside a registered but unexpected type is
        // reported as damage first, and the type mismatch only when the content was sound.
        if (shape != null) throw new InvalidCastException($"存檔內容是 {found.ClrType}，不是 {expected}");
        return value;
    }

    /// <summary>
    /// Checks run from cheap to deep: null, plain values, untyped values, then name, id table and
    /// depth before anything is built. Null is accepted for reference types and refused for value
    /// types, which is why callers may unbox the result of an int member directly.
    /// </summary>
    private object? Read(object? raw, Shape shape, in Where where)
    {
        if (raw == null) return shape.ClrType.IsValueType ? throw Mistyped(where, shape, "空值") : null;
        // Strings and boxed primitives can arrive wrapped in a record; unwrapping them here lets
        // the cases below compare plain values.
        if (raw is PrimitiveTypeRecord primitiveRecord) raw = primitiveRecord.Value;
        switch (shape)
        {
            case PrimitiveShape:
                // The type must match exactly, with no widening: a stored short is refused where
                // the field is an int.
                return raw.GetType() == shape.ClrType ? raw : throw Mistyped(where, shape, raw);
            case StringShape:
                return raw as string ?? throw Mistyped(where, shape, raw);
            case ObjectShape:
                return ReadUntyped(raw, where);
        }
        if (raw is not SerializationRecord record) throw Mistyped(where, shape, raw);
        // The name is compared before the id table is consulted, so a reference to an already
        // built object of another class is refused here rather than handed to a setter.
        if (!NameMatches(record, shape)) throw Mistyped(where, shape, Describe(record));
        if (_objects.TryGetValue(record.Id, out var known)) return known;

        // With the limit at 512, the 513th open level throws. The count is not taken back in that
        // case, which does no harm because the exception abandons this reader.
        if (++_depth > MaxDepth) throw new SerializationException($"存檔巢狀過深：{where}");
        try
        {
            return shape switch
            {
                RecordShape r => ReadRecord(Class(record, where), r, where),
                ArrayShape a => ReadArray(record, a, where),
                ListShape l => ReadList(Class(record, where), l, where),
                TableShape t => ReadTable(Class(record, where), t, where),
                _ => throw Mistyped(where, shape, Describe(record)),
            };
        }
        finally { _depth--; }
    }

    /// <summary>
    /// Fills fields through the shape's setters, where FieldNames, FieldShapes and Setters are
    /// parallel arrays sharing one index.
    /// </summary>
    private object ReadRecord(ClassRecord record, RecordShape shape, in Where where)
    {
        CheckMembers(record, shape.FieldNames, shape.Name);
        if (shape.IsEnum)
        {
            // An enum is stored as a record with the single member value__. Enum.ToObject accepts
            // numbers that have no named constant, so a stored 7 comes back as 7 even if the enum
            // does not name it.
            var underlying = SaveTypes.ShapeOf(Enum.GetUnderlyingType(shape.ClrType));
            return Enum.ToObject(shape.ClrType, Read(record.GetRawValue("value__"), underlying, Where.Field(shape.Name, "value__"))!);
        }
        // A struct cannot be handed out half filled the way a class instance can: the receiver
        // would unbox a copy and keep its unset fields. Meeting the same id while it is open is
        // therefore an error.
        if (shape.IsValueType && !_open.Add(record.Id)) throw new SerializationException($"存檔含有不允許的循環參照：{where}");
        // Neither constructors nor field initialisers run, so a field outside the shape keeps its
        // zero or null default.
        var value = RuntimeHelpers.GetUninitializedObject(shape.ClrType);
        if (!shape.IsValueType) _objects.Add(record.Id, value);
        var setters = shape.Setters;
        for (var i = 0; i < setters.Length; i++)
        {
            var name = shape.FieldNames[i];
            setters[i](value, Read(record.GetRawValue(name), shape.FieldShapes[i], Where.Field(shape.Name, name)));
        }
        // Once closed, the same struct record may be referenced again elsewhere, for instance
        // twice in one object array; only nesting inside itself is refused.
        if (shape.IsValueType) _open.Remove(record.Id);
        if (value is IDeserializationCallback callback) _callbacks.Add(callback);
        return value;
    }

    /// <summary>
    /// Takes one-dimensional arrays only. Primitive and string arrays come finished from the
    /// decoder; other element types are read item by item through Read.
    /// </summary>
    private Array ReadArray(SerializationRecord record, ArrayShape shape, in Where where)
    {
        if (record is not ArrayRecord array || array.Rank != 1) throw Mistyped(where, shape, Describe(record));
        var length = array.Lengths[0];
        // Tested before any array is allocated, since a few bytes of null-run records can declare
        // a huge length. 1,048,576 items pass, one more does not.
        if (length > MaxLength) throw new SerializationException($"存檔陣列長度過大（{length}）：{where}");
        if (shape.Element is PrimitiveShape or StringShape)
        {
            // The decoder checks every item against the element type: its array is the result.
            var typed = Items(() => TypedItems(array, shape.Element.ClrType), record, shape, where);
            if (typed.GetType() != shape.ClrType || typed.Length != length) throw Mistyped(where, shape, Describe(record));
            // Entering the array this late is fine here, because primitives and strings cannot
            // refer back to it.
            _objects.Add(record.Id, typed);
            return typed;
        }
        var result = shape.Create(length);
        _objects.Add(record.Id, result);
        // Records, and for object arrays also typed primitives and strings.
        var items = Items(() => ((SZArrayRecord<SerializationRecord?>)array).GetArray(allowNulls: true), record, shape, where);
        // Array covariance lets an array of any reference type be seen as object?[], which allows
        // plain stores. For struct and enum elements the cast gives null, and SetValue unboxes
        // each item instead.
        var references = result as object?[];
        for (var i = 0; i < items.Length; i++)
        {
            var item = Read(items[i], shape.Element, where.At(i));
            if (references != null) references[i] = item;
            else result.SetValue(item, i);
        }
        return result;
    }

    // The decoder's own typed arrays, taken by their record type: asking by a runtime type would
    // parse and compare type names for every array.
    private static Array TypedItems(ArrayRecord array, Type element) => array switch
    {
        SZArrayRecord<string> a when element == typeof(string) => a.GetArray(allowNulls: true),
        SZArrayRecord<int> a when element == typeof(int) => a.GetArray(),
        SZArrayRecord<float> a when element == typeof(float) => a.GetArray(),
        SZArrayRecord<bool> a when element == typeof(bool) => a.GetArray(),
        SZArrayRecord<byte> a when element == typeof(byte) => a.GetArray(),
        SZArrayRecord<long> a when element == typeof(long) => a.GetArray(),
        SZArrayRecord<double> a when element == typeof(double) => a.GetArray(),
        SZArrayRecord<short> a when element == typeof(short) => a.GetArray(),
        _ => array.GetArray(element.MakeArrayType(), allowNulls: true),
    };

    /// <summary>
    /// The decoder call is passed as a delegate so that it runs inside this try: complaints about
    /// wrong item types then become an error naming the place in the save. Other exceptions pass
    /// through unchanged.
    /// </summary>
    private static T Items<T>(Func<T> get, SerializationRecord record, ArrayShape shape, in Where where)
    {
        try { return get(); }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or SerializationException)
        {
            throw Mistyped(where, shape, Describe(record), e);
        }
    }

    /// <summary>
    /// Restores the list's private fields instead of adding items, so spare capacity survives:
    /// three entries in a four-slot array come back as size 3 over 4 slots. Until the setters run
    /// the list has no backing array, so nothing reached while reading the items may use it.
    /// </summary>
    private object ReadList(ClassRecord record, ListShape shape, in Where where)
    {
        CheckMembers(record, ListShape.MemberNames, shape.Name);
        var list = RuntimeHelpers.GetUninitializedObject(shape.ClrType);
        _objects.Add(record.Id, list);
        var items = (Array?)Read(record.GetRawValue("_items"), shape.Items, where.Part("._items"))
            ?? throw new SerializationException($"存檔清單缺少內容陣列：{where}");
        var size = (int)Read(record.GetRawValue("_size"), shape.MemberShapes[1], where.Part("._size"))!;
        var version = (int)Read(record.GetRawValue("_version"), shape.MemberShapes[2], where.Part("._version"))!;
        // A size beyond the backing array, such as 5 over 4 slots, would make the list's own
        // methods index past its end.
        if (size < 0 || size > items.Length) throw new SerializationException($"存檔清單長度 {size} 超出容量 {items.Length}：{where}");
        shape.SetItems(list, items);
        shape.SetSize(list, size);
        shape.SetVersion(list, version);
        return list;
    }

    /// <summary>
    /// Unlike lists, the map is made with its parameterless constructor and refilled pair by pair,
    /// so saved hash positions do not matter. The members not read here are merely checked for
    /// being present.
    /// </summary>
    private object ReadTable(ClassRecord record, TableShape shape, in Where where)
    {
        CheckMembers(record, TableShape.MemberNames, shape.Name);
        // The new map uses the comparer its constructor chooses, so a saved custom one could not
        // be honoured.
        if (record.GetRawValue("Comparer") != null || record.GetRawValue("HashCodeProvider") != null)
            throw new SerializationException($"存檔不支援自訂比較子的雜湊表：{where}");
        var map = (IDictionary)Activator.CreateInstance(shape.ClrType)!;
        _objects.Add(record.Id, map);
        // Both arrays are read as object arrays and paired by index; Convert afterwards checks
        // items against the map's own key and value types.
        var keys = (object?[]?)Read(record.GetRawValue("Keys"), ObjectArrayShape, where.Part(".Keys"));
        var values = (object?[]?)Read(record.GetRawValue("Values"), ObjectArrayShape, where.Part(".Values"));
        if (keys == null || values == null || keys.Length != values.Length)
            throw new SerializationException($"存檔雜湊表的鍵與值數目不符：{where}");
        for (var i = 0; i < keys.Length; i++)
        {
            var key = Convert(keys[i], shape.Key, where.Part(".Keys").At(i))
                ?? throw new SerializationException($"存檔雜湊表的鍵是空值：{where}");
            // Caught before Add so that a duplicate is reported as a save error with its key and
            // place.
            if (map.Contains(key)) throw new SerializationException($"存檔雜湊表的鍵重複（{key}）：{where}");
            map.Add(key, Convert(values[i], shape.Value, where.Part(".Values").At(i)));
        }
        return map;
    }

    /// <summary>A value read untyped, checked against the type a typed map expects.</summary>
    private static object? Convert(object? value, Shape expected, in Where where)
    {
        if (expected is ObjectShape || value == null) return value;
        // Nothing is converted despite the name: an int is refused where a long is expected. A
        // subclass instance does pass here, unlike in Read.
        return expected.ClrType.IsInstanceOfType(value) ? value : throw Mistyped(where, expected, value.GetType().Name);
    }

    /// <summary>
    /// Lets through strings, known primitives and registered record classes. Arrays, lists and
    /// tables in an untyped slot are refused, since FindRecord yields record shapes only.
    /// </summary>
    private object? ReadUntyped(object raw, in Where where)
    {
        if (raw is string || PrimitiveShape.ForValue(raw) != null) return raw;
        if (raw is ClassRecord record && FindRecord(record) is { } shape) return Read(record, shape, where);
        throw new SerializationException($"存檔含有未登錄的類型：{where}（{Describe(raw)}）");
    }

    private static RecordShape? FindRecord(ClassRecord record) =>
        record.TypeName.AssemblyName is { } library ? SaveTypes.FindRecord(record.TypeName.FullName, library.FullName) : null;

    /// <summary>
    /// For arrays only the kind of record is compared; ReadArray looks at rank, length and items.
    /// Classes need both type name and full library name to be equal.
    /// </summary>
    private static bool NameMatches(SerializationRecord record, Shape shape)
    {
        if (shape is ArrayShape) return record is ArrayRecord;
        if (record is not ClassRecord) return false;
        var name = record.TypeName;
        return name.FullName == shape.Name && name.AssemblyName?.FullName == shape.QualifiedLibrary;
    }

    private static ClassRecord Class(SerializationRecord record, in Where where) =>
        record as ClassRecord ?? throw new SerializationException($"存檔紀錄不是物件：{where}");

    /// <summary>
    /// Requires the same names in the same order. With a, b expected: a alone reports b as missing;
    /// b, a or a, b, c has nothing missing and reports an unknown layout.
    /// </summary>
    private static void CheckMembers(ClassRecord record, string[] expected, string type)
    {
        var matched = 0;
        foreach (var name in record.MemberNames)
        {
            if (matched == expected.Length || name != expected[matched]) { matched = -1; break; }
            matched++;
        }
        if (matched == expected.Length) return;
        var names = record.MemberNames.ToArray();
        var missing = expected.Except(names).FirstOrDefault();
        throw new SerializationException(missing != null
            ? $"存檔的 {type} 缺少欄位 {missing}"
            : $"存檔的 {type} 欄位與已知格式不符：{string.Join(", ", names)}");
    }

    private static string Describe(object raw) => raw switch
    {
        ClassRecord c => $"{c.TypeName.FullName}, {c.TypeName.AssemblyName?.FullName}",
        SerializationRecord r => r.RecordType.ToString(),
        _ => raw.GetType().Name,
    };

    /// <summary>
    /// Returns the exception rather than throwing it, so that callers can use it in throw
    /// expressions.
    /// </summary>
    private static SerializationException Mistyped(in Where where, Shape shape, object found, Exception? inner = null) =>
        new($"存檔欄位 {where} 應為 {shape.Name}，實為 {found}", inner);

    private static readonly ArrayShape ObjectArrayShape = new(typeof(object[]), ObjectShape.Instance);

    /// <summary>
    /// Where a value sits in the graph ("Type.field._items[3]"), for error messages. Made for every
    /// value read but put into words only when an error is raised.
    /// </summary>
    private readonly struct Where
    {
        private readonly string _head;
        private readonly string? _member;
        private readonly string? _part;
        private readonly int _index;

        private Where(string head, string? member, string? part, int index)
        {
            _head = head;
            _member = member;
            _part = part;
            _index = index;
        }

        public static Where Root => new("根物件", null, null, -1);

        /// <summary>
        /// Starts afresh from the declaring type, so a message names the nearest record's field and
        /// not the full path from the root.
        /// </summary>
        public static Where Field(string type, string member) => new(type, member, null, -1);

        /// <summary>A member of a list or table ("._items", ".Keys").</summary>
        public Where Part(string part) => _part == null && _index < 0 ? new(_head, _member, part, -1) : new(ToString(), null, part, -1);

        /// <summary>
        /// There is room for one index; a further one first turns the path so far into text.
        /// T.list._items[3] followed by At(2) becomes T.list._items[3][2].
        /// </summary>
        public Where At(int index) => _index < 0 ? new(_head, _member, _part, index) : new(ToString(), null, null, index);

        public override string ToString()
        {
            var text = _member == null ? _head : _head + "." + _member;
            if (_part != null) text += _part;
            return _index < 0 ? text : $"{text}[{_index}]";
        }
    }
}
