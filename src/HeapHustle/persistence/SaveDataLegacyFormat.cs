/*
 * Decodes a MessagePack buffer by strict descent: Unpack opens a reader, ReadRecord walks the
 * outer map and hands each value to the helper for its type. The helpers share one reader, a
 * mutable struct passed by ref, so each must consume exactly one value or the next name is read
 * from the wrong place. Each typed helper peeks at the code first and rejects a mismatch instead
 * of converting. The pen dictionary takes the most work, because it was stored as the internal
 * fields of a Dictionary in one of three layouts, which Pens turns back into key and value pairs.
 */
using System.Buffers;
using System.Text;
using HeapHustle.Platform;
using MessagePack;

namespace HeapHustle.Persistence;

/// <summary>
/// Reader of the older save record: one MessagePack map in the original format ("raw" strings, big-endian) of field name to value.
/// Only ever read, to migrate a player. Every error surfaces as <see cref="InvalidDataException"/>.
/// </summary>
public static class SaveDataLegacyFormat
{
    // Nesting a legitimate file never comes near; it keeps a hostile file from exhausting the stack.
    const int MaxDepth = 16;

    /// <summary>
    /// Invalid bytes make GetString throw instead of turning into replacement characters, so a
    /// damaged name or language fails the load rather than passing as altered text.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Names accepted once Pens has settled on a layout. A name outside the chosen set fails the
    /// load, even when its value would only have been skipped.
    /// </summary>
    static readonly HashSet<string> currentLayoutKeys = new(StringComparer.Ordinal)
        { "_buckets", "_entries", "_count", "_freeList", "_freeCount", "_version", "_comparer", "_keys", "_values", "_syncRoot" };
    static readonly HashSet<string> tableLayoutKeys = new(StringComparer.Ordinal)
        { "table", "linkSlots", "keySlots", "valueSlots", "touchedSlots", "emptySlot", "count", "threshold", "hcp", "serialization_info", "generation" };
    static readonly HashSet<string> bucketsLayoutKeys = new(StringComparer.Ordinal)
        { "buckets", "entries", "count", "version", "freeList", "freeCount", "comparer", "keys", "values", "_syncRoot" };

    /// <summary>Reads the one MessagePack value at the front of <paramref name="src"/>; what follows is ignored.</summary>
    public static SaveDataStruct Unpack(ReadOnlyMemory<byte> src)
    {
        var reader = new MessagePackReader(src);
        try
        {
            return ReadRecord(ref reader);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is EndOfStreamException or MessagePackSerializationException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException("The older save record is malformed: " + e.Message, e);
        }
    }

    /// <summary>
    /// Fields may come in any order. One that is absent keeps the struct's default (false, 0,
    /// null), and a repeated one takes its last value. An unknown name is an error, so a new case
    /// is needed for any further field.
    /// </summary>
    static SaveDataStruct ReadRecord(ref MessagePackReader reader)
    {
        // Tested before the type is peeked, since peeking at an empty buffer throws an
        // end-of-stream error with a less useful message.
        if (reader.End) throw new InvalidDataException("The older save record is empty.");
        if (reader.NextMessagePackType != MessagePackType.Map)
            throw new InvalidDataException($"The older save record is not a map (code 0x{reader.NextCode:X2}).");
        int count = MapHeader(ref reader);
        var data = new SaveDataStruct();
        for (int i = 0; i < count; i++)
        {
            var key = RawString(ref reader) ?? throw new InvalidDataException("A field name is nil.");
            switch (key)
            {
                case "musicEnabled": data.musicEnabled = Bool(ref reader); break;
                case "soundEnabled": data.soundEnabled = Bool(ref reader); break;
                case "batterySave": data.batterySave = Bool(ref reader); break;
                case "vibration": data.vibration = Bool(ref reader); break;
                case "language": data.language = RawString(ref reader); break;
                case "noAds": data.noAds = Bool(ref reader); break;
                case "rateRequested": data.rateRequested = Bool(ref reader); break;
                case "tutorialCompleted": data.tutorialCompleted = Bool(ref reader); break;
                case "totalPlayedTime": data.totalPlayedTime = Ticks(ref reader); break;
                case "coin": data.coin = Int32(ref reader); break;
                case "currentScore": data.currentScore = Int32(ref reader); break;
                case "bestScore": data.bestScore = Int32(ref reader); break;
                case "clearCount": data.clearCount = Int32(ref reader); break;
                case "continueCount": data.continueCount = Int32(ref reader); break;
                case "currentPen": data.currentPen = Int32(ref reader); break;
                case "pens": data.pens = Pens(ref reader); break;
                default: throw new InvalidDataException($"Unknown field \"{key}\" in the older save record.");
            }
        }
        return data;
    }

