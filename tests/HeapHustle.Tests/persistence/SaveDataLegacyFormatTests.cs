/*
 * Checks that SaveDataLegacyFormat.Unpack reads the older MessagePack save record, a map keyed by
 * field name, and refuses malformed input with InvalidDataException. LegacyRecordWriter produces
 * the input: whole records with the pens in a chosen LegacyPenLayout, or small hand-built maps
 * that isolate one rule. Some results go on to SaveData.SetData, which fills in what the old
 * record lacks. That state is static, so each test runs inside its own SaveTestFolder.
 */
using HeapHustle.Persistence;
using HeapHustle.Platform;
using MessagePack;

namespace HeapHustle.Tests.Persistence;

public class SaveDataLegacyFormatTests : IDisposable
{
    readonly SaveTestFolder folder = new("fr-FR");
    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(LegacyPenLayout.Current, null)]
    [InlineData(LegacyPenLayout.Table, "Old Dictionary2018 Data Detected.")]
    [InlineData(LegacyPenLayout.Buckets, "Old Dictionary2019 Data Detected.")]
    public void EachDictionaryLayoutReadsTheWholeRecord(LegacyPenLayout layout, string? warning)
    {
        var written = SaveFiles.Legacy();
        var read = SaveDataLegacyFormat.Unpack(LegacyRecordWriter.Write(written, layout));

        // Everything but the pens is compared by value here; the dictionaries are separate objects
        // and would differ by reference.
        Assert.Equal(written with { pens = null }, read with { pens = null });
        var expected = written.pens!.ToList();
        // The table layout carries an unused slot (id 0, not owned) at the end, which is kept.
        if (layout == LegacyPenLayout.Table) expected.Add(new(0, false));
        Assert.Equal(expected, read.pens!.ToList());
        var warnings = folder.Logged.Where(l => l.level == Log.Level.Warning).Select(l => l.message).ToList();
        // The current layout must log no warning at all, while each older layout must log its own
        // message exactly once.
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, warnings);
    }

    [Fact]
    public void TableLayoutPairsTheSlotsAndKeepsIdZero()
    {
        // The two arrays are parallel: slot 0 pairs id 1 with true, slot 1 pairs id 2 with false.
        // Id 0 looks like an empty slot but must come through as an entry.
        var bytes = LegacyRecordWriter.WriteTablePens(new[] { 1, 2, 0 }, new[] { true, false, false });
        var pens = SaveDataLegacyFormat.Unpack(bytes).pens!;
        Assert.Equal(new Dictionary<int, bool> { { 1, true }, { 2, false }, { 0, false } }, pens);
    }

    [Fact]
    public void TableLayoutLaterSlotWithTheSameIdWins()
    {
        // A repeated id is accepted here and overwritten, false then true, whereas SaveDataFormat
        // rejects a record with a duplicate pen id.
        var bytes = LegacyRecordWriter.WriteTablePens(new[] { 5, 5 }, new[] { false, true });
        Assert.True(SaveDataLegacyFormat.Unpack(bytes).pens![5]);
    }

    [Fact]
    public void Int16IsReadAndUint16IsRejected()
    {
        // WriteInt16 forces the signed D1 form. A plain Write(1000) would pick an unsigned
        // encoding, which is the very form refused below. The value is 0x03E8 in big-endian order.
        var signed = LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("coin"); w.WriteInt16(1000); });
        Assert.Equal(new byte[] { 0xD1, 0x03, 0xE8 }, signed[^3..]);
        Assert.Equal(1000, SaveDataLegacyFormat.Unpack(signed).coin);

        var unsigned = LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("coin"); w.WriteUInt16(1000); });
        Assert.Equal(new byte[] { 0xCD, 0x03, 0xE8 }, unsigned[^3..]);
        // The number would fit in an int, so it is the type code CD that gets refused, not the
        // value.
        Assert.Throws<InvalidDataException>(() => SaveDataLegacyFormat.Unpack(unsigned));
    }

    [Fact]
    public void NoPensEntryGivesNoDictionaryWhichTheRepairRebuilds()
    {
        var read = SaveDataLegacyFormat.Unpack(LegacyRecordWriter.Write(SaveFiles.Legacy(), LegacyPenLayout.Missing));
        Assert.Null(read.pens);

        // SetData must cope with a null dictionary: it rebuilds all 36 pens with pen 1 owned, and
        // keeps the coins that were read.
        SaveData.SetData(read);
        Assert.Equal(36, SaveData.Pens.Count);
        Assert.Equal(new[] { 1 }, SaveData.PenList);
        Assert.Equal(1, SaveData.CurrentPen); // pen 17 is no longer in the dictionary
        Assert.Equal(1000, SaveData.Coin);
    }

    [Fact]
    public void NilLanguageAndNilPensStayMissing()
    {
        var record = SaveFiles.Legacy() with { language = null };
        // Nil differs from Missing: the "pens" key is present with a nil value, and that must also
        // read as null instead of failing.
        var read = SaveDataLegacyFormat.Unpack(LegacyRecordWriter.Write(record, LegacyPenLayout.Nil));
        Assert.Null(read.language);
        Assert.Null(read.pens);
    }

    [Fact]
    public void CurrentLayoutReadsOnlyTheUsedSlots()
    {
        // The writer appends unused slots holding id 99; only the first _count are pens.
        var read = SaveDataLegacyFormat.Unpack(LegacyRecordWriter.Write(SaveFiles.Legacy(), LegacyPenLayout.Current));
        Assert.DoesNotContain(99, read.pens!.Keys);
    }

    [Fact]
    public void FieldsMissingFromTheMapKeepZeroValuesAndTrailingBytesAreIgnored()
    {
        // -70000 lies outside the 16-bit range, so it needs the 32-bit form. The 16 zero bytes lie
        // beyond the one-entry map and must not be parsed.
        var bytes = LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("bestScore"); w.WriteInt32(-70000); })
            .Concat(new byte[16]).ToArray();
        var read = SaveDataLegacyFormat.Unpack(bytes);
        Assert.Equal(-70000, read.bestScore);
        // Comparing with a record that has a single field set proves that the others kept their
        // zero values.
        Assert.Equal(new SaveDataStruct { bestScore = -70000 }, read);
    }

    /// <summary>
    /// The cases cover wrong top-level types, unknown or non-string keys, wrong value types, mixed
    /// pen layouts and truncated data. Values such as 200 and 5 are small enough for a coin, so
    /// those cases fail on the uint 8 and int 64 encodings. The headers with huge sizes are
    /// followed by a byte or two: DF 7F FF FF FF declares 2147483647 pairs but just the key "a"
    /// follows, so the size must not be believed before the data is there.
    /// </summary>
    public static TheoryData<string, byte[]> Rejected() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "nil record", new byte[] { 0xC0 } },
        { "array record", new byte[] { 0x91, 0x01 } },
        { "unknown field", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("gems"); w.Write(1); }) },
        { "integer key", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write(1); w.Write(1); }) },
        { "integer for a boolean", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("noAds"); w.Write(1); }) },
        { "integer for the language", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("language"); w.Write(3); }) },
        { "uint 8 coin", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("coin"); w.WriteUInt8(200); }) },
        { "int 64 coin", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("coin"); w.WriteInt64(5); }) },
        { "play time not a map", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("totalPlayedTime"); w.Write(5); }) },
        { "key of another layout", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) =>
            { w.Write("pens"); w.WriteMapHeader(2); w.Write("_count"); w.Write(0); w.Write("keySlots"); w.WriteArrayHeader(0); }) },
        { "table layout with too few values", LegacyRecordWriter.WriteTablePens(new[] { 1, 2 }, new[] { true }) },
        { "entry with a stranger key", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) =>
            { w.Write("pens"); w.WriteMapHeader(1); w.Write("_entries"); w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write("owner"); w.Write(1); }) },
        { "map of 2^31 entries", new byte[] { 0xDF, 0x7F, 0xFF, 0xFF, 0xFF, 0xA1, 0x61 } },
        { "array of 2^32-1 elements", LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("pens"); w.WriteMapHeader(1); w.Write("_buckets"); })
            .Concat(new byte[] { 0xDD, 0xFF, 0xFF, 0xFF, 0xFF, 0x00 }).ToArray() },
        { "raw 32 longer than the file", new byte[] { 0x81, 0xDB, 0x7F, 0xFF, 0xFF, 0xFF, 0x61 } },
        { "cut in the middle", LegacyRecordWriter.Write(SaveFiles.Legacy())[..40] },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void MalformedRecordsAreRejected(string why, byte[] bytes)
    {
        _ = why;
        // Each case must surface as this one exception type; a MessagePack or end-of-stream
        // exception leaking out of Unpack would fail it.
        Assert.Throws<InvalidDataException>(() => SaveDataLegacyFormat.Unpack(bytes));
    }

    [Fact]
    public void DeepNestingInAnIgnoredKeyIsRejectedNotAStackOverflow()
    {
        var prefix = LegacyRecordWriter.WriteMap(1, (ref MessagePackWriter w) => { w.Write("pens"); w.WriteMapHeader(1); w.Write("_comparer"); });
        // 0x91 opens an array of one element, so this is 200,000 arrays inside each other with a
        // nil at the core. The nesting is well-formed MessagePack. Skipping it by unbounded
        // recursion would overflow the stack, which ends a .NET process and cannot be caught, so
        // the reader has to give up at some depth first.
        var bytes = prefix.Concat(Enumerable.Repeat((byte)0x91, 200_000)).Append((byte)0xC0).ToArray();
        Assert.Throws<InvalidDataException>(() => SaveDataLegacyFormat.Unpack(bytes));
    }
}
