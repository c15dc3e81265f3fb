using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.Serialization;

namespace Muro;

/// <summary>The stored members of a hash table: load factor, version, bucket count, keys and values.</summary>
internal readonly record struct TableLayout(float LoadFactor, int Version, int HashSize, object?[] Keys, object?[] Values)
{
    public static TableLayout Of(object map)
    {
        if (map is Hashtable table) return FromTable(table);
        // An ordered map is written in its own order, with the counters a hash table filled in
        // that order would carry.
        var dictionary = (IDictionary)map;
        var keys = new object?[dictionary.Count];
        var values = new object?[dictionary.Count];
        var i = 0;
        foreach (DictionaryEntry entry in dictionary)
        {
            keys[i] = entry.Key;
            values[i++] = entry.Value;
        }
        var counters = Counters.GetOrAdd(keys.Length, static count =>
        {
            var scratch = new Hashtable();
            for (var k = 0; k < count; k++) scratch.Add(k, null);
            return FromTable(scratch);
        });
        return counters with { Keys = keys, Values = values };
    }

    // The counters of a hash table filled in order depend only on how many entries it holds.
    private static readonly ConcurrentDictionary<int, TableLayout> Counters = new();

    private static TableLayout FromTable(Hashtable table)
    {
#pragma warning disable SYSLIB0050, SYSLIB0051 // reads the table's own counters; no formatter is involved
        var info = new SerializationInfo(typeof(Hashtable), new FormatterConverter());
        table.GetObjectData(info, default);
#pragma warning restore SYSLIB0050, SYSLIB0051
        var names = new List<string>();
        foreach (var entry in info) names.Add(entry.Name);
        if (!names.SequenceEqual(TableShape.MemberNames) || info.GetValue("Comparer", typeof(object)) != null)
            throw new SerializationException("存檔不支援自訂比較子的雜湊表");
        return new TableLayout(info.GetSingle("LoadFactor"), info.GetInt32("Version"), info.GetInt32("HashSize"),
            (object?[])info.GetValue("Keys", typeof(object[]))!, (object?[])info.GetValue("Values", typeof(object[]))!);
    }
}
