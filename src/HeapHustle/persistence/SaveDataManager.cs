using System.Security.Cryptography;
using System.Text;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Platform;

namespace HeapHustle.Persistence;

/// <summary>
/// Moves the save record between memory and the encrypted save file in the data folder: loads or migrates it
/// once at start, writes it whole on every save, and turns cloud copies back into records.
/// </summary>
public static class SaveDataManager
{
    public const int EncryptPasswordCount = 16;
    const string NotInitialized = "[SaveDataManager] Not Inisitialzed!";
    // A save file is a few hundred bytes; anything this large is not one, and is not read into memory.
    internal const long MaxFileLength = 1 << 20;

    static string? encryptKey;
    static string? passwordChars;
    static Aes? aes;

    internal static string? filePath;
    internal static string? filePathLegacy;
    internal static bool isInisialized;
    // An unreadable file that could not be moved aside: no save may replace it until it has been.
    static bool unreadableInPlace;
    // Opened by a command that only reads: nothing is moved, created or written.
    static bool readOnly;

    /// <summary>File access; tests swap in a disk that fails.</summary>
    internal static ISaveFileSystem fileSystem = SaveFileSystem.Instance;
    /// <summary>Where a save with cloud copy hands the file's bytes.</summary>
    internal static Action<byte[], TimeSpan> cloudSink = SocialServiceManager.SaveToCloud;

    /// <summary>The AES key text (32 ASCII characters, used as its UTF-8 bytes). Never log it.</summary>
    internal static string EncryptKey => encryptKey ??= SaveKeys.ResolveEncryptKey();
    public static string PasswordChars => passwordChars ??= SaveKeys.ResolvePasswordChars();
    public static int PasswordCharsLength => PasswordChars.Length;

    /// <summary>Forgets everything opened (tests, the save commands).</summary>
    internal static void Reset()
    {
        encryptKey = null;
        passwordChars = null;
        aes?.Dispose();
        aes = null;
        filePath = null;
        filePathLegacy = null;
        isInisialized = false;
        unreadableInPlace = false;
        readOnly = false;
        fileSystem = SaveFileSystem.Instance;
        SaveFailures.Reset();
        cloudSink = SocialServiceManager.SaveToCloud;
    }

    /// <summary>Opens the store once and loads the record. An unreadable file raises an error after it has been kept aside.</summary>
    public static void Init(string fileName, string fileNameLegacy) => Init(fileName, fileNameLegacy, readOnlyStore: false);

    /// <summary>As <see cref="Init(string, string)"/>; a read-only store never moves an unreadable file and never saves.</summary>
    internal static void Init(string fileName, string fileNameLegacy, bool readOnlyStore)
    {
        if (isInisialized) return;
        readOnly = readOnlyStore;
        var folder = Device.PersistentDataPath;
        filePath = folder + "/" + fileName;
        filePathLegacy = folder + "/" + fileNameLegacy;
        encryptKey = null;
        passwordChars = null;
        isInisialized = true;
        // A crash mid-save leaves its uniquely named temporary file; the one game on this folder clears them.
        if (!readOnly && SafeFile.RemoveStaleTemps(filePath) is > 0 and var removed)
            Log.Info($"[SaveDataManager] Removed {removed} temporary file(s) left by an interrupted save.");
        Load();
    }

    public static void Load()
    {
        if (filePath == null || filePathLegacy == null) throw new InvalidOperationException(NotInitialized);
        if (fileSystem.Exists(filePath))
        {
            SaveDataStruct2 data;
            try
            {
                data = ReadCurrent(fileSystem.ReadAllBytes(filePath, MaxFileLength));
            }
            catch (Exception e)
            {
                // The fresh record will be saved over this path; keep the player's bytes under another name first.
                var keptAs = readOnly ? null : KeepAside(filePath);
                unreadableInPlace = keptAs == null;
                throw new SaveFileUnreadableException(filePath, keptAs, e);
            }
            SaveData.SetData(data);
        }
        else if (fileSystem.Exists(filePathLegacy))
        {
            // The older file is only ever read; saves go to the current file, which wins from then on.
            SaveDataStruct legacy;
            try
            {
                legacy = ReadLegacy(fileSystem.ReadAllBytes(filePathLegacy, MaxFileLength));
            }
            catch (Exception e)
            {
                throw new SaveFileUnreadableException(filePathLegacy, null, e);
            }
            SaveData.SetData(legacy);
        }
        else SaveData.Init();
    }

