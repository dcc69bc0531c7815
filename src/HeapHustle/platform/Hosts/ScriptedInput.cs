using System.Numerics;
using System.Text.Json;

namespace HeapHustle.Platform;

/// <summary>A line of a touch script that cannot be used; <see cref="LineNumber"/> counts from 1.</summary>
public sealed class ScriptedInputException : FormatException
{
    public int LineNumber { get; }
    public ScriptedInputException(int line, string message) : base($"input script line {line}: {message}") => LineNumber = line;
}

/// <summary>
/// Touches and keys replayed from JSON lines, one event per line:
/// <c>{"frame":N,"phase":"Began|Moved|Stationary|Ended","x":X,"y":Y}</c> (game-area pixels from the top-left)
/// or <c>{"frame":N,"key":"Escape"}</c> (any key of <see cref="KeyNames"/>) or <c>{"frame":N,"focus":false}</c>
/// (the window loses the keyboard focus until a <c>true</c>). Between events a finger that is down stays Stationary where it was;
/// after Ended there is no touch. Frames count from 0.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly record struct TouchEvent(int Frame, TouchPhase Phase, Vector2 Position);

    readonly List<TouchEvent> touches = new();
    readonly HashSet<int> backFrames = new();
    readonly Dictionary<int, InputKeys> keyFrames = new();
    readonly List<(int frame, bool focused)> focusChanges = new();

    /// <summary>The key names a script may use, with what each one presses.</summary>
    public static readonly IReadOnlyDictionary<string, InputKeys> KeyNames = new Dictionary<string, InputKeys>(StringComparer.Ordinal)
    {
        ["Tab"] = InputKeys.Tab, ["Shift+Tab"] = InputKeys.ShiftTab,
        ["Left"] = InputKeys.Left, ["Right"] = InputKeys.Right, ["Up"] = InputKeys.Up, ["Down"] = InputKeys.Down,
        ["Enter"] = InputKeys.Enter, ["Space"] = InputKeys.Space, ["P"] = InputKeys.P,
        ["F11"] = InputKeys.F11, ["Alt+Enter"] = InputKeys.AltEnter, ["Escape"] = InputKeys.None,
    };

    /// <summary>The last frame that has an event.</summary>
    public int LastFrame { get; private set; } = -1;
    /// <summary>The script leaves a finger on the screen after its last event.</summary>
    public bool EndsWithFingerDown { get; private set; }

    ScriptedInput() { }

    /// <summary>An input script is text of one line per event; anything larger is not one.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Reads a regular file only (a FIFO or device is refused at once), up to the cap.</summary>
    public static ScriptedInput FromFile(string path) => Parse(Foundation.SafeFile.ReadTextCapped(path, MaxFileBytes));

    public static ScriptedInput Parse(string text)
    {
        var s = new ScriptedInput();
        bool down = false;
        int lastFrame = -1;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            JsonDocument doc;
            try { doc = JsonDocument.Parse(line); }
            catch (JsonException e) { throw new ScriptedInputException(lineNo, $"not valid JSON ({e.Message})"); }
            using (doc)
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new ScriptedInputException(lineNo, "expected a JSON object");
                if (!root.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var frame) || frame < 0)
                    throw new ScriptedInputException(lineNo, "\"frame\" must be a whole number of 0 or more");
                if (frame < lastFrame)
                    throw new ScriptedInputException(lineNo, $"frame {frame} comes after frame {lastFrame}; events must be in frame order");
                bool hasKey = root.TryGetProperty("key", out var key);
                bool hasPhase = root.TryGetProperty("phase", out var ph);
                bool hasFocus = root.TryGetProperty("focus", out var focus);
                if ((hasKey ? 1 : 0) + (hasPhase ? 1 : 0) + (hasFocus ? 1 : 0) != 1)
                    throw new ScriptedInputException(lineNo, "an event has one of \"phase\" (with \"x\" and \"y\"), \"key\" or \"focus\"");
                if (hasFocus)
                {
                    if (focus.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ScriptedInputException(lineNo, "\"focus\" is true or false");
                    s.focusChanges.Add((frame, focus.GetBoolean()));
                }
                else if (hasKey)
                {
                    var name = key.ValueKind == JsonValueKind.String ? key.GetString()! : "";
                    if (!KeyNames.TryGetValue(name, out var k))
                        throw new ScriptedInputException(lineNo, $"unknown key {key.GetRawText()}; known keys: {string.Join(", ", KeyNames.Keys)}");
                    if (name == "Escape") s.backFrames.Add(frame);
                    else s.keyFrames[frame] = s.keyFrames.GetValueOrDefault(frame) | k;
                }
                else
                {
                    var phaseName = ph.ValueKind == JsonValueKind.String ? ph.GetString() : null;
                    TouchPhase phase = phaseName switch
                    {
                        "Began" => TouchPhase.Began,
                        "Moved" => TouchPhase.Moved,
                        "Stationary" => TouchPhase.Stationary,
                        "Ended" => TouchPhase.Ended,
                        _ => throw new ScriptedInputException(lineNo, $"unknown phase {ph.GetRawText()}; use Began, Moved, Stationary or Ended"),
                    };
                    float x = Coordinate(root, "x", lineNo), y = Coordinate(root, "y", lineNo);
                    if (s.touches.Count > 0 && s.touches[^1].Frame == frame)
                        throw new ScriptedInputException(lineNo, $"frame {frame} already has a touch event");
                    if (phase == TouchPhase.Began && down)
                        throw new ScriptedInputException(lineNo, "Began while a finger is already down");
                    if (phase != TouchPhase.Began && !down)
                        throw new ScriptedInputException(lineNo, $"{phaseName} with no finger down (a touch starts with Began)");
                    down = phase != TouchPhase.Ended;
                    s.touches.Add(new TouchEvent(frame, phase, new Vector2(x, y)));
                }
                lastFrame = frame;
            }
        }
        s.LastFrame = lastFrame;
        s.EndsWithFingerDown = down;
        return s;
    }

    static float Coordinate(JsonElement root, string name, int line)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new ScriptedInputException(line, $"\"{name}\" must be a number of screen pixels");
        return v.GetSingle();
    }

    /// <summary>The script decides frame <paramref name="frame"/>: up to its last event, or later while its finger stays down.</summary>
    public bool Covers(int frame) => frame <= LastFrame || EndsWithFingerDown;

    public InputSample Sample(int frame) => Touch(frame) with { Keys = keyFrames.GetValueOrDefault(frame), Unfocused = !FocusedAt(frame) };

    bool FocusedAt(int frame)
    {
        bool focused = true;
        foreach (var (f, v) in focusChanges)
        {
            if (f > frame) break;
            focused = v;
        }
        return focused;
    }

    InputSample Touch(int frame)
    {
        bool back = backFrames.Contains(frame);
        int i = LastAtOrBefore(frame);
        if (i < 0) return InputSample.None with { BackPressed = back };
        var e = touches[i];
        if (e.Frame == frame)
            return new InputSample(true, e.Phase, e.Position, back, e.Phase != TouchPhase.Ended);
        if (e.Phase == TouchPhase.Ended)
            return InputSample.None with { BackPressed = back, Hover = e.Position };
        return new InputSample(true, TouchPhase.Stationary, e.Position, back, true);
    }

    int LastAtOrBefore(int frame)
    {
        int lo = 0, hi = touches.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (touches[mid].Frame <= frame) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
