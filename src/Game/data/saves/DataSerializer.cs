namespace Muro;

/// <summary>
/// The one object-graph serializer of the game: MS-NRBF bytes for a graph of registered types
/// (<see cref="SaveTypes"/>), with shared objects written once and read back shared.
/// </summary>
public static class DataSerializer
{
    public static byte[] Serialize<T>(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return NrbfWriter.Write(value);
    }

    /// <summary>
    /// The graph read from the bytes. A damaged stream, an unknown type or a field that does not
    /// match fails with a <see cref="System.Runtime.Serialization.SerializationException"/>; a
    /// sound graph of another type with an <see cref="InvalidCastException"/>.
    /// </summary>
    public static T Deserialize<T>(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var buffer = new MemoryStream(bytes, writable: false);
        return (T)NrbfReader.Read(buffer, typeof(T));
    }

    /// <summary>A deep copy by a serialize round trip: it shares nothing with the source.</summary>
    public static T Clone<T>(T value) => Deserialize<T>(Serialize(value));
}