    /// <summary>
    /// A TimeSpan is stored as a map holding its tick count, in units of 100 ns: {"_ticks":
    /// 36000000000} gives one hour. An empty map gives zero, and nil in place of the map is
    /// rejected.
    /// </summary>
    static TimeSpan Ticks(ref MessagePackReader reader)
    {
        int count = MapHeader(ref reader);
        long ticks = 0;
        for (int i = 0; i < count; i++)
        {
            var key = RawString(ref reader);
            if (key != "_ticks") throw new InvalidDataException($"Unknown key \"{key}\" in totalPlayedTime.");
            ticks = Int64(ref reader);
        }
        return new TimeSpan(ticks);
    }

    /// <summary>
    /// The first key picks the layout, the loop collects the useful members, and only then are the
    /// pairs built, because the count may come after the entries it limits. Nil gives null; a map
    /// without usable members gives an empty dictionary.
    /// </summary>
    static Dictionary<int, bool>? Pens(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int count = MapHeader(ref reader);
        // Must return before the first key is read: with no entries, that read would swallow the
        // name of the record's next field.
        if (count == 0) return new Dictionary<int, bool>();

        // Read ahead of the loop to choose the layout; the loop's first pass reuses it instead of
        // reading again.
        var first = RawString(ref reader) ?? throw new InvalidDataException("A dictionary key is nil.");
        HashSet<string> layout;
        if (first == "table")
        {
            Log.Warning("Old Dictionary2018 Data Detected.");
            layout = tableLayoutKeys;
        }
        else if (first == "buckets")
        {
            Log.Warning("Old Dictionary2019 Data Detected.");
            layout = bucketsLayoutKeys;
        }
        else layout = currentLayoutKeys;

        List<(int key, bool value)>? entries = null;
        // Null means that no count was stored, which differs from a stored 0: the former keeps
        // every slot, the latter none.
        int? usedCount = null;
        List<int>? keySlots = null;
        List<bool>? valueSlots = null;

        string key = first;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) key = RawString(ref reader) ?? throw new InvalidDataException("A dictionary key is nil.");
            if (!layout.Contains(key)) throw new InvalidDataException($"Key \"{key}\" does not belong to the dictionary layout.");

