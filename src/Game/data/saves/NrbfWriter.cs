/*
 * Serialises an object graph to bytes through a work queue. Write borrows the thread's writer,
 * WriteGraph puts out the header and then drains the queue, and WriteTopLevel sends each value to
 * the string, array or object layout. Reference members met on the way are queued on first sight
 * and written as ids, while strings and nested value types usually go in place. The id counter,
 * the class and library tables and the count of unwritten nulls are shared by these methods, so
 * the order of calls shapes the output: libraries precede the records that name them, and pending
 * nulls are flushed before another record starts.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;
using System.Text;

namespace Muro;

/// <summary>
/// Writes an object graph in MS-NRBF the way the platform's binary serializer lays it out, record
/// for record: objects in the order they are first reached (breadth first), one record per shared
/// object, value types nested in place under negative ids, and ids drawn from one counter that
/// every lookup advances. Any change here changes the bytes of every save file.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// The numbers go into the file as they are, so members may not be renumbered.
    /// </summary>
    private enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>
    /// These must stay bytes: BinaryWriter picks its overload by type, and an int constant would
    /// put out four bytes instead of one.
    /// </summary>
    private const byte HeaderRecord = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberPrimitiveTyped = 8, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15, ArraySingleObject = 16, ArraySingleString = 17;

    // Each thread keeps its writer between saves, so the tables and the buffer are grown once
    // rather than on every save; they are emptied after each use and hold on to nothing.
    [ThreadStatic] private static NrbfWriter? _spare;

    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _out;
    /// <summary>
    /// Compares by reference, so two equal strings held in separate instances get two ids and are
    /// both written out in full.
    /// </summary>
    private readonly Dictionary<object, long> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, long> _libraries = new();
    /// <summary>
    /// Remembers, by type name, the first record that carried a full class description, so later
    /// records can point to its id instead of repeating the names.
    /// </summary>
    private readonly Dictionary<string, (long id, string[] members, Shape[] shapes)> _classes = new();
    private readonly Queue<(object value, Shape shape)> _queue = new();
    private long _nextId = 1;
    /// <summary>
    /// The last object looked up and its id, which let IdOf answer an immediate repeat without
    /// moving the counter.
    /// </summary>
    private object? _previous;
    private long _previousId;
    /// <summary>
    /// Length of the current run of null array items, which is written as one record by FlushNulls.
    /// </summary>
    private int _pendingNulls;

    /// <summary>
    /// BinaryWriter's length-prefixed UTF-8 strings and little-endian numbers are what the format
    /// uses, so values can be written without further encoding.
    /// </summary>
    private NrbfWriter() => _out = new BinaryWriter(_buffer, Encoding.UTF8, leaveOpen: true);

    /// <summary>The bytes of the graph from <paramref name="root"/>.</summary>
    public static byte[] Write(object root)
    {
        var writer = _spare ?? new NrbfWriter();
        // Cleared while the writer is in use, so that a Write started on this thread during this
        // one makes its own writer instead of mixing two graphs.
        _spare = null;
        try
        {
            writer.WriteGraph(root, ShapeOfValue(root));
            writer._out.Flush();
            // ToArray copies, so the result stays intact when the buffer is emptied and used
            // again.
            return writer._buffer.ToArray();
        }
        finally
        {
            // Runs on failure too, so a graph that broke off halfway leaves no ids or queued
            // objects for the next save.
            writer.Reset();
            _spare = writer;
        }
    }

    /// <summary>
    /// The counter has to restart at 1 or the same graph would get other ids. Clearing _previous
    /// matters as well: if the next root were the object last looked up, IdOf would return its old
    /// id without entering it in _ids, and the lookup in WriteGraph would fail.
    /// </summary>
    private void Reset()
    {
        _buffer.SetLength(0);
        _ids.Clear();
        _libraries.Clear();
        _classes.Clear();
        _queue.Clear();
        _nextId = 1;
        _previous = null;
        _previousId = 0;
        _pendingNulls = 0;
    }

    private void WriteGraph(object root, Shape shape)
    {
        // Looked up before anything else, which gives the root id 1.
        var rootId = IdOf(root, out _);
        _out.Write(HeaderRecord);
        _out.Write((int)rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
        _queue.Enqueue((root, shape));
        // Writing one value may queue more; the loop ends once every object reached has been
        // written.
        while (_queue.TryDequeue(out var next))
        {
            // Announcing the type's own library here gives it a lower id than libraries first
            // needed by its members.
            LibraryId(next.shape);
            WriteTopLevel(next.value, next.shape, _ids[next.value]);
        }
        FlushNulls();
        _out.Write(MessageEnd);
    }

    /// <summary>The id of a reference object; the counter advances on every lookup but a repeat of the last one.</summary>
    private long IdOf(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _previous)) { isNew = false; return _previousId; }
        // Even a lookup that finds a known object uses up a number. With the counter at 5, a new
        // object gets 5; looking up an older object with id 2 returns 2 but spends 6; the next new
        // object gets 7.
        var candidate = _nextId++;
        isNew = !_ids.TryGetValue(value, out var id);
        if (isNew) _ids.Add(value, id = candidate);
        _previous = value;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// Not entered in _ids, so no later reference can point to a nested value. With the counter at
    /// 8 the id is -8 and the next lookup draws 9.
    /// </summary>
    private long NestedId() => -(_nextId++);

    /// <summary>Writes the library record of a shape's library the first time it is needed.</summary>
    private long LibraryId(Shape shape)
    {
        var library = shape.Library;
        // Zero stands for a type without a library; WriteObject tests for it when choosing the
        // record kind.
        if (library == null) return 0;
        if (_libraries.TryGetValue(library, out var id)) return id;
        // The key is a fresh instance and ids go by reference, so this draws a new number each
        // time. It also replaces _previous, so the next lookup of the object before it costs a
        // number again.
        id = IdOf(new LibraryKey(library), out _);
        _libraries.Add(library, id);
        FlushNulls();
        _out.Write(BinaryLibrary);
        _out.Write((int)id);
        _out.Write(library);
        return id;
    }

    /// <summary>
    /// Gives a library an entry in _ids so that its id comes from the same path as those of
    /// objects. Later lookups go by name through _libraries.
    /// </summary>
    private sealed record LibraryKey(string Name);

    private void WriteTopLevel(object value, Shape shape, long id)
    {
        switch (shape)
        {
            // Reached when the root is a string or when a string sits in a field declared as
            // object: such a field gets a reference first and the text follows from the queue.
            case StringShape:
                FlushNulls();
                _out.Write(BinaryObjectString);
                _out.Write((int)id);
                _out.Write((string)value);
                break;
            case ArrayShape array:
                WriteArray((Array)value, array, id);
                break;
            default:
                WriteObject(value, shape, id);
                break;
        }
    }

    /// <summary>
    /// Writes the class description, or a pointer to an earlier one, and then the values in the
    /// same order as the names. The id is positive for queued objects and negative for values
    /// nested in place.
    /// </summary>
    private void WriteObject(object value, Shape shape, long id)
    {
        var (names, shapes) = Layout(shape);
        // Libraries of member types come before the record that names them.
        for (var i = 0; i < shapes.Length; i++)
            if (shapes[i] is not PrimitiveShape and not StringShape) LibraryId(shapes[i]);

        FlushNulls();
        // Name, member names and shapes must all agree before a description is reused. If a type
        // was described under id 3, a later instance with id 9 is written as ClassWithId, 9, 3.
        // The remembered id may be negative when the first instance was nested.
        if (_classes.TryGetValue(shape.Name, out var known) && Same(known.members, names) && Same(known.shapes, shapes))
        {
            _out.Write(ClassWithId);
            _out.Write((int)id);
            _out.Write((int)known.id);
        }
        else
        {
            var library = LibraryId(shape);
            _out.Write(library > 0 ? ClassWithMembersAndTypes : SystemClassWithMembersAndTypes);
            _out.Write((int)id);
            _out.Write(shape.Name);
            _out.Write(names.Length);
            foreach (var n in names) _out.Write(n);
            foreach (var s in shapes) _out.Write((byte)BinaryTypeOf(s));
            foreach (var s in shapes) WriteTypeInfo(s);
            if (library > 0) _out.Write((int)library);
            // TryAdd keeps the first description; a record of the same name with another layout is
            // then written in full.
            _classes.TryAdd(shape.Name, (id, names, shapes));
        }

        switch (shape)
        {
            case RecordShape record:
                var getters = record.Getters;
                var primitives = record.PrimitiveWriters;
                for (var i = 0; i < shapes.Length; i++)
                {
                    // A writer in this slot puts the field's value straight into the output; a
                    // null slot means the value goes through its getter and WriteMember.
                    if (primitives[i] is { } write)
                    {
                        FlushNulls();
                        write(value, _out);
                    }
                    else WriteMember(getters[i](value), shapes[i]);
                }
                break;
            case ListShape list:
                WriteMember(list.GetItems(value), shapes[0]);
                WriteMember(list.GetSize(value), shapes[1]);
                WriteMember(list.GetVersion(value), shapes[2]);
                break;
            default:
                // The two nulls fill the comparer and hash-provider slots, which NrbfReader
                // requires to be empty. Keys and Values are arrays and go out as references, so
                // their contents follow from the queue.
                var table = TableLayout.Of(value);
                WriteMember(table.LoadFactor, shapes[0]);
                WriteMember(table.Version, shapes[1]);
                WriteMember(null, shapes[2]);
                WriteMember(null, shapes[3]);
                WriteMember(table.HashSize, shapes[4]);
                WriteMember(table.Keys, shapes[5]);
                WriteMember(table.Values, shapes[6]);
                break;
        }
    }

    /// <summary>The member names and shapes a record of this shape is written with.</summary>
    private static (string[] names, Shape[] shapes) Layout(Shape shape) => shape switch
    {
        RecordShape record => (record.FieldNames, record.FieldShapes),
        ListShape list => (ListShape.MemberNames, list.MemberShapes),
        TableShape => (TableShape.MemberNames, TableMemberShapes),
        _ => throw new SerializationException($"無法寫入的存檔類型：{shape.ClrType}"),
    };

    /// <summary>
    /// The reference test spares an item-by-item comparison when both sides are the same array.
    /// </summary>
    private static bool Same<T>(T[] a, T[] b) where T : class => ReferenceEquals(a, b) || a.SequenceEqual(b);

    /// <summary>
    /// A null member is written at once; runs of nulls are gathered only for array items.
    /// </summary>
    private void WriteMember(object? value, Shape shape)
    {
        if (value == null)
        {
            FlushNulls();
            _out.Write(ObjectNull);
            return;
        }
        switch (shape)
        {
            case PrimitiveShape primitive:
                FlushNulls();
                WritePrimitive(value, primitive);
                break;
            case StringShape:
                WriteString((string)value);
                break;
            case RecordShape { IsValueType: true }:
                WriteObject(value, ShapeOfValue(value, shape), NestedId());
                break;
            default:
                WriteReference(value, ShapeOfValue(value, shape));
                break;
        }
    }

    private void WriteReference(object value, Shape shape)
    {
        var id = IdOf(value, out var isNew);
        // Queued on first sight only, so a shared or circular object is written once. The
        // reference may precede the object's own record.
        if (isNew) _queue.Enqueue((value, shape));
        FlushNulls();
        _out.Write(MemberReference);
        _out.Write((int)id);
    }

    /// <summary>
    /// The first meeting writes the text in place, later ones a reference to its id. Unlike other
    /// objects, a new string does not pass through the queue here.
    /// </summary>
    private void WriteString(string value)
    {
        var id = IdOf(value, out var isNew);
        FlushNulls();
        if (isNew)
        {
            _out.Write(BinaryObjectString);
            _out.Write((int)id);
            _out.Write(value);
        }
        else
        {
            _out.Write(MemberReference);
            _out.Write((int)id);
        }
    }

    private void WriteArray(Array array, ArrayShape shape, long id)
    {
        var element = shape.Element;
        if (element is not PrimitiveShape) LibraryId(element);
        FlushNulls();
        switch (element)
        {
            // Primitive items are packed without a record byte each, so this case returns before
            // the item loop and its null handling.
            case PrimitiveShape primitive:
                _out.Write(ArraySinglePrimitive);
                _out.Write((int)id);
                _out.Write(array.Length);
                _out.Write(primitive.Code);
                foreach (var item in array) WritePrimitive(item!, primitive);
                return;
            case StringShape:
                _out.Write(ArraySingleString);
                _out.Write((int)id);
                _out.Write(array.Length);
                break;
            case ObjectShape:
                _out.Write(ArraySingleObject);
                _out.Write((int)id);
                _out.Write(array.Length);
                break;
            default:
                _out.Write(BinaryArray);
                _out.Write((int)id);
                _out.Write((byte)0); // single
                _out.Write(1); // rank
                _out.Write(array.Length);
                _out.Write((byte)BinaryTypeOf(element));
                WriteTypeInfo(element);
                break;
        }
        foreach (var item in array) WriteItem(item, element);
        // Trailing nulls must be written before the next record starts. A list with three entries
        // in an eight-slot array gives three items and then one null run of five.
        FlushNulls();
    }

    private void WriteItem(object? item, Shape element)
    {
        // Counted but not yet written: the next non-null item, or the end of the array, puts out
        // the whole run.
        if (item == null) { _pendingNulls++; return; }
        switch (element)
        {
            case StringShape:
                WriteString((string)item);
                break;
            case ObjectShape:
                WriteUntypedItem(item);
                break;
            case RecordShape { IsValueType: true }:
                WriteObject(item, ShapeOfValue(item, element), NestedId());
                break;
            default:
                WriteReference(item, ShapeOfValue(item, element));
                break;
        }
    }

    /// <summary>An item of an object array carries its own type: a typed primitive, a string, or a reference.</summary>
    private void WriteUntypedItem(object item)
    {
        if (item is string text) { WriteString(text); return; }
        var shape = ShapeOfValue(item);
        if (shape is PrimitiveShape primitive)
        {
            FlushNulls();
            _out.Write(MemberPrimitiveTyped);
            _out.Write(primitive.Code);
            WritePrimitive(item, primitive);
            return;
        }
        // Value types in an object array get an id of their own and are written as top-level records.
        WriteReference(item, shape);
    }

    /// <summary>
    /// The value's runtime type decides how many bytes are written, and the shape serves only the
    /// error message. Callers must therefore pass a value that matches the type code already put
    /// out.
    /// </summary>
    private void WritePrimitive(object value, PrimitiveShape shape)
    {
        switch (value)
        {
            case bool v: _out.Write(v); break;
            case byte v: _out.Write(v); break;
            case sbyte v: _out.Write(v); break;
            case short v: _out.Write(v); break;
            case ushort v: _out.Write(v); break;
            case int v: _out.Write(v); break;
            case uint v: _out.Write(v); break;
            case long v: _out.Write(v); break;
            case ulong v: _out.Write(v); break;
            case float v: _out.Write(v); break;
            case double v: _out.Write(v); break;
            case TimeSpan v: _out.Write(v.Ticks); break;
            // The raw date word: ticks with the kind in the two highest bits.
            case DateTime v: _out.Write(Unsafe.As<DateTime, long>(ref v)); break;
            default: throw new SerializationException($"欄位值 {value.GetType()} 不是 {shape.Name}");
        }
    }

    /// <summary>
    /// One null takes a single byte, 2 to 255 take a record byte and a count byte, and longer runs
    /// a record byte and a four-byte count: 300 nulls come to five bytes.
    /// </summary>
    private void FlushNulls()
    {
        if (_pendingNulls == 0) return;
        var count = _pendingNulls;
        _pendingNulls = 0;
        if (count == 1) _out.Write(ObjectNull);
        else if (count < 256) { _out.Write(ObjectNullMultiple256); _out.Write((byte)count); }
        else { _out.Write(ObjectNullMultiple); _out.Write(count); }
    }

    /// <summary>
    /// An array whose elements are neither primitive, string nor object falls to the last arm and
    /// is described by name like a class.
    /// </summary>
    private static BinaryType BinaryTypeOf(Shape shape) => shape switch
    {
        PrimitiveShape => BinaryType.Primitive,
        StringShape => BinaryType.String,
        ObjectShape => BinaryType.Object,
        ArrayShape { Element: PrimitiveShape } => BinaryType.PrimitiveArray,
        ArrayShape { Element: StringShape } => BinaryType.StringArray,
        ArrayShape { Element: ObjectShape } => BinaryType.ObjectArray,
        _ => shape.Library == null ? BinaryType.SystemClass : BinaryType.Class,
    };

    /// <summary>
    /// Kinds without a case here, such as strings and object arrays, need no further description
    /// and write nothing.
    /// </summary>
    private void WriteTypeInfo(Shape shape)
    {
        switch (BinaryTypeOf(shape))
        {
            case BinaryType.Primitive: _out.Write(((PrimitiveShape)shape).Code); break;
            case BinaryType.PrimitiveArray: _out.Write(((PrimitiveShape)((ArrayShape)shape).Element).Code); break;
            case BinaryType.SystemClass: _out.Write(shape.Name); break;
            case BinaryType.Class:
                _out.Write(shape.Name);
                // Throws if the library has not been announced; WriteObject and WriteArray call
                // LibraryId for member and element types beforehand.
                _out.Write((int)_libraries[shape.Library!]);
                break;
        }
    }

    /// <summary>The shape of a value; a value whose type differs from its field's type is refused.</summary>
    private static Shape ShapeOfValue(object value, Shape? declared = null)
    {
        if (declared != null && declared is not ObjectShape)
        {
            // The record is laid out by the declared shape, so the fields a subclass adds would be
            // lost without notice.
            if (value.GetType() != declared.ClrType)
                throw new SerializationException($"欄位宣告為 {declared.ClrType}，值卻是 {value.GetType()}：存檔不支援子類別");
            return declared;
        }
        return SaveTypes.ShapeOf(value.GetType());
    }

    private static readonly Shape Int32Shape = SaveTypes.ShapeOf(typeof(int));
    private static readonly Shape SingleShape = SaveTypes.ShapeOf(typeof(float));
    private static readonly Shape ObjectArrayShape = new ArrayShape(typeof(object[]), ObjectShape.Instance);
    private static readonly Shape ComparerShape = new SystemTypeShape(typeof(IComparer), "System.Collections.IComparer");
    /// <summary>
    /// The plain object type is enough here, because this slot is written as null and WriteMember
    /// returns before it looks at the shape.
    /// </summary>
    private static readonly Shape HashCodeProviderShape = new SystemTypeShape(typeof(object), "System.Collections.IHashCodeProvider");
    /// <summary>
    /// Static fields are initialised in textual order, so this array must stay below the shapes it
    /// lists or it would capture nulls. Its order matches the seven WriteMember calls for tables in
    /// WriteObject.
    /// </summary>
    private static readonly Shape[] TableMemberShapes =
        [SingleShape, Int32Shape, ComparerShape, HashCodeProviderShape, Int32Shape, ObjectArrayShape, ObjectArrayShape];

    /// <summary>A platform interface that a hash table names for its always-empty comparer slots.</summary>
    private sealed class SystemTypeShape(Type type, string name) : Shape(type)
    {
        public override string Name => name;
    }
}
