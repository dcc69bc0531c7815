/*
 * Builds MessagePack save records by hand, so tests can feed the loader layouts that serializing
 * today's record would not give. Write emits a whole record and picks a layout for the pens, while
 * WriteTablePens and WriteMap make smaller records for odd cases. MessagePack headers carry
 * counts, so each header must agree with the names and values written after it. The helpers share
 * one writer by ref, and it must be flushed before the buffer is read.
 */
using System.Buffers;
using HeapHustle.Persistence;
using MessagePack;

namespace HeapHustle.Tests.Persistence;

/// <summary>How an earlier build laid out the pen dictionary's internals in its MessagePack save.</summary>
public enum LegacyPenLayout { Current, Table, Buckets, Nil, Missing }

/// <summary>
/// Writes save records the way earlier versions did: the original MessagePack format (raw strings), shortest signed integers,
/// the play time as {"_ticks": n}, and the pen dictionary as its internal storage.
/// </summary>
public static class LegacyRecordWriter
{
    public static byte[] Write(SaveDataStruct d, LegacyPenLayout layout = LegacyPenLayout.Current)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        // Fifteen fields come before the pens, which are the sixteenth. Missing drops both name
        // and value, while Nil keeps the name with a nil value; a field added below must raise
        // both numbers.
        w.WriteMapHeader(layout == LegacyPenLayout.Missing ? 15 : 16);
        Bool(ref w, "musicEnabled", d.musicEnabled);
        Bool(ref w, "soundEnabled", d.soundEnabled);
        Bool(ref w, "batterySave", d.batterySave);
        Bool(ref w, "vibration", d.vibration);
        w.Write("language");
        if (d.language == null) w.WriteNil(); else w.Write(d.language);
        Bool(ref w, "noAds", d.noAds);
        Bool(ref w, "rateRequested", d.rateRequested);
        Bool(ref w, "tutorialCompleted", d.tutorialCompleted);
        w.Write("totalPlayedTime");
        w.WriteMapHeader(1);
        w.Write("_ticks");
        Signed(ref w, d.totalPlayedTime.Ticks);
        Int(ref w, "coin", d.coin);
        Int(ref w, "currentScore", d.currentScore);
        Int(ref w, "bestScore", d.bestScore);
        Int(ref w, "clearCount", d.clearCount);
        Int(ref w, "continueCount", d.continueCount);
        Int(ref w, "currentPen", d.currentPen);
        if (layout != LegacyPenLayout.Missing)
        {
            w.Write("pens");
            // A null dictionary is written as an empty one; only the Nil layout gives nil.
            var pens = d.pens?.ToList() ?? new();
            switch (layout)
            {
                case LegacyPenLayout.Nil: w.WriteNil(); break;
                case LegacyPenLayout.Current: CurrentLayout(ref w, pens); break;
                // One unused slot is appended: pens 1 and 17 give the keys 1, 17, 0, with false as
                // the last value. A loader that trusts the counts takes it as pen 0.
                case LegacyPenLayout.Table: TableLayout(ref w, pens, pens.Select(p => p.Key).Append(0).ToArray(), pens.Select(p => p.Value).Append(false).ToArray()); break;
                case LegacyPenLayout.Buckets: BucketsLayout(ref w, pens); break;
            }
        }
        // The writer holds its latest bytes back until Flush commits them, so WrittenSpan would
        // come up short without this.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A record holding only a "pens" map in the "table" layout with the given parallel slots.</summary>
    public static byte[] WriteTablePens(int[] keySlots, bool[] valueSlots)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        w.WriteMapHeader(1);
        w.Write("pens");
        // The arrays may differ in length, which gives a record whose keys and values do not pair
        // up.
        TableLayout(ref w, new(), keySlots, valueSlots);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Any record built by hand, one map entry per call of <paramref name="entries"/>.</summary>
    public static byte[] WriteMap(int count, WriteEntries entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer) { OldSpec = true };
        // Nothing checks count against what entries writes; a wrong number gives a malformed
        // record.
        w.WriteMapHeader(count);
        entries(ref w);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Action cannot carry a ref parameter, and a writer passed by value would advance only a copy.
    /// </summary>
    public delegate void WriteEntries(ref MessagePackWriter w);

    static void Bool(ref MessagePackWriter w, string name, bool v) { w.Write(name); w.Write(v); }
    static void Int(ref MessagePackWriter w, string name, int v) { w.Write(name); Signed(ref w, v); }

    /// <summary>The shortest signed form; the writer's own Write(int) would pick unsigned codes for positive values.</summary>
    public static void Signed(ref MessagePackWriter w, long v)
    {
        // The one-byte form covers -32 to 127, so the 8-bit branch only ever sees -128 to -33. For
        // example, -33 goes out as 8 bits, 128 and 300 as 16, and 40000 as 32.
        if (v >= -32 && v <= 127) w.Write((int)v);
        else if (v >= sbyte.MinValue && v <= sbyte.MaxValue) w.WriteInt8((sbyte)v);
        else if (v >= short.MinValue && v <= short.MaxValue) w.WriteInt16((short)v);
        else if (v >= int.MinValue && v <= int.MaxValue) w.WriteInt32((int)v);
        else w.WriteInt64(v);
    }

