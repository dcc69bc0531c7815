using System.Text.Json;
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
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[DesktopConsent] {FileName} is unreadable, asking again: {e.Message}");
        }
        return null;
    }

    /// <summary>Writes the answer through a temporary file, so a crash never leaves half a file.</summary>
    public static bool Write(ConsentAnswer answer, DateTime answeredAt)
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            var json = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["answer"] = answer == ConsentAnswer.Accepted ? "accepted" : "declined",
                ["answeredAt"] = answeredAt.ToUniversalTime().ToString("O"),
            });
            File.WriteAllText(temp, json);
            File.Move(temp, path, overwrite: true);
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
