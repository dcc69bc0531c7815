/*
 * Turns a save record into bytes and back, with no state kept between calls. Writing goes through
 * GetSize, which must count the same bytes that Serialize and WriteString then put down. Reading
 * walks a SpanReader cursor over the input in the same member order, with ReadString and ReadPens
 * handling the two members of variable length. The layout carries no field names or tags, so a
 * change to order or width on one side must be made on the other and in GetSize. Malformed input
 * surfaces as InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace HeapHustle.Persistence;

/// <summary>
/// The current byte form of the save record: a member-count byte, then the sixteen members in declaration order,
/// little-endian and unpadded. Readers ignore bytes after the record (the decrypted plaintext ends in zeros).
/// </summary>
public static class SaveDataFormat
{
    public const byte MemberCount = 16;
    /// <summary>A member-count byte that stands for "no record": every field keeps its zero value.</summary>
    public const byte NullRecord = 0xFF;

    /// <summary>
    /// Strict in both directions: a lone surrogate throws while sizing or writing, and bad bytes
    /// throw while reading, instead of quietly becoming replacement characters.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The terms follow the layout: count byte, four flags, language header, language body, then 35
    /// for three flags, eight bytes of ticks and six ints (3 + 8 + 24), then the pen count and 8
    /// per pen. With language "en" and no pens that is 1 + 4 + 4 + 6 + 35 + 4 = 54.
    /// </summary>
    public static int GetSize(in SaveDataStruct2 data) =>
        1 + 4 + 4 + StringSize(data.language) + 35 + 4 + 8 * (data.pens?.Count ?? 0);

    /// <summary>
    /// Counts what follows the four-byte header. Null and empty strings are the header alone;
    /// others add a four-byte code unit count and the UTF-8 bytes.
    /// </summary>
    static int StringSize(string? s) => string.IsNullOrEmpty(s) ? 0 : 4 + strictUtf8.GetByteCount(s);

    public static byte[] Serialize(in SaveDataStruct2 data)
    {
        var buffer = new byte[GetSize(data)];
        int written = Serialize(data, buffer);
        return written == buffer.Length ? buffer : buffer[..written];
    }

    /// <summary>Writes the record into <paramref name="dst"/> (at least <see cref="GetSize"/> bytes) and returns the byte count.</summary>
    public static int Serialize(in SaveDataStruct2 data, Span<byte> dst)
    {
        int p = 0;
        dst[p++] = MemberCount;
        dst[p++] = Bool(data.musicEnabled);
        dst[p++] = Bool(data.soundEnabled);
        dst[p++] = Bool(data.batterySave);
        dst[p++] = Bool(data.vibration);
        p += WriteString(data.language, dst[p..]);
        dst[p++] = Bool(data.noAds);
        dst[p++] = Bool(data.rateRequested);
        dst[p++] = Bool(data.tutorialCompleted);
        BinaryPrimitives.WriteInt64LittleEndian(dst[p..], data.totalPlayedTime.Ticks); p += 8;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.coin); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.currentScore); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.bestScore); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.clearCount); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.continueCount); p += 4;
        BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.currentPen); p += 4;
        if (data.pens == null)
        {
            // A count of -1 keeps a null dictionary distinct from an empty one, which writes 0.
            BinaryPrimitives.WriteInt32LittleEndian(dst[p..], -1); p += 4;
        }
        else
        {
            BinaryPrimitives.WriteInt32LittleEndian(dst[p..], data.pens.Count); p += 4;
            foreach (var (id, owned) in data.pens)
            {
                BinaryPrimitives.WriteInt32LittleEndian(dst[p..], id);
                dst[p + 4] = Bool(owned);
                // The padding is cleared explicitly because a caller's span may hold old bytes.
                dst[p + 5] = 0; dst[p + 6] = 0; dst[p + 7] = 0;
                p += 8;
            }
        }
        return p;
    }

    static byte Bool(bool b) => b ? (byte)1 : (byte)0;

    static int WriteString(string? s, Span<byte> dst)
    {
        if (s == null) { BinaryPrimitives.WriteInt32LittleEndian(dst, -1); return 4; }
        if (s.Length == 0) { BinaryPrimitives.WriteInt32LittleEndian(dst, 0); return 4; }
        // The text goes in first, past both header ints, because its byte count is known only once
        // it is encoded.
        int n = strictUtf8.GetBytes(s, dst[8..]);
        // The complement marks the UTF-8 form: "en" gives n = 2 and a header of -3. As n is at
        // least 1 here, the header is -2 or lower and cannot be mistaken for the null marker -1.
        BinaryPrimitives.WriteInt32LittleEndian(dst, ~n);
        BinaryPrimitives.WriteInt32LittleEndian(dst[4..], s.Length);
        return 8 + n;
    }

    /// <summary>Reads one record from the front of <paramref name="src"/>; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static SaveDataStruct2 Deserialize(ReadOnlySpan<byte> src) => Deserialize(src, out _);

    /// <summary>As <see cref="Deserialize(ReadOnlySpan{byte})"/>, also telling how many bytes the record took.</summary>
    public static SaveDataStruct2 Deserialize(ReadOnlySpan<byte> src, out int consumed)
    {
        var r = new SpanReader(src);
        consumed = 0;
        var data = new SaveDataStruct2();
        byte m = r.Byte();
        // Must come before the range check, which would reject 0xFF as too many members.
        if (m == NullRecord) { consumed = r.Position; return data; }
        if (m > MemberCount)
            throw new InvalidDataException($"Invalid member count: expected {MemberCount}, found {m}.");

        // A smaller count is a valid shorter record: members past it keep their zero values, so m
        // = 15 leaves pens null. The cases must run in written order, since each read starts where
        // the last one ended.
        for (int member = 1; member <= m; member++)
        {
            switch (member)
            {
                case 1: data.musicEnabled = r.Bool(); break;
                case 2: data.soundEnabled = r.Bool(); break;
                case 3: data.batterySave = r.Bool(); break;
                case 4: data.vibration = r.Bool(); break;
                case 5: data.language = ReadString(ref r); break;
                case 6: data.noAds = r.Bool(); break;
                case 7: data.rateRequested = r.Bool(); break;
                case 8: data.tutorialCompleted = r.Bool(); break;
                case 9: data.totalPlayedTime = new TimeSpan(r.Int64()); break;
                case 10: data.coin = r.Int32(); break;
                case 11: data.currentScore = r.Int32(); break;
                case 12: data.bestScore = r.Int32(); break;
                case 13: data.clearCount = r.Int32(); break;
                case 14: data.continueCount = r.Int32(); break;
                case 15: data.currentPen = r.Int32(); break;
                case 16: data.pens = ReadPens(ref r); break;
            }
        }
        consumed = r.Position;
        return data;
    }

    static string? ReadString(ref SpanReader r)
    {
        int h = r.Int32();
        if (h == -1) return null;
        if (h == 0) return "";
        if (h > 0)
        {
            // UTF-16 form: h code units.
            long byteCount = 2L * h;
            // The long product cannot overflow, and passing this check proves it fits the int cast
            // below. Surrogates are not validated in this form.
            r.Require(byteCount, "string");
            var bytes = r.Bytes((int)byteCount);
            var chars = new char[h];
            for (int i = 0; i < h; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes[(2 * i)..]);
            return new string(chars);
        }
        // Undoes the writer's complement, so -3 becomes 2 bytes; h is -2 or lower here, so n is at
        // least 1.
        int n = ~h;
        int units = r.Int32();
        r.Require(n, "string");
        // UTF-8 never takes fewer bytes than UTF-16 code units, so a larger count is a lie.
        if (units < 0 || units > n) throw new InvalidDataException($"Invalid string length {units} for {n} bytes.");
        string s;
        try { s = strictUtf8.GetString(r.Bytes(n)); }
        catch (DecoderFallbackException e) { throw new InvalidDataException("Invalid UTF-8 in a string.", e); }
        // The earlier test only bounds the count; this one requires the decoded text to match it
        // exactly.
        if (s.Length != units) throw new InvalidDataException($"String length mismatch: header {units}, decoded {s.Length}.");
        return s;
    }

    static Dictionary<int, bool>? ReadPens(ref SpanReader r)
    {
        int c = r.Int32();
        if (c == -1) return null;
        if (c < 0) throw new InvalidDataException($"Invalid dictionary count {c}.");
        // Checked before the dictionary is allocated, so a damaged count cannot request huge
        // memory. The product is a long because 8 * 536870912 would wrap to 0 as an int and pass.
        r.Require(8L * c, "dictionary");
        var pens = new Dictionary<int, bool>(c);
        for (int i = 0; i < c; i++)
        {
            int id = r.Int32();
            bool owned = r.Bool();
            // Skips the padding without checking its value.
            r.Bytes(3);
            // TryAdd lets a repeated id be reported as bad data, where Add would throw
            // ArgumentException.
            if (!pens.TryAdd(id, owned)) throw new InvalidDataException($"Pen id {id} occurs twice.");
        }
        return pens;
    }

    /// <summary>A little-endian cursor that refuses to read past the end.</summary>
    ref struct SpanReader
    {
        readonly ReadOnlySpan<byte> src;
        /// <summary>
        /// Advances with each read, so helpers take the reader by ref; a copy would leave the
        /// caller's position behind.
        /// </summary>
        int pos;

        public SpanReader(ReadOnlySpan<byte> src) { this.src = src; pos = 0; }

        public readonly int Position => pos;

        public readonly void Require(long count, string what)
        {
            if (count > src.Length - pos)
                throw new InvalidDataException($"The {what} needs {count} bytes but only {src.Length - pos} remain.");
        }

        /// <summary>
        /// The checked path for the typed reads below: pos moves only after the bounds test, so it
        /// never passes the end.
        /// </summary>
        public ReadOnlySpan<byte> Bytes(int count)
        {
            Require(count, "record");
            var s = src.Slice(pos, count);
            pos += count;
            return s;
        }

        public byte Byte() => Bytes(1)[0];
        /// <summary>
        /// Any nonzero byte reads as true, though the writer emits just 0 or 1.
        /// </summary>
        public bool Bool() => Byte() != 0;
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Bytes(8));
    }
}
