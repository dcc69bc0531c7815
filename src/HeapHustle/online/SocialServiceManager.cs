using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Cloud saved games. For now only the hand-over point of the save store exists: it logs and sends nothing.
/// Sign-in, the cloud jobs and the conflict question come with the cloud-save work.
/// </summary>
public static class SocialServiceManager
{
    public static string? CloudFileName { get; private set; }
    public static string? CloudFileNameLegacy { get; private set; }
    public static bool Initialized { get; private set; }

    /// <summary>Remembers the cloud file names and the conflict handlers; the cloud folder comes with cloud save.</summary>
    public static void Init(string fileName, string fileNameLegacy, Action<byte[], byte[]> onConflict, Action<byte[], byte[]> onConflictLegacy)
    {
        CloudFileName = fileName;
        CloudFileNameLegacy = fileNameLegacy;
        Initialized = true;
    }

    public static void SaveToCloud(byte[] data, TimeSpan totalPlayedTime)
    {
        Log.Info($"[SocialServiceManager] Cloud save is not available yet; {data.Length} bytes not sent.");
    }
}
