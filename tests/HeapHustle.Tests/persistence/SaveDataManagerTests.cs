/*
 * Exercises SaveDataManager against files in a temporary folder: opening, saving, migrating the
 * older file, setting unreadable files aside, choosing keys and handing copies to the cloud. A
 * save file is an IV length, the IV, a cipher length and the cipher, so the tests patch bytes at
 * offsets 0, 4, 20 and 24. The manager and SaveData hold static state; a test therefore opens
 * first, saves, then calls Restart and Open to load as a new process would. Replaceable parts such
 * as cloudSink, fileSystem and SaveData.Now let tests record uploads, break the disk or fix the
 * clock.
 */
using System.Text;
using HeapHustle.Game;
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

public class SaveDataManagerTests : IDisposable
{
    readonly SaveTestFolder folder = new("it-IT");
    /// <summary>
    /// Collects what the manager hands to the cloud, so an empty list proves that nothing was sent.
    /// </summary>
    readonly List<(byte[] data, TimeSpan time)> cloud = new();

    /// <summary>
    /// Field initializers run before this body, so the folder has finished its setup when the probe
    /// goes in.
    /// </summary>
    public SaveDataManagerTests() => UseCloudProbe();
    public void Dispose() => folder.Dispose();

    void UseCloudProbe() => SaveDataManager.cloudSink = (data, time) => cloud.Add((data, time));

