/*
 * Pins the byte layout that SaveDataFormat writes and reads, by comparing serialized records with
 * literal bytes and by handing edited byte arrays to Deserialize. A record is one member-count
 * byte, four one-byte members, the language at offset 5 and further members that end with the pen
 * dictionary, so the tests patch at fixed distances from the front or from the end. xUnit builds a
 * new instance for each test case, which gives each one its own folder and disposes it afterwards.
 */
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

public class SaveDataFormatTests : IDisposable
{
    /// <summary>
    /// The culture matters here: a record without a language is repaired from it, which gives the
    /// "de" expected further down.
    /// </summary>
    readonly SaveTestFolder folder = new("de-DE");
    public void Dispose() => folder.Dispose();

    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Theory]
    [InlineData("en", "FD FF FF FF 02 00 00 00 65 6E")]
    [InlineData("zh-CN", "FA FF FF FF 05 00 00 00 7A 68 2D 43 4E")]
    [InlineData("", "00 00 00 00")]
    [InlineData(null, "FF FF FF FF")]
    public void LanguageIsWrittenInTheUtf8FormAndReadBack(string? language, string expected)
    {
        // A negative first int is the bitwise complement of the UTF-8 byte count: FD FF FF FF is
        // -3, so 2 bytes, followed by the UTF-16 length and the text. Zero stands for empty and -1
        // for null, so the two stay distinct.
        var bytes = SaveDataFormat.Serialize(SaveFiles.Record(language: language));
        var want = Hex(expected);
        Assert.Equal(want, bytes.AsSpan(5, want.Length).ToArray());
        Assert.Equal(language, SaveDataFormat.Deserialize(bytes).language);
    }

    [Fact]
    public void FreshRecordIs342BytesAndRoundTripsInOrder()
    {
        SaveData.Init();
        SaveData.Language = "en";
        var bytes = SaveDataFormat.Serialize(SaveData.cachedData);

        // The count byte, four one-byte members, 10 bytes for "en" and 4 + 36 * 8 = 292 for the
        // pens make 307; the other ten members take the remaining 35.
        Assert.Equal(342, bytes.Length);
        Assert.Equal(0x10, bytes[0]);
        var back = SaveDataFormat.Deserialize(bytes);
        Assert.Equal("en", back.language);
        Assert.Equal(100, back.coin);
        Assert.Equal(1, back.currentPen);
        // Compared as lists because dictionary equality would ignore the order of the pens.
        Assert.Equal(SaveData.Pens.ToList(), back.pens!.ToList());
    }

    [Fact]
    public void EveryMemberSurvivesTheRoundTripAndPenOrderIsTheByteOrder()
    {
        var record = SaveFiles.Record(coin: -7, language: "pt", pens: new[] { (30, true), (1, false), (7, true) });
        record.totalPlayedTime = new TimeSpan(long.MaxValue - 3);
        var back = SaveDataFormat.Deserialize(SaveDataFormat.Serialize(record));

        // The pens are cleared on both sides because the record's equality would compare the
        // dictionaries by reference. Their ids are checked separately, in an order that is not
        // sorted.
        Assert.Equal(record with { pens = null }, back with { pens = null });
        Assert.Equal(new[] { 30, 1, 7 }, back.pens!.Keys);
    }

    [Fact]
    public void OwnedPenSevenIsItsIdThenOneThenPadding()
    {
        var bytes = SaveDataFormat.Serialize(SaveFiles.Record(pens: (7, true)));
        Assert.Equal(Hex("01 00 00 00 07 00 00 00 01 00 00 00"), bytes[^12..]);
    }

    [Fact]
    public void NullRecordMarkerGivesZeroValuesThatTheRepairCompletes()
    {
        var data = SaveDataFormat.Deserialize(new byte[] { 0xFF, 1, 2, 3 });
        Assert.Equal(new SaveDataStruct2(), data);

        SaveData.SetData(data);
        Assert.Equal(0, SaveData.Coin);
        Assert.Equal("de", SaveData.Language);
        Assert.Equal(36, SaveData.Pens.Count);
        Assert.Equal(new[] { 1 }, SaveData.PenList);
    }

    [Fact]
    public void SeventeenMembersAreRejected()
    {
        var bytes = SaveDataFormat.Serialize(SaveFiles.Record());
        bytes[0] = 17;
        var e = Assert.Throws<InvalidDataException>(() => SaveDataFormat.Deserialize(bytes));
        Assert.Contains("expected 16, found 17", e.Message);
    }

    [Fact]
    public void FewerMembersLeaveTheRestAtZeroAndTrailingBytesAreIgnored()
    {
        var full = SaveDataFormat.Serialize(SaveFiles.Record(coin: 500, pens: (1, true)));
        // With one pen the dictionary is the last 12 bytes, a count of 4 and an entry of 8.
        // Cutting them and lowering the count byte to 15 drops the last member, and the zeros
        // appended must not be taken for it.
        var fifteen = full[..^12].Concat(new byte[16]).ToArray();
        fifteen[0] = 15;
        var data = SaveDataFormat.Deserialize(fifteen);
        Assert.Equal(500, data.coin);
        Assert.Equal(3, data.currentPen);
        Assert.Null(data.pens);

        Assert.Equal(new SaveDataStruct2(), SaveDataFormat.Deserialize(new byte[] { 0 }));
    }

    [Fact]
    public void Utf16StringFormIsAccepted()
    {
        // A positive length counts UTF-16 units instead: 2 units, 6A 00 and 61 00, give "ja".
        var bytes = Hex("05 01 01 01 01 02 00 00 00 6A 00 61 00");
        Assert.Equal("ja", SaveDataFormat.Deserialize(bytes).language);
    }

    [Fact]
    public void DuplicatePenIdIsRejected()
    {
        var bytes = SaveDataFormat.Serialize(SaveFiles.Record(pens: new[] { (4, true), (5, false) }));
        // The last eight bytes are the second entry, so this turns id 5 into a second id 4.
        bytes[^8] = 4;
        Assert.Throws<InvalidDataException>(() => SaveDataFormat.Deserialize(bytes));
    }

    public static TheoryData<string, byte[]> AbsurdCounts()
    {
        // Five members with four one-byte ones in front make the language the last thing read, so
        // the bytes passed in are parsed as a string.
        byte[] Prefix(params byte[] rest) => new byte[] { 5, 1, 1, 1, 1 }.Concat(rest).ToArray();
        return new()
        {
            { "UTF-8 length near int.MinValue", Prefix(0x00, 0x00, 0x00, 0x80, 0x10, 0x00, 0x00, 0x00) },
            { "UTF-8 length past the end", Prefix(0xF0, 0xFF, 0xFF, 0xFF, 0x0F, 0x00, 0x00, 0x00, 0x41) },
            { "UTF-16 length int.MaxValue", Prefix(0xFF, 0xFF, 0xFF, 0x7F) },
            { "code units more than bytes", Prefix(0xFD, 0xFF, 0xFF, 0xFF, 0x09, 0x00, 0x00, 0x00, 0x41, 0x42) },
            { "negative code units", Prefix(0xFD, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x41, 0x42) },
            { "invalid UTF-8", Prefix(0xFD, 0xFF, 0xFF, 0xFF, 0x02, 0x00, 0x00, 0x00, 0xC3, 0x28) },
            { "cut inside the members", new byte[] { 16, 1, 1, 1, 1, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00 } },
            { "empty", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(AbsurdCounts))]
    public void BadLengthsAreRejectedBeforeAnythingIsAllocated(string why, byte[] bytes)
    {
        _ = why;
        // Assert.Throws accepts this exact type alone, so an index, overflow or out-of-memory
        // error would fail the case too.
        Assert.Throws<InvalidDataException>(() => SaveDataFormat.Deserialize(bytes));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-2)]
    [InlineData(1000)]
    public void DictionaryCountIsCheckedAgainstTheBytesLeft(int count)
    {
        var bytes = SaveDataFormat.Serialize(SaveFiles.Record(pens: (1, true)));
        // The count sits 12 bytes from the end, with one 8-byte entry behind it. A count of 1000
        // would need 8000 bytes, and int.MaxValue * 8 wraps to -8 in 32 bits, so a plain int
        // product would not catch it.
        BitConverter.TryWriteBytes(bytes.AsSpan(bytes.Length - 12, 4), count);
        Assert.Throws<InvalidDataException>(() => SaveDataFormat.Deserialize(bytes));
    }
}
