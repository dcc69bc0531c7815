using System.Text;
using HeapHustle.Persistence;

namespace HeapHustle.Tests.Persistence;

/// <summary>Builds save files around a given plaintext, with the store's key unless told otherwise.</summary>
public static class SaveFiles
{
    public const string FixedIv = "ABCDEFGHJKLMNPQR";

    /// <summary>A file as this build writes it: the record followed by its check value, then encrypted.</summary>
    public static byte[] SealChecked(SaveDataStruct2 record, string iv = FixedIv)
    {
        var bytes = SaveDataFormat.Serialize(record);
        var plain = new byte[bytes.Length + SaveDataCheck.Length];
        bytes.CopyTo(plain, 0);
        SaveDataCheck.Write(bytes, plain.AsSpan(bytes.Length));
        return Seal(plain, iv);
    }

    /// <summary>A file around exactly <paramref name="plain"/>, as earlier builds wrote them.</summary>
    public static byte[] Seal(byte[] plain, string iv = FixedIv)
    {
        var ivBytes = Encoding.UTF8.GetBytes(iv);
        return SaveContainer.Build(ivBytes, SaveDataManager.EncryptAes(plain, ivBytes));
    }

    public static SaveDataStruct2 Record(int coin = 100, string? language = "en", params (int id, bool owned)[] pens)
    {
        var d = new SaveDataStruct2
        {
            musicEnabled = true, soundEnabled = false, batterySave = true, vibration = false,
            language = language, noAds = true, rateRequested = false, tutorialCompleted = true,
            totalPlayedTime = TimeSpan.FromMinutes(90), coin = coin, currentScore = 12, bestScore = 345,
            clearCount = 1, continueCount = 6, currentPen = 3,
            pens = new Dictionary<int, bool>(),
        };
        foreach (var (id, owned) in pens) d.pens.Add(id, owned);
        return d;
    }

    public static SaveDataStruct Legacy(int coin = 1000) => new()
    {
        musicEnabled = false, soundEnabled = true, batterySave = true, vibration = true,
        language = "ja", noAds = false, rateRequested = true, tutorialCompleted = true,
        totalPlayedTime = TimeSpan.FromHours(10), coin = coin, currentScore = -5, bestScore = 70000,
        clearCount = 1, continueCount = 200, currentPen = 17,
        pens = new Dictionary<int, bool> { { 1, true }, { 17, true }, { 2, false }, { 29, true } },
    };
}