    /// <summary>
    /// Passed as a method to Assert.Throws and Record.Exception, since opening reports an
    /// unreadable file by throwing.
    /// </summary>
    void Open() => SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);

    /// <summary>
    /// Simulates a new process on the same files. The probe is installed again afterwards so that
    /// uploads are still recorded after the restart.
    /// </summary>
    void Restart()
    {
        folder.Restart();
        UseCloudProbe();
    }

    [Fact]
    public void FreshRecordMakesA376ByteFileAndEverySaveHasANewIv()
    {
        Open();
        SaveData.Language = "en";
        SaveDataManager.Save(false);
        var first = File.ReadAllBytes(folder.CurrentFile);
        SaveDataManager.Save(false);
        var second = File.ReadAllBytes(folder.CurrentFile);

        // 4 + 16 + 4 + 352. The 342-byte record, even with a four-byte check value behind it, pads
        // up to 22 blocks of 16.
        Assert.Equal(376, first.Length);
        Assert.Equal(new byte[] { 16, 0, 0, 0 }, first[..4]);
        // Little-endian 0x160, which is 352.
        Assert.Equal(new byte[] { 0x60, 1, 0, 0 }, first[20..24]); // 352 cipher bytes
        var iv = Encoding.ASCII.GetString(first, 4, 16);
        Assert.All(iv, c => Assert.Contains(c, SaveDataManager.PasswordChars));
        Assert.NotEqual(first[4..20], second[4..20]);
        Assert.NotEqual(first[24..], second[24..]);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void SavedRecordLoadsOnTheNextStart()
    {
        Open();
        SaveData.Coin = 4321;
        SaveData.Pens[12] = true;
        SaveDataManager.Save(false);

        Restart();
        Open();
        Assert.Equal(4321, SaveData.Coin);
        Assert.True(SaveData.Pens[12]);
        // Pen 1 is owned from the start; pen 12 appears because the list follows the ownership
        // flags that were loaded.
        Assert.Equal(new[] { 1, 12 }, SaveData.PenList);
    }

    [Fact]
    public void NoFileStartsFreshAndWritesNothing()
    {
        Open();
        Assert.Equal(100, SaveData.Coin);
        // The language comes from the folder's it-IT culture, as there is no file to supply one.
        Assert.Equal("it", SaveData.Language);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Theory]
    [InlineData(LegacyPenLayout.Current)]
    [InlineData(LegacyPenLayout.Table)]
    [InlineData(LegacyPenLayout.Buckets)]
    public void OlderFileIsMigratedAndLeftUntouched(LegacyPenLayout layout)
    {
        // The older payload sits in the same encrypted container; what differs is the record
        // inside and the file name.
        var legacyFile = SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(coin: 777), layout));
        File.WriteAllBytes(folder.LegacyFile, legacyFile);

        Open();
        Assert.Equal(777, SaveData.Coin);
        Assert.Equal(17, SaveData.CurrentPen);
        Assert.Equal(new[] { 1, 17, 29 }, SaveData.PenList);
        // Opening migrates in memory alone. The current file first appears with the next save, and
        // the older file keeps its bytes throughout.
        Assert.False(File.Exists(folder.CurrentFile));

        SaveDataManager.Save(false);
        Assert.True(File.Exists(folder.CurrentFile));
        Assert.Equal(legacyFile, File.ReadAllBytes(folder.LegacyFile));

        // From now on the current file wins over the older one.
        SaveData.Coin = 5;
        SaveDataManager.Save(false);
        Restart();
        Open();
        Assert.Equal(5, SaveData.Coin);
        Assert.Equal(new[] { 1, 17, 29 }, SaveData.PenList);
        Assert.Equal(legacyFile, File.ReadAllBytes(folder.LegacyFile));
    }

    [Fact]
    public void WithBothFilesOnlyTheCurrentOneIsRead()
    {
        // The two coin values differ, so the 55 below shows which file was read.
        File.WriteAllBytes(folder.LegacyFile, SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(coin: 777))));
        File.WriteAllBytes(folder.CurrentFile, SaveFiles.Seal(SaveDataFormat.Serialize(SaveFiles.Record(coin: 55, pens: (3, true)))));
        Open();
        Assert.Equal(55, SaveData.Coin);
    }

    /// <summary>
    /// Pens 1 to 36 with just pen 3 owned, sealed together with the check value that lets a damaged
    /// record be noticed.
    /// </summary>
    static byte[] ValidFile() =>
        SaveFiles.SealChecked(SaveFiles.Record(coin: 9000, pens: Enumerable.Range(1, 36).Select(id => (id, id == 3)).ToArray()));

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var good = ValidFile();
        var flipped = (byte[])good.Clone();
        // The cipher starts at offset 24, so this flips one bit in its byte 40, inside the third
        // block.
        flipped[24 + 40] ^= 0x10;
        var absurdIv = (byte[])good.Clone();
        BitConverter.TryWriteBytes(absurdIv.AsSpan(0, 4), int.MaxValue);
        var absurdCipher = (byte[])good.Clone();
        // 1 << 30 and the -16 below are both multiples of the 16-byte block, so a check for whole
        // blocks would let them pass; they have to be compared with the bytes that remain.
        BitConverter.TryWriteBytes(absurdCipher.AsSpan(20, 4), 1 << 30);
        var negativeCipher = (byte[])good.Clone();
        BitConverter.TryWriteBytes(negativeCipher.AsSpan(20, 4), -16);
        var shortIv = (byte[])good.Clone();
        // With an IV length of 8, the cipher length would be read from offset 12, in the middle of
        // the IV's own characters.
        BitConverter.TryWriteBytes(shortIv.AsSpan(0, 4), 8);
        // The two cases built with Seal have a sound container and decrypt properly; they fail
        // later, in the record format. The last one is plain text, whose first four characters are
        // read as a huge IV length.
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "cut inside the cipher", good[..200] },
            { "cut inside the IV", good[..10] },
            { "bit flipped", flipped },
            { "absurd IV length", absurdIv },
            { "absurd cipher length", absurdCipher },
            { "negative cipher length", negativeCipher },
            { "IV of the wrong size", shortIv },
            { "absurd count inside", SaveFiles.Seal(new byte[] { 16, 1, 1, 1, 1, 0x00, 0x00, 0x00, 0x80, 0x05, 0, 0, 0 }) },
            { "seventeen members", SaveFiles.Seal(new byte[] { 17 }) },
            { "not a save at all", Encoding.UTF8.GetBytes("{\"coins\": 99999}") },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsKeptAsideAndTheGameStartsFresh(string why, byte[] bytes)
    {
        _ = why;
        File.WriteAllBytes(folder.CurrentFile, bytes);

        // Opening throws, yet leaves the manager initialized with a fresh record, so a caller can
        // catch the exception, tell the player and carry on.
        var e = Assert.Throws<SaveFileUnreadableException>(Open);
        Assert.True(SaveDataManager.isInisialized);
        Assert.Equal(100, SaveData.Coin);
        Assert.Equal(new[] { 1 }, SaveData.PenList);

        var aside = Assert.Single(folder.FilesAside());
        Assert.StartsWith("PWSD2.bin.unreadable-", aside);
        Assert.Equal(Path.Combine(folder.Path, aside), e.KeptAs);
        // The file is moved aside byte for byte, and the exception carries its new path.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, aside)));

        // The next save writes the fresh record and leaves the kept bytes alone.
        SaveDataManager.Save(false);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, aside)));
        Restart();
        // No exception this time: the save above put a readable file under the normal name.
        Open();
        Assert.Equal(100, SaveData.Coin);
    }

    [Fact]
    public void EverySingleBitFlipInAFileThisBuildWroteIsCaughtUnlessItMovesTheRecordsEnd()
    {
        var good = ValidFile();
        Assert.Equal(9000, SaveDataManager.Extract(good).coin);
        var escaped = new List<int>();
        // Walks through each bit of the file, including both length fields and the IV: bit 13, for
        // example, is mask 1 << 5 in byte 1.
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var bad = (byte[])good.Clone();
            bad[bit / 8] ^= (byte)(1 << (bit % 8));
            var e = Record.Exception(() => SaveDataManager.Extract(bad));
            // Rejected flips are done with. Whatever remains is decoded again below, where an
            // unexpected exception type would surface and fail the test.
            if (e is InvalidDataException) continue;
            escaped.Add(bit);
            // Bytes after the record are ignored by the format; only an exact four-byte tail is a check value.
            // So a flip escapes only where it changes where the record ends.
            var (iv, cipher) = SaveContainer.Parse(bad);
            // The buffer is as long as the cipher, so the true plaintext length comes back
            // separately and must be used to slice it.
            var plain = SaveDataManager.DecryptAes(bad.AsSpan()[cipher], bad.AsSpan()[iv], out int length);
            SaveDataFormat.Deserialize(plain.AsSpan(0, length), out int consumed);
            // If the tail were still four bytes, it would have been tested as a check value; an
            // accepted flip must therefore have changed the tail's length.
            Assert.NotEqual(SaveDataCheck.Length, length - consumed);
        }
        // Measured: 5 of 3008 bits.
        Assert.InRange(escaped.Count, 0, 10);
    }

    [Fact]
    public void FileOfAnEarlierBuildWithoutTheCheckValueStillLoads()
    {
        // Seal adds no check value, so nothing follows the record and there is nothing to verify.
        File.WriteAllBytes(folder.CurrentFile, SaveFiles.Seal(SaveDataFormat.Serialize(SaveFiles.Record(coin: 808, pens: (3, true)))));
        Open();
        Assert.Equal(808, SaveData.Coin);
    }

    /// <summary>Tail lengths after the record; -4 is a four-byte tail that is not the record's check value.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(8, true)]
    [InlineData(40, true)]
    [InlineData(4, true)]
    [InlineData(-4, false)]
    public void BytesAfterTheRecordAreIgnoredAndOnlyAFourByteTailIsAChecksum(int tail, bool loads)
    {
        var record = SaveDataFormat.Serialize(SaveFiles.Record(coin: 808, pens: (3, true)));
        // Both 4 and -4 give a four-byte tail; the sign decides whether it holds the real check
        // value or filler.
        var plain = new byte[record.Length + Math.Abs(tail)];
        record.CopyTo(plain, 0);
        if (tail == 4) SaveDataCheck.Write(record, plain.AsSpan(record.Length));
        else for (int i = record.Length; i < plain.Length; i++) plain[i] = (byte)(0xA5 ^ i);
        // The filler depends on the position, so the tail is not mistaken for zero padding. At a
        // length of four it fails as a check value; at the other lengths it is ignored.
        File.WriteAllBytes(folder.CurrentFile, SaveFiles.Seal(plain));

        var e = Record.Exception(Open);

        if (loads)
        {
            Assert.Null(e);
            Assert.Equal(808, SaveData.Coin);
        }
        else
        {
            Assert.IsType<SaveFileUnreadableException>(e);
            // A wrong check value is treated like any other damage: the file is kept aside.
            Assert.Single(folder.FilesAside());
        }
    }

    [Fact]
    public void SecondUnreadableFileGetsItsOwnName()
    {
        // A fixed clock makes both names collide on purpose, so the second needs the "-2" suffix.
        // It is set again after the restart to hold the same second.
        SaveData.Now = () => new DateTime(2024, 1, 2, 3, 4, 5);
        File.WriteAllBytes(folder.CurrentFile, new byte[] { 1 });
        Assert.Throws<SaveFileUnreadableException>(Open);
        Restart();
        SaveData.Now = () => new DateTime(2024, 1, 2, 3, 4, 5);
        File.WriteAllBytes(folder.CurrentFile, new byte[] { 2 });
        Assert.Throws<SaveFileUnreadableException>(Open);

        // Sorted because directory listings promise no order; the shorter name comes first, being
        // a prefix of the other.
        Assert.Equal(new[] { "PWSD2.bin.unreadable-20240102-030405", "PWSD2.bin.unreadable-20240102-030405-2" },
            folder.FilesAside().Order());
    }

    [Fact]
    public void UnreadableFileThatCannotBeMovedIsNeverOverwritten()
    {
        var bytes = new byte[] { 1, 2, 3, 4 };
        File.WriteAllBytes(folder.CurrentFile, bytes);
        var disk = new FailingDisk { FailMove = true };
        SaveDataManager.fileSystem = disk;

        var e = Assert.Throws<SaveFileUnreadableException>(Open);
        // A null path tells the caller that the bytes are still under the normal name.
        Assert.Null(e.KeptAs);
        // Saving refuses while the unreadable file is in the way, since writing would destroy the
        // last copy.
        Assert.False(SaveDataManager.Save(false));
        Assert.Equal(bytes, File.ReadAllBytes(folder.CurrentFile));

        // Once moves work again, the next save first puts the old bytes aside and then writes, so
        // the block is not permanent.
        disk.FailMove = false;
        SaveDataManager.Save(false);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, Assert.Single(folder.FilesAside()))));
    }

    [Fact]
    public void UnreadableOlderFileStaysWhereItIs()
    {
        File.WriteAllBytes(folder.LegacyFile, new byte[] { 1, 2, 3 });
        Assert.Throws<SaveFileUnreadableException>(Open);
        SaveDataManager.Save(false);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder.LegacyFile));
        // The older file needs no renaming: saves go to the current file name and cannot overwrite
        // it.
        Assert.Empty(folder.FilesAside());
    }

    [Fact]
    public void FileFromAnotherKeyDoesNotLoad()
    {
        Environment.SetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable, new string('k', 32));
        Open();
        SaveData.Coin = 31337;
        SaveDataManager.Save(false);

        // Setting null removes the variable. It has to happen before the restart so that the next
        // opening falls back to the default key, which cannot decrypt the file.
        Environment.SetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable, null);
        Restart();
        Assert.Throws<SaveFileUnreadableException>(Open);
        Assert.Equal(100, SaveData.Coin);
        Assert.Single(folder.FilesAside());
    }

    [Fact]
    public void KeyAndIvAlphabetComeFromTheSettingsAndTheKeyIsNeverLogged()
    {
        // 32 ASCII characters, ten digits and a to v, so 32 bytes as a key.
        const string key = "0123456789abcdefghijklmnopqrstuv";
        folder.WriteSettings($"{{\"saveEncryptKey\": \"{key}\", \"savePasswordChars\": \"xyz\"}}");
        Open();
        SaveData.Coin = 2468;
        SaveDataManager.Save(false);
        var file = File.ReadAllBytes(folder.CurrentFile);
        // The IV is stored in clear at offset 4, so the configured alphabet can be checked without
        // decrypting.
        Assert.All(Encoding.ASCII.GetString(file, 4, 16), c => Assert.Contains(c, "xyz"));

        // The default key cannot read it; the configured one can.
        Restart();
        folder.WriteSettings("{}");
        Assert.Throws<InvalidDataException>(() => SaveDataManager.Extract(file));
        Restart();
        // The alphabet is left out here: it matters for making an IV, while reading takes the IV
        // from the file.
        folder.WriteSettings($"{{\"saveEncryptKey\": \"{key}\"}}");
        Assert.Equal(2468, SaveDataManager.Extract(file).coin);

        // The environment variable wins over the settings file; a malformed one is reported without its text.
        Restart();
        // 18 characters are not a usable key, so the settings key applies instead. The log must
        // name the variable without showing its value.
        Environment.SetEnvironmentVariable(SaveKeys.KeyEnvironmentVariable, "short-secret-value");
        Assert.Equal(2468, SaveDataManager.Extract(file).coin);
        Assert.DoesNotContain(folder.Logged, l => l.message.Contains("short-secret-value") || l.message.Contains(key));
        Assert.Contains(folder.Logged, l => l.message.Contains(SaveKeys.KeyEnvironmentVariable));
    }

    [Fact]
    public void DefaultsAreUsableKeyAndAlphabet()
    {
        // 32 bytes is the length of an AES-256 key.
        Assert.Equal(32, Encoding.UTF8.GetByteCount(SaveKeys.DefaultEncryptKey));
        Assert.All(SaveKeys.DefaultEncryptKey, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(32, SaveKeys.DefaultPasswordChars.Distinct().Count());
        // ASCII characters take one byte each, so 16 of them make exactly one 16-byte IV.
        Assert.All(SaveKeys.DefaultPasswordChars, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    [Fact]
    public void SaveWithoutCloudNeverReachesTheCloudAndWithCloudHandsOverTheWrittenBytes()
    {
        Open();
        SaveDataManager.Save(false);
        Assert.Empty(cloud);

        SaveDataManager.Save(true);
        var (data, time) = Assert.Single(cloud);
        // The upload is the same encrypted file that was written, not a second encryption, which
        // would carry another IV and differ.
        Assert.Equal(File.ReadAllBytes(folder.CurrentFile), data);
        Assert.Equal(SaveData.TotalPlayedTime, time);
    }

    [Fact]
    public void SaveThatCannotBeWrittenReportsFailureAndSendsNothingToTheCloud()
    {
        Open();
        // The write breaks after three bytes. The hand-over to the cloud must follow a successful
        // write, or the cloud would hold a record that the disk does not.
        SaveDataManager.fileSystem = new FailingDisk { FailWriteAfter = 3 };
        Assert.False(SaveDataManager.Save(true));
        Assert.Empty(cloud);
    }

    [Fact]
    public void SaveInterruptedAtAnyByteLeavesTheOldRecordWhole()
    {
        Open();
        SaveData.Coin = 111;
        SaveDataManager.Save(false);
        int length = File.ReadAllBytes(folder.CurrentFile).Length;
        var disk = new FailingDisk();

        // Offsets run up to and including the length: the earlier rounds break the write at each
        // byte, and the last lets every byte through and fails the replace. The coin goes from 111
        // to 222 in a fixed-width field, so the new file is as long as the old one.
        for (int offset = 0; offset <= length; offset++)
        {
            SaveData.Coin = 222;
            // Installed again in each round because Restart puts a working disk back, which the
            // save after the loop also relies on.
            SaveDataManager.fileSystem = disk;
            disk.FailWriteAfter = offset;
            disk.FailReplace = offset == length; // all bytes written, then the rename fails
            Assert.False(SaveDataManager.Save(false));

            Restart();
            Open();
            Assert.Equal(111, SaveData.Coin);
            // The old file must load normally, with nothing set aside and no temporary file left
            // once the game has reopened.
            Assert.Empty(folder.FilesAside());
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        }

        SaveData.Coin = 222;
        SaveDataManager.Save(false);
        Restart();
        Open();
        Assert.Equal(222, SaveData.Coin);
    }

    [Fact]
    public void LeftoverTemporaryFileFromACrashIsHarmless()
    {
        Open();
        SaveData.Coin = 111;
        SaveDataManager.Save(false);
        // Three junk bytes stand where an interrupted save would leave its temporary file. Opening
        // must not read them, and the next save must be able to write over them.
        File.WriteAllBytes(folder.CurrentFile + ".tmp", new byte[] { 9, 9, 9 });

        Restart();
        Open();
        Assert.Equal(111, SaveData.Coin);
        SaveData.Coin = 333;
        SaveDataManager.Save(false);
        Restart();
        Open();
        Assert.Equal(333, SaveData.Coin);
    }

    [Fact]
    public void CloudCopiesAreExtractedAndTakingOneSavesWithoutCloud()
    {
        Open();
        var current = ValidFile();
        var older = SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(coin: 640), LegacyPenLayout.Buckets));

        Assert.Equal(9000, SaveDataManager.Extract(current).coin);
        Assert.Equal(640, SaveDataManager.ExtractLegacy(older).coin);
        Assert.Throws<InvalidDataException>(() => SaveDataManager.Extract(current[..50]));
        // The container opens, since both kinds share it, but the payload starts with 16, which
        // MessagePack reads as a small integer and not as a map.
        Assert.Throws<InvalidDataException>(() => SaveDataManager.ExtractLegacy(current));

        // Taking a cloud copy writes it to disk without sending it back; the restart below proves
        // that it was stored.
        SaveDataManager.OverWrite(SaveDataManager.ExtractLegacy(older));
        Assert.Equal(640, SaveData.Coin);
        Assert.Empty(cloud);
        Restart();
        Open();
        Assert.Equal(640, SaveData.Coin);
    }

    [Fact]
    public void UseBeforeOpeningIsReported()
    {
        var bytes = ValidFile();
        // Extract works before opening and merely logs a message, while Save throws, because no
        // record has been loaded that it could write.
        Assert.Equal(9000, SaveDataManager.Extract(bytes).coin);
        Assert.Contains(folder.Logged, l => l.message == "[SaveDataManager] Not Inisitialzed!");
        Assert.Throws<InvalidOperationException>(() => SaveDataManager.Save(false));
    }

    [Fact]
    public void OpeningTwiceLoadsOnce()
    {
        Open();
        SaveData.Coin = 1;
        File.WriteAllBytes(folder.CurrentFile, ValidFile());
        // A second opening must not read the file again, or the 9000 coins in it would replace the
        // unsaved value 1.
        Open();
        Assert.Equal(1, SaveData.Coin);
    }

    [Fact]
    public void DecryptedBufferIsAsLongAsTheCipherWithZerosAfterThePlaintext()
    {
        var plain = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        var (iv, cipher) = SaveDataManager.EncryptAes(plain);
        // 20 bytes are padded with 12 more to fill two 16-byte blocks.
        Assert.Equal(32, cipher.Length);
        var back = SaveDataManager.DecryptAes(cipher, iv);
        // The padding comes back as zeros, so the array alone does not show where the plaintext
        // ends; code that cares uses the overload with the length.
        Assert.Equal(plain.Concat(new byte[12]), back);
    }
}
