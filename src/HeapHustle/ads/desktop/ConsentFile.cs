using System.Text.Json;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Ads.Desktop;

/// <summary>The player's answer on the consent form.</summary>
public enum ConsentAnswer { Accepted, Declined }

/// <summary>
/// The stored consent answer, "consent.json" in the data folder: {"answer":"accepted"|"declined","answeredAt":…}.
/// A missing or unreadable file means the player has not answered.
/// </summary>
internal static class ConsentFile
{
    public const string FileName = "consent.json";

    static string FilePath => Path.Combine(Device.PersistentDataPath, FileName);

    public static ConsentAnswer? Read()
    {
        var path = FilePath;
        try
        {
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(SafeFile.ReadCapped(path, SafeFile.JsonCap));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("answer", out var a) && a.ValueKind == JsonValueKind.String)
            {
                switch (a.GetString())
                {
                    case "accepted": return ConsentAnswer.Accepted;
                    case "declined": return ConsentAnswer.Declined;
                }
            }
            Log.Warning($"[DesktopConsent] {FileName} holds no answer; asking again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"[DesktopConsent] {FileName} is unreadable, asking again: {e.Message}");
        }
        return null;
    }

    /// <summary>Writes the answer through a new temporary file, so a crash never leaves half a file and a planted link is never followed.</summary>
    public static bool Write(ConsentAnswer answer, DateTime answeredAt)
    {
        var path = FilePath;
        try
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["answer"] = answer == ConsentAnswer.Accepted ? "accepted" : "declined",
                ["answeredAt"] = answeredAt.ToUniversalTime().ToString("O"),
            });
            SafeFile.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopConsent] Could not store the answer in {FileName}: {e.Message}");
            return false;
        }
    }

    public static void Delete()
    {
        try { File.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[DesktopConsent] Could not remove {FileName}: {e.Message}");
        }
    }
}
