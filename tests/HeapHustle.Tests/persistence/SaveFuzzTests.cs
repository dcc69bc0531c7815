/*
 * Damages valid save data at random and feeds it to the readers at three depths: the bare record
 * formats, the encrypted container, and a whole start through SaveDataManager.Init. Mutate makes
 * the damage, and Survives lets a normal return or an InvalidDataException pass. The seeds are
 * fixed, so a failure can be repeated, but adding or reordering random draws changes the damage
 * that follows. The test that starts from files also checks what is left on disk and that the
 * loaded record can be saved and loaded again.
 */
using HeapHustle.Game;
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

/// <summary>Thousands of damaged inputs: every reader either returns a record or raises InvalidDataException.</summary>
public class SaveFuzzTests : IDisposable
{
    readonly SaveTestFolder folder = new();
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Edits a copy, so the caller can reuse the same source for the next round. One to five edits
    /// are applied, each to the result of the one before; an edit may happen to change nothing,
    /// which is why a successful read is also a valid outcome.
    /// </summary>
    static byte[] Mutate(Random rng, byte[] source)
    {
        var bytes = new List<byte>(source);
        int edits = rng.Next(1, 6);
        for (int e = 0; e < edits; e++)
        {
            // An earlier cut at position 0 can empty the list, and indexing it would then throw
            // here instead of in the reader. Adding a random byte uses up this edit.
            if (bytes.Count == 0) { bytes.Add((byte)rng.Next(256)); continue; }
            int at = rng.Next(bytes.Count);
            switch (rng.Next(7))
            {
                case 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: bytes[at] = (byte)rng.Next(256); break;
                case 2: bytes[at] = rng.Next(2) == 0 ? (byte)0x00 : (byte)0xFF; break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break; // cut short
                case 4: bytes.Insert(at, (byte)rng.Next(256)); break;
                case 5: bytes.RemoveAt(at); break;
                case 6: // a length field gone wild
                    // Overwrites up to four bytes from the chosen position and stops at the end of
                    // the data, so the length stays the same. Both choices are non-negative,
                    // int.MaxValue being the largest claim a signed length can make.
                    var big = BitConverter.GetBytes(rng.Next(2) == 0 ? int.MaxValue : rng.Next());
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = big[i];
                    break;
            }
        }
        return bytes.ToArray();
    }

    static void Survives(Action read)
    {
        // Record is xUnit's helper here, not a save record: it returns the exception, or null if
        // the read succeeded.
        var e = Record.Exception(read);
        if (e != null && e is not InvalidDataException) throw new Xunit.Sdk.XunitException($"unexpected {e.GetType().Name}: {e.Message}");
    }

    [Fact]
    public void MutatedRecordsNeverEscapeAsAnythingButInvalidData()
    {
        var rng = new Random(20240501);
        var current = SaveDataFormat.Serialize(SaveFiles.Record(pens: Enumerable.Range(1, 36).Select(i => (i, i % 3 == 0)).ToArray()));
        // The same older record in three pen layouts; the loop takes them in turn with i % 3.
        var legacy = new[] { LegacyPenLayout.Current, LegacyPenLayout.Table, LegacyPenLayout.Buckets }
            .Select(l => LegacyRecordWriter.Write(SaveFiles.Legacy(), l)).ToArray();

        for (int i = 0; i < 4000; i++)
        {
            var a = Mutate(rng, current);
            Survives(() => SaveDataFormat.Deserialize(a));
            var b = Mutate(rng, legacy[i % legacy.Length]);
            Survives(() => SaveDataLegacyFormat.Unpack(b));
        }
    }

    [Fact]
    public void MutatedContainersNeverEscapeAsAnythingButInvalidData()
    {
        var rng = new Random(77);
        // The current file includes a check value and the older one does not, so each goes to its
        // own extract method.
        var current = SaveFiles.SealChecked(SaveFiles.Record(pens: (1, true)));
        var legacy = SaveFiles.Seal(LegacyRecordWriter.Write(SaveFiles.Legacy(), LegacyPenLayout.Table));

        for (int i = 0; i < 3000; i++)
        {
            var a = Mutate(rng, current);
            Survives(() => SaveDataManager.Extract(a));
            var b = Mutate(rng, legacy);
            Survives(() => SaveDataManager.ExtractLegacy(b));
        }
    }

    [Fact]
    public void StartingOnDamagedFilesAlwaysGivesAUsableRecordAndKeepsTheBytes()
    {
        var rng = new Random(4242);
        // Damage inside valid encryption too, so the readers behind the container are reached.
        var plainCurrent = SaveDataFormat.Serialize(SaveFiles.Record(coin: 5000, pens: (3, true)));
        var plainLegacy = LegacyRecordWriter.Write(SaveFiles.Legacy(), LegacyPenLayout.Buckets);
        var sealedCurrent = SaveFiles.SealChecked(SaveFiles.Record(coin: 5000, pens: (3, true)));

        for (int i = 0; i < 300; i++)
        {
            // Every round must look like a first start on an empty folder. A file set aside by an
            // earlier round would break the Assert.Single below.
            folder.Restart();
            foreach (var f in Directory.GetFiles(folder.Path)) File.Delete(f);
            bool legacy = i % 3 == 1;
            // Rounds alternate between damage to the current record before encryption, damage to
            // the older record before encryption, and damage to the finished file, where the
            // container itself can be hit.
            byte[] file = (i % 3) switch
            {
                0 => SaveFiles.Seal(Mutate(rng, plainCurrent)),
                1 => SaveFiles.Seal(Mutate(rng, plainLegacy)),
                _ => Mutate(rng, sealedCurrent),
            };
            var path = legacy ? folder.LegacyFile : folder.CurrentFile;
            File.WriteAllBytes(path, file);

            var e = Record.Exception(() => SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy));
            // Init may report an unreadable file by throwing, but the record in memory must be
            // usable even then, so the checks below run in both cases.
            Assert.True(e is null or SaveFileUnreadableException, e?.ToString());
            Assert.NotNull(SaveData.Language);
            // Counts just the ids found in the pen table, since a damaged record can bring in
            // unknown ids and those are kept.
            Assert.Equal(36, SaveData.Pens.Keys.Count(MasterDataHas));
            // An unreadable current file must survive byte for byte under its set-aside name,
            // while an older file stays at its own path whether or not it could be read.
            if (e != null && !legacy) Assert.Equal(file, File.ReadAllBytes(Path.Combine(folder.Path, Assert.Single(folder.FilesAside()))));
            if (legacy) Assert.Equal(file, File.ReadAllBytes(path));

            SaveDataManager.Save(false); // whatever was loaded can be written and read back
            folder.Restart();
            // Not wrapped in Record.Exception, so a throw on this second start fails the test.
            SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
        }
    }

    static bool MasterDataHas(int id) => HeapHustle.Masterdata.MasterData.Pen.ContainsKey(id);
}
