using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Cloud saved games. For now only the hand-over point of the save store exists: it logs and sends nothing.
/// Sign-in, the cloud jobs and the conflict question come with the cloud-save work.
/// </summary>
public static class SocialServiceManager
{
    public static void SaveToCloud(byte[] data, TimeSpan totalPlayedTime)
    {
        Log.Info($"[SocialServiceManager] Cloud save is not available yet; {data.Length} bytes not sent.");
    }
}