    static void IntArray(ref MessagePackWriter w, IReadOnlyList<int> values)
    {
        w.WriteArrayHeader(values.Count);
        foreach (var v in values) Signed(ref w, v);
    }

    // A field typed as an interface: [full type name, value].
    static void InterfaceValue(ref MessagePackWriter w, string typeName)
    {
        // The empty map is the second of the two elements; without it a reader would take the next
        // field's name as the value.
        w.WriteArrayHeader(2);
        w.Write(typeName);
        w.WriteMapHeader(0);
    }

    static void Entry(ref MessagePackWriter w, int key, bool value, int next)
    {
        w.WriteMapHeader(4);
        // An int is its own hash code, so the key is written twice. A next of -1 ends the chain,
        // which leaves each entry on its own.
        w.Write("hashCode"); Signed(ref w, key);
        w.Write("next"); Signed(ref w, next);
        w.Write("key"); Signed(ref w, key);
        w.Write("value"); w.Write(value);
    }

    static void CurrentLayout(ref MessagePackWriter w, List<KeyValuePair<int, bool>> pens)
    {
        int capacity = pens.Count + 3; // unused slots after the live ones, as a grown dictionary has
        w.WriteMapHeader(10);
        // These are counting numbers, not worked out from the keys' hashes, so the pens are to be
        // read by walking the first _count entries.
        w.Write("_buckets"); IntArray(ref w, Enumerable.Range(0, capacity).ToArray());
        w.Write("_entries");
        w.WriteArrayHeader(capacity);
        for (int i = 0; i < capacity; i++)
        {
            if (i < pens.Count) Entry(ref w, pens[i].Key, pens[i].Value, -1);
            else Entry(ref w, 99, true, -1); // must not be read: beyond _count
        }
        w.Write("_count"); Signed(ref w, pens.Count);
        w.Write("_freeList"); Signed(ref w, -1);
        w.Write("_freeCount"); Signed(ref w, 0);
        w.Write("_version"); Signed(ref w, pens.Count + 7);
        w.Write("_comparer"); InterfaceValue(ref w, "System.Collections.Generic.GenericEqualityComparer`1[[System.Int32]]");
        w.Write("_keys"); w.WriteNil();
        w.Write("_values"); w.WriteNil();
        w.Write("_syncRoot"); w.WriteNil();
    }

    /// <summary>
    /// Keys, values and links lie in parallel arrays joined by index, not in one entry per pen. The
    /// length of keySlots sets the counts, while valueSlots has a header of its own.
    /// </summary>
    static void TableLayout(ref MessagePackWriter w, List<KeyValuePair<int, bool>> pens, int[] keySlots, bool[] valueSlots)
    {
        w.WriteMapHeader(11);
        w.Write("table"); IntArray(ref w, Enumerable.Range(1, keySlots.Length).ToArray());
        w.Write("linkSlots");
        w.WriteArrayHeader(keySlots.Length);
        foreach (var k in keySlots)
        {
            w.WriteMapHeader(2);
            // Sets the top bit over the key: 17 becomes -2147483631. The appended slot with key 0
            // gets the bit too, so its link looks like that of a live pen.
            w.Write("HashCode"); Signed(ref w, k | int.MinValue);
            w.Write("Next"); Signed(ref w, -1);
        }
        w.Write("keySlots"); IntArray(ref w, keySlots);
        w.Write("valueSlots");
        w.WriteArrayHeader(valueSlots.Length);
        foreach (var v in valueSlots) w.Write(v);
        w.Write("touchedSlots"); Signed(ref w, keySlots.Length);
        w.Write("emptySlot"); Signed(ref w, -1);
        // Counts the appended slot as well, so 36 pens are written with a count of 37.
        w.Write("count"); Signed(ref w, keySlots.Length);
        w.Write("threshold"); Signed(ref w, keySlots.Length);
        w.Write("hcp"); InterfaceValue(ref w, "System.Collections.Generic.EqualityComparer`1+DefaultComparer[[System.Int32]]");
        w.Write("serialization_info"); w.WriteNil();
        w.Write("generation"); Signed(ref w, 300);
    }

    /// <summary>
    /// Close to the underscore layout, but the names lack the underscore except in _syncRoot,
    /// version comes before freeList, and the arrays have no spare slots after the pens.
    /// </summary>
    static void BucketsLayout(ref MessagePackWriter w, List<KeyValuePair<int, bool>> pens)
    {
        w.WriteMapHeader(10);
        w.Write("buckets"); IntArray(ref w, Enumerable.Range(0, pens.Count).ToArray());
        w.Write("entries");
        w.WriteArrayHeader(pens.Count);
        foreach (var p in pens) Entry(ref w, p.Key, p.Value, -1);
        w.Write("count"); Signed(ref w, pens.Count);
        w.Write("version"); Signed(ref w, 1000);
        w.Write("freeList"); Signed(ref w, -1);
        w.Write("freeCount"); Signed(ref w, 0);
        w.Write("comparer"); InterfaceValue(ref w, "System.Collections.Generic.GenericEqualityComparer`1[[System.Int32]]");
        w.Write("keys"); w.WriteNil();
        w.Write("values"); w.WriteNil();
        w.Write("_syncRoot"); w.WriteNil();
    }
}