    /// <summary>While set, saves are skipped: the layout report opens screens that change the record in memory only.</summary>
    public static bool Suspended;

    /// <summary>
    /// A save point: writes the live record; with <paramref name="cloudSave"/> the written file also goes to the cloud.
    /// A failure never stops play: it is logged, the player is told once per streak of failures, the record stays
    /// in memory and the next save point writes it again. True when the file was written.
    /// </summary>
    public static bool Save(bool cloudSave)
    {
        if (Suspended) return false;
        if (!isInisialized || filePath == null) throw new InvalidOperationException(NotInitialized);
        try
        {
            Write(cloudSave);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Text.EncoderFallbackException or CryptographicException)
        {
            SaveFailures.Failed($"[SaveDataManager] The save could not be written ({e.GetType().Name}): {e.Message}");
            return false;
        }
        SaveFailures.Succeeded();
        return true;
    }

    /// <summary>Writes the live record or throws (the save commands, which report a failure as their exit status).</summary>
    internal static void Write(bool cloudSave)
    {
        if (!isInisialized || filePath == null) throw new InvalidOperationException(NotInitialized);
        if (readOnly) throw new IOException("[SaveDataManager] The store was opened to read only.");
        if (unreadableInPlace)
        {
            if (KeepAside(filePath) == null)
                throw new IOException($"[SaveDataManager] The unreadable {Path.GetFileName(filePath)} could not be kept aside; it is not overwritten.");
            unreadableInPlace = false;
        }
        SaveData.UpdateTotalPlayedTime();
        var record = SaveData.cachedData;
        var plain = new byte[SaveDataFormat.GetSize(record) + SaveDataCheck.Length];
        int size = SaveDataFormat.Serialize(record, plain);
        SaveDataCheck.Write(plain.AsSpan(0, size), plain.AsSpan(size));
        var (iv, cipher) = EncryptAes(plain);
        var file = SaveContainer.Build(Encoding.UTF8.GetBytes(iv), cipher);
        WriteFile(filePath, file);
        if (cloudSave)
        {
            try { cloudSink(file, SaveData.TotalPlayedTime); }
            catch (Exception e) { Log.Error($"[SaveDataManager] The cloud copy could not be handed over: {e.Message}"); }
        }
    }

    /// <summary>
    /// Writes a new temporary file of a unique name beside the file and renames it over it, so a crash or a full
    /// disk mid-save leaves the previous file whole, and a link planted at a temporary name is never followed.
    /// </summary>
    static void WriteFile(string path, byte[] bytes)
    {
        var temp = SafeFile.TempPathFor(path);
        try
        {
            fileSystem.WriteDurably(temp, bytes);
            fileSystem.Replace(temp, path);
        }
        catch
        {
            try { if (fileSystem.Exists(temp)) fileSystem.Delete(temp); }
            catch (Exception e) { Log.Warning($"[SaveDataManager] Could not remove {Path.GetFileName(temp)}: {e.Message}"); }
            throw;
        }
    }

