using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Muro;

/// <summary>
/// Field reads and writes compiled once per stored field. Reflection's own field access boxes
/// through a slow path on every call, and a save touches tens of thousands of fields; a field the
/// compiler cannot reach falls back to reflection.
/// </summary>
internal static class FieldAccess
{
    /// <summary>Reads the field of an instance (a boxed one for structs); value types come back boxed.</summary>
    public static Func<object, object?> Getter(FieldInfo field)
    {
        try
        {
            var instance = Expression.Parameter(typeof(object));
            var read = Expression.Field(Typed(instance, field.DeclaringType!), field);
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), instance).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return field.GetValue;
        }
    }

    /// <summary>
    /// Writes a field of a primitive stored type straight to the stream, unboxed, as the format lays
    /// it out; null for any other field type.
    /// </summary>
    public static Action<object, BinaryWriter>? PrimitiveWriter(FieldInfo field)
    {
        var type = field.FieldType;
        var method = type == typeof(DateTime) ? typeof(FieldAccess).GetMethod(nameof(WriteDate), BindingFlags.NonPublic | BindingFlags.Static)
            : type == typeof(TimeSpan) ? typeof(FieldAccess).GetMethod(nameof(WriteSpan), BindingFlags.NonPublic | BindingFlags.Static)
            : PrimitiveShape.TryCreate(type) != null ? typeof(BinaryWriter).GetMethod(nameof(BinaryWriter.Write), [type])
            : null;
        if (method == null) return null;
        try
        {
            var instance = Expression.Parameter(typeof(object));
            var writer = Expression.Parameter(typeof(BinaryWriter));
            var read = Expression.Field(Typed(instance, field.DeclaringType!), field);
            var call = method.IsStatic ? Expression.Call(method, writer, read) : Expression.Call(writer, method, read);
            return Expression.Lambda<Action<object, BinaryWriter>>(call, instance, writer).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Sets the field of an instance made for reading (a boxed one for structs, changed in its box).</summary>
    public static Action<object, object?> Setter(FieldInfo field)
    {
        if (field.IsInitOnly || field.DeclaringType!.IsEnum) return field.SetValue;
        try
        {
            var instance = Expression.Parameter(typeof(object));
            var value = Expression.Parameter(typeof(object));
            var target = Expression.Field(Typed(instance, field.DeclaringType), field);
            var assign = Expression.Assign(target, Expression.Convert(value, field.FieldType));
            return Expression.Lambda<Action<object, object?>>(assign, instance, value).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return field.SetValue;
        }
    }

    /// <summary>Makes arrays of an element type without reflection's lookup on every call.</summary>
    public static Func<int, Array> ArrayMaker(Type element)
    {
        var length = Expression.Parameter(typeof(int));
        return Expression.Lambda<Func<int, Array>>(Expression.NewArrayBounds(element, length), length).Compile();
    }

    // A struct is reached inside its box (so that a write changes the box), a class by a cast.
    private static Expression Typed(Expression instance, Type type) =>
        type.IsValueType ? Expression.Unbox(instance, type) : Expression.Convert(instance, type);

    // The raw date word: ticks with the kind in the two highest bits.
    private static void WriteDate(BinaryWriter writer, DateTime value) => writer.Write(Unsafe.As<DateTime, long>(ref value));

    private static void WriteSpan(BinaryWriter writer, TimeSpan value) => writer.Write(value.Ticks);
}
