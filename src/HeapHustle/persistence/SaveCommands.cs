using System.Text;
using System.Text.Json;
using HeapHustle.Game;

namespace HeapHustle.Persistence;

/// <summary>
/// The save commands of the command line: print the record the game would start with, or migrate an older file.
/// The caller has already pointed the data folder where the command line says.
/// </summary>
public static class SaveCommands
{
    /// <summary>Loads as start-up does and prints the live record as one JSON object. Always 0: an unreadable file prints the fresh record.</summary>
    public static int PrintSave(TextWriter stdout, TextWriter stderr)
    {
        Open(stderr, readOnly: true);
        stdout.WriteLine(ToJson(SaveData.cachedData));
        stdout.Flush();
        return 0;
    }

    /// <summary>Loads as start-up does and saves once, without the cloud copy.</summary>
    public static int MigrateSave(TextWriter stderr)
    {
        Open(stderr, readOnly: false);
        try
        {
            SaveDataManager.Write(false);
        }
        catch (Exception e)
        {
            stderr.WriteLine($"[error] [SaveDataManager] The save could not be written: {e.Message}");
            return 1;
        }
        return 0;
    }

    static void Open(TextWriter stderr, bool readOnly)
    {
        try
        {
            SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy, readOnly);
        }
        catch (SaveFileUnreadableException e)
        {
            stderr.WriteLine("[warn] " + e.Message);
        }
    }

    /// <summary>The sixteen fields by name; the play time in ticks; the pens as [id, owned] pairs in the dictionary's order.</summary>
    internal static string ToJson(in SaveDataStruct2 d)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteBoolean("musicEnabled", d.musicEnabled);
            w.WriteBoolean("soundEnabled", d.soundEnabled);
            w.WriteBoolean("batterySave", d.batterySave);
            w.WriteBoolean("vibration", d.vibration);
            if (d.language == null) w.WriteNull("language"); else w.WriteString("language", d.language);
            w.WriteBoolean("noAds", d.noAds);
            w.WriteBoolean("rateRequested", d.rateRequested);
            w.WriteBoolean("tutorialCompleted", d.tutorialCompleted);
            w.WriteNumber("totalPlayedTime", d.totalPlayedTime.Ticks);
            w.WriteNumber("coin", d.coin);
            w.WriteNumber("currentScore", d.currentScore);
            w.WriteNumber("bestScore", d.bestScore);
            w.WriteNumber("clearCount", d.clearCount);
            w.WriteNumber("continueCount", d.continueCount);
            w.WriteNumber("currentPen", d.currentPen);
            if (d.pens == null) w.WriteNull("pens");
            else
            {
                w.WriteStartArray("pens");
                foreach (var (id, owned) in d.pens)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(id);
                    w.WriteBooleanValue(owned);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
