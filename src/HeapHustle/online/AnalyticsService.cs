using System.Text.Json;
using System.Text.Json.Nodes;
using HeapHustle.Platform;

namespace HeapHustle.Online;

/// <summary>
/// Custom analytics events. On the desktop each event is one JSON line appended to "analytics.jsonl" in the data
/// folder, with the time, the environment name and the event's parameters. A failed write is logged and dropped.
/// </summary>
public static class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The environment the events are recorded under (a setting).</summary>
    public static string EnvironmentName => Settings.GetString("analyticsEnvironment", "production");

    public static void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var line = new JsonObject
        {
            ["time"] = DateTimeOffset.Now.ToString("O"),
            ["environment"] = EnvironmentName,
            ["event"] = name,
        };
        var p = new JsonObject();
        if (parameters != null)
            foreach (var (k, v) in parameters) p[k] = JsonSerializer.SerializeToNode(v);
        line["parameters"] = p;
        try
        {
            File.AppendAllText(Path.Combine(Device.PersistentDataPath, FileName), line.ToJsonString(new JsonSerializerOptions()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AnalyticsService] Could not record \"{name}\": {e.Message}");
        }
    }
}
