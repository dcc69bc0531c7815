using System.Globalization;
using System.Text;
using System.Text.Json;
using HeapHustle.Foundation;

namespace HeapHustle.Online.Desktop;

/// <summary>
/// The desktop analytics service: events appended as JSON lines to "analytics.jsonl" in the data folder, one
/// object per line with the time, the environment, the event name and its parameters. When the file has
/// reached its size limit it becomes "analytics.1.jsonl" (replacing the one before) and a new file starts, so
/// the two together never hold more than twice the limit.
/// </summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    readonly object gate = new();
    public string Folder { get; }
    public long MaxBytes { get; }

    public AnalyticsLog(string folder, long maxBytes)
    {
        Folder = folder;
        MaxBytes = Math.Max(1024, maxBytes);
    }

    public string FilePath => Path.Combine(Folder, FileName);
    public string RotatedPath => Path.Combine(Folder, RotatedFileName);

    /// <summary>Checks that the file can be opened for appending (the service's start-up).</summary>
    public void Open()
    {
        lock (gate)
        {
            Directory.CreateDirectory(Folder);
            using var _ = SafeFile.OpenForAppend(FilePath);
        }
    }

    public void Append(DateTime timeUtc, string environment, string eventName, IReadOnlyDictionary<string, int>? parameters)
    {
        var line = Line(timeUtc, environment, eventName, parameters);
        lock (gate)
        {
            var info = new FileInfo(FilePath);
            if (info.Exists && info.LinkTarget == null && info.Length + line.Length > MaxBytes && info.Length > 0) File.Move(FilePath, RotatedPath, overwrite: true);
            // Never through a link planted at the name: it could point anywhere the player can write.
            using var fs = SafeFile.OpenForAppend(FilePath);
            // One write per line, so a reader never sees half an event from us.
            fs.Write(line);
        }
    }

    internal static byte[] Line(DateTime timeUtc, string environment, string eventName, IReadOnlyDictionary<string, int>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", timeUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("environment", environment);
            w.WriteString("event", eventName);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (name, value) in parameters) w.WriteNumber(name, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }
}
