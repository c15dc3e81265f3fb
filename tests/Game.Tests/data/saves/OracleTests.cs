/*
 * Compares DataSerializer with BinaryFormatter on the fixture party, first byte for byte, then by
 * letting each read what the other wrote. Oracle configures the formatter with surrogates for the
 * engine's float structs, and OracleSerialize runs it on a graph. Hex turns both streams into
 * lines before they are compared.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using Muro;
using SaveFixtures;
using Xunit;

namespace Game.Tests.Saves;

/// <summary>The platform's own serializer, used here only to prove the bytes are real MS-NRBF.</summary>
public class OracleTests
{
    static OracleTests() => Fixtures.Register();

    [Fact]
    public void Writes_the_same_bytes_as_the_platform_serializer()
    {
        var graph = Fixtures.FullParty();
        var ours = DataSerializer.Serialize(graph);
        var theirs = OracleSerialize(graph);
        Assert.Equal(Hex(theirs), Hex(ours));
    }

    [Fact]
    public void Each_side_reads_the_other()
    {
        var graph = Fixtures.FullParty();
        var ours = DataSerializer.Serialize(graph);
        var theirs = OracleSerialize(graph);

        var readByOracle = (Party)Oracle().Deserialize(new MemoryStream(ours));
        var readByUs = DataSerializer.Deserialize<Party>(theirs);

        // Each graph is written again by the side that read it and compared with that side's own
        // first output, so a value lost in reading shows as differing bytes.
        Assert.Equal(Hex(theirs), Hex(OracleSerialize(readByOracle)));
        Assert.Equal(Hex(ours), Hex(DataSerializer.Serialize(readByUs)));
    }

    internal static byte[] OracleSerialize(object graph)
    {
        var buffer = new MemoryStream();
        Oracle().Serialize(buffer, graph);
        return buffer.ToArray();
    }

    private static BinaryFormatter Oracle()
    {
        var selector = new SurrogateSelector();
        var context = new StreamingContext(StreamingContextStates.All);
        // The names and their order decide which members are written and in what sequence, so they
        // must match what DataSerializer writes for the same struct.
        selector.AddSurrogate(typeof(Vector3), context, new FloatsSurrogate("x", "y", "z"));
        selector.AddSurrogate(typeof(Vector2), context, new FloatsSurrogate("x", "y"));
        selector.AddSurrogate(typeof(Color), context, new FloatsSurrogate("r", "g", "b", "a"));
        selector.AddSurrogate(typeof(Quaternion), context, new FloatsSurrogate("x", "y", "z", "w"));
        return new BinaryFormatter { SurrogateSelector = selector };
    }

    private sealed class FloatsSurrogate(params string[] names) : ISerializationSurrogate
    {
        public void GetObjectData(object obj, SerializationInfo info, StreamingContext context)
        {
            // The cast to float selects the Single overload of AddValue; passing the boxed object
            // would select another.
            foreach (var n in names) info.AddValue(n, (float)obj.GetType().GetField(n)!.GetValue(obj)!);
        }

        public object SetObjectData(object obj, SerializationInfo info, StreamingContext context, ISurrogateSelector? selector)
        {
            // obj is a boxed struct. Reflection writes into that box, so returning it hands back
            // the filled value, whereas unboxing first would fill a lost copy.
            foreach (var n in names) obj.GetType().GetField(n)!.SetValue(obj, info.GetSingle(n));
            return obj;
        }
    }

    /// <summary>
    /// Lines of 32 bytes let a failed comparison point near the differing offset.
    /// </summary>
    private static string Hex(byte[] bytes) => string.Join("\n", bytes.Chunk(32).Select(Convert.ToHexString));
}