            // The layout tests compare set references, so layout must be one of the three static
            // sets. Every branch consumes the key's value, and members that are not needed still
            // have to be skipped to reach the next key.
            if (layout == currentLayoutKeys && key == "_entries") entries = Entries(ref reader);
            else if (layout == currentLayoutKeys && key == "_count") usedCount = Int32(ref reader);
            else if (layout == bucketsLayoutKeys && key == "entries") entries = Entries(ref reader);
            else if (layout == tableLayoutKeys && key == "keySlots") keySlots = IntArray(ref reader);
            else if (layout == tableLayoutKeys && key == "valueSlots") valueSlots = BoolArray(ref reader);
            else Skip(ref reader, 1);
        }

        var pens = new Dictionary<int, bool>();
        if (layout == currentLayoutKeys)
        {
            if (entries != null)
            {
                // Only the first _count slots were ever used; without a count, every slot the file holds.
                int n = Math.Clamp(usedCount ?? entries.Count, 0, entries.Count);
                // With 4 slots and a count of 2, slots 0 and 1 are copied; a count of 7 is clamped
                // to 4 and -1 to 0. The indexer lets a repeated key overwrite, where Add would
                // throw.
                for (int i = 0; i < n; i++) pens[entries[i].key] = entries[i].value;
            }
        }
        else if (layout == bucketsLayoutKeys)
        {
            if (entries != null)
                foreach (var (k, v) in entries) pens[k] = v;
        }
        else if (keySlots != null)
        {
            // Keys and values pair up by index, so each key needs a value; surplus values are
            // ignored.
            if (valueSlots == null || valueSlots.Count < keySlots.Count)
                throw new InvalidDataException("valueSlots is shorter than keySlots.");
            for (int i = 0; i < keySlots.Count; i++) pens[keySlots[i]] = valueSlots[i];
        }
        return pens;
    }

    /// <summary>
    /// Slots keep their stored order, which Pens relies on when it takes the first ones by count. A
    /// slot lacking a member gets key 0 or value false.
    /// </summary>
    static List<(int, bool)>? Entries(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int count = ArrayHeader(ref reader);
        // Presizing by a number from the file is acceptable only because ArrayHeader has already
        // bounded it by the bytes left.
        var list = new List<(int, bool)>(count);
        for (int i = 0; i < count; i++)
        {
            int fields = MapHeader(ref reader);
            int id = 0;
            bool owned = false;
            for (int f = 0; f < fields; f++)
            {
                var name = RawString(ref reader);
                switch (name)
                {
                    case "key": id = Int32(ref reader); break;
                    case "value": owned = Bool(ref reader); break;
                    // Read only to move past them, yet still checked to be signed integers.
                    case "hashCode": case "next": Int32(ref reader); break;
                    default: throw new InvalidDataException($"Unknown key \"{name}\" in a dictionary entry.");
                }
            }
            list.Add((id, owned));
        }
        return list;
    }

    static List<int>? IntArray(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int count = ArrayHeader(ref reader);
        var list = new List<int>(count);
        for (int i = 0; i < count; i++) list.Add(Int32(ref reader));
        return list;
    }

    static List<bool>? BoolArray(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int count = ArrayHeader(ref reader);
        var list = new List<bool>(count);
        for (int i = 0; i < count; i++) list.Add(Bool(ref reader));
        return list;
    }

    // Counts are checked against what is left before anything is sized by them: every element takes at least a byte.
    static int ArrayHeader(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Array)
            throw new InvalidDataException($"Expected an array, found code 0x{reader.NextCode:X2}.");
        int count = reader.ReadArrayHeader();
        if (count < 0 || count > reader.Remaining())
            throw new InvalidDataException($"An array of {count} elements cannot fit in the bytes left.");
        return count;
    }

    static int MapHeader(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Map)
            throw new InvalidDataException($"Expected a map, found code 0x{reader.NextCode:X2}.");
        int count = reader.ReadMapHeader();
        // The product is taken as a long: 1,500,000,000 entries doubled would wrap to a negative
        // int and pass the test.
        if (count < 0 || 2L * count > reader.Remaining())
            throw new InvalidDataException($"A map of {count} entries cannot fit in the bytes left.");
        return count;
    }

    static bool Bool(ref MessagePackReader reader)
    {
        byte code = reader.NextCode;
        if (code != MessagePackCode.True && code != MessagePackCode.False)
            throw new InvalidDataException($"Expected a boolean, found code 0x{code:X2}.");
        return reader.ReadBoolean();
    }

    /// <summary>The signed forms only: an unsigned code was never written for these fields and is rejected.</summary>
    static int Int32(ref MessagePackReader reader)
    {
        byte code = reader.NextCode;
        // Small numbers are their own code byte: 0x05 is 5 and 0xFF is -1. A value such as 200
        // fits neither that form nor Int8, so it must arrive as Int16 or Int32.
        bool fixnum = code <= MessagePackCode.MaxFixInt || code >= MessagePackCode.MinNegativeFixInt;
        if (!fixnum && code != MessagePackCode.Int8 && code != MessagePackCode.Int16 && code != MessagePackCode.Int32)
            throw new InvalidDataException($"Expected a signed 32-bit integer, found code 0x{code:X2}.");
        return reader.ReadInt32();
    }

    /// <summary>
    /// Also admits the 64-bit code, which ticks need: they outgrow 32 bits after about 214 seconds.
    /// </summary>
    static long Int64(ref MessagePackReader reader)
    {
        byte code = reader.NextCode;
        bool fixnum = code <= MessagePackCode.MaxFixInt || code >= MessagePackCode.MinNegativeFixInt;
        if (!fixnum && code != MessagePackCode.Int8 && code != MessagePackCode.Int16 && code != MessagePackCode.Int32 && code != MessagePackCode.Int64)
            throw new InvalidDataException($"Expected a signed integer, found code 0x{code:X2}.");
        return reader.ReadInt64();
    }

    /// <summary>A raw string (the original MessagePack format) in UTF-8, or nil.</summary>
    static string? RawString(ref MessagePackReader reader)
    {
        // Nil is left to the caller: language accepts it, while names and keys are refused.
        if (reader.TryReadNil()) return null;
        if (reader.NextMessagePackType != MessagePackType.String)
            throw new InvalidDataException($"Expected a string, found code 0x{reader.NextCode:X2}.");
        // The reader checks the length against the bytes left before slicing; nothing is allocated from the header.
        var seq = reader.ReadStringSequence();
        if (seq == null) return null;
        try { return strictUtf8.GetString(seq.Value); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("Invalid UTF-8 in a string.", e); }
    }

    /// <summary>Skips any value, with a nesting limit (the library's skip recurses without one).</summary>
    static void Skip(ref MessagePackReader reader, int depth)
    {
        // Pens starts at depth 1, so a value at depth 16 is still skipped and one at 17 is
        // refused.
        if (depth > MaxDepth) throw new InvalidDataException("The older save record is nested too deeply.");
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Array:
            {
                int count = ArrayHeader(ref reader);
                for (int i = 0; i < count; i++) Skip(ref reader, depth + 1);
                break;
            }
            case MessagePackType.Map:
            {
                int count = MapHeader(ref reader);
                // Each entry is a key and a value, both skipped as ordinary values. Doubling
                // cannot overflow here, as MapHeader has limited the count to half the bytes left.
                for (int i = 0; i < 2 * count; i++) Skip(ref reader, depth + 1);
                break;
            }
            default:
                // What remains has no nested values, so the library's skip does not recurse.
                reader.Skip();
                break;
        }
    }

    /// <summary>
    /// Bytes after the reader's position; called once a header is read, it no longer counts that
    /// header.
    /// </summary>
    static long Remaining(this ref MessagePackReader reader) => reader.Sequence.Length - reader.Consumed;
}