    /// <summary>Renames an unreadable file to a name not yet taken; returns that name, or null if it could not be moved.</summary>
    static string? KeepAside(string path)
    {
        var stamp = SaveData.Now().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            var aside = path + ".unreadable-" + stamp + (attempt > 1 ? "-" + attempt : "");
            if (fileSystem.Exists(aside)) continue;
            try
            {
                fileSystem.Move(path, aside);
                return aside;
            }
            catch (IOException) when (fileSystem.Exists(aside)) { }
            catch (Exception e)
            {
                Log.Error($"[SaveDataManager] Could not keep the unreadable {Path.GetFileName(path)} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>The cloud copy becomes the live record and is saved here (a save point: a failure does not undo it).</summary>
    public static bool OverWrite(SaveDataStruct2 data)
    {
        if (!isInisialized) Log.Warning(NotInitialized);
        SaveData.SetData(data);
        return Save(false);
    }

    public static bool OverWrite(SaveDataStruct data)
    {
        if (!isInisialized) Log.Warning(NotInitialized);
        SaveData.SetData(data);
        return Save(false);
    }

    /// <summary>The current record inside the bytes of a cloud copy.</summary>
    public static SaveDataStruct2 Extract(byte[] bytes)
    {
        if (!isInisialized) Log.Warning(NotInitialized);
        return ReadCurrent(bytes);
    }

    /// <summary>The older record inside the bytes of an older cloud copy.</summary>
    public static SaveDataStruct ExtractLegacy(byte[] bytes)
    {
        if (!isInisialized) Log.Warning(NotInitialized);
        return ReadLegacy(bytes);
    }

    static SaveDataStruct2 ReadCurrent(ReadOnlySpan<byte> file)
    {
        var plain = Decrypt(file, out int length).AsSpan(0, length);
        var data = SaveDataFormat.Deserialize(plain, out int consumed);
        SaveDataCheck.Verify(plain[..consumed], plain[consumed..]);
        return data;
    }

    static SaveDataStruct ReadLegacy(ReadOnlySpan<byte> file)
    {
        var plain = Decrypt(file, out int length);
        return SaveDataLegacyFormat.Unpack(plain.AsMemory(0, length));
    }

    /// <summary>The decrypted plaintext of the file at <paramref name="path"/>, or null when there is no such file.</summary>
    public static byte[]? ReadData(string path)
    {
        if (!fileSystem.Exists(path)) return null;
        return Decrypt(fileSystem.ReadAllBytes(path, MaxFileLength), out _);
    }

    public static byte[] GetData(string path)
    {
        if (!isInisialized) Log.Warning(NotInitialized);
        return fileSystem.ReadAllBytes(path, MaxFileLength);
    }

    static byte[] Decrypt(ReadOnlySpan<byte> file, out int plainLength)
    {
        var (iv, cipher) = SaveContainer.Parse(file);
        return DecryptAes(file[cipher], file[iv], out plainLength);
    }

    /// <summary>A random text of <paramref name="count"/> characters of <see cref="PasswordChars"/>.</summary>
    public static string CreatePassword(int count)
    {
        var chars = PasswordChars;
        return string.Create(count, chars, static (span, alphabet) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        });
    }

    /// <summary>Encrypts with a new IV text; the cipher is the plaintext padded to the next whole block.</summary>
    public static (string iv, byte[] dst) EncryptAes(byte[] src)
    {
        var iv = CreatePassword(EncryptPasswordCount);
        return (iv, EncryptAes(src, Encoding.UTF8.GetBytes(iv)));
    }

    internal static byte[] EncryptAes(ReadOnlySpan<byte> src, ReadOnlySpan<byte> iv) =>
        Cipher().EncryptCbc(src, iv, PaddingMode.PKCS7);

    public static byte[] DecryptAes(byte[] src, string iv) => DecryptAes(src, Encoding.UTF8.GetBytes(iv), out _);

    /// <summary>
    /// Decrypts into a buffer as long as <paramref name="src"/>: the plaintext at its front, zeros after it.
    /// </summary>
    internal static byte[] DecryptAes(ReadOnlySpan<byte> src, ReadOnlySpan<byte> iv, out int plainLength)
    {
        if (iv.Length != SaveContainer.IvLength) throw new InvalidDataException($"An IV of {iv.Length} bytes cannot be used.");
        if (src.Length == 0 || src.Length % 16 != 0) throw new InvalidDataException("The cipher is not a whole number of blocks.");
        var dst = new byte[src.Length];
        try
        {
            plainLength = Cipher().DecryptCbc(src, iv, dst, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            throw new InvalidDataException("The save data could not be decrypted (another key, or damaged bytes).", e);
        }
        return dst;
    }

    static Aes Cipher()
    {
        if (aes != null) return aes;
        var a = Aes.Create();
        a.Key = SaveKeys.KeyBytes(EncryptKey);
        return aes = a;
    }
}
