/*
 * Checks the two sources of input samples: ScriptedInput, which parses a script with one JSON
 * object per line and answers for a given frame number, and MouseInput, which turns button states
 * into touch phases step by step. A script is sampled by frame in any order, whereas MouseInput
 * remembers the previous step, so the order of calls in its test is part of the test. Bad scripts
 * must fail in Parse with the number of the offending line, before any frame is sampled.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class ScriptedInputTests
{
    /// <summary>
    /// Leaves frames 4, 5 and 7 without an event while the finger is down, puts a touch and a key
    /// on frame 6, and contains a blank line, which the parser must accept.
    /// </summary>
    const string Drag = """
        {"frame":2,"phase":"Began","x":100,"y":200}
        {"frame":3,"phase":"Moved","x":110,"y":190}
        {"frame":6,"phase":"Moved","x":150,"y":180}
        {"frame":6,"key":"Escape"}
        {"frame":8,"phase":"Ended","x":150,"y":181}

        {"frame":9,"key":"Escape"}
        """;

    /// <summary>
    /// A frame without an event repeats the last position as Stationary while the finger is down:
    /// frame 4 gives (110, 190) from frame 3. A key lasts for its own frame only, so back is true
    /// at 6 and false at 7.
    /// </summary>
    [Theory]
    [InlineData(0, false, null, 0, 0, false)]
    [InlineData(2, true, TouchPhase.Began, 100, 200, false)]
    [InlineData(3, true, TouchPhase.Moved, 110, 190, false)]
    [InlineData(4, true, TouchPhase.Stationary, 110, 190, false)]
    [InlineData(5, true, TouchPhase.Stationary, 110, 190, false)]
    [InlineData(6, true, TouchPhase.Moved, 150, 180, true)]
    [InlineData(7, true, TouchPhase.Stationary, 150, 180, false)]
    [InlineData(8, true, TouchPhase.Ended, 150, 181, false)]
    [InlineData(9, false, null, 0, 0, true)]
    [InlineData(50, false, null, 0, 0, false)]
    public void Replays_touches_filling_the_gaps_with_stationary(int frame, bool touch, TouchPhase? phase, float x, float y, bool back)
    {
        // Parsed afresh for each row, so Sample has to work out the finger's state without earlier
        // frames having been asked for.
        var s = ScriptedInput.Parse(Drag).Sample(frame);
        Assert.Equal(touch, s.HasTouch);
        if (touch)
        {
            Assert.Equal(phase, s.Phase);
            Assert.Equal(new Vector2(x, y), s.Position);
        }
        Assert.Equal(back, s.BackPressed);
    }

    [Fact]
    public void Covers_frames_up_to_its_last_event_or_while_a_finger_stays_down()
    {
        // The last event is on frame 9, a key after the finger was lifted, so coverage ends there.
        var ended = ScriptedInput.Parse(Drag);
        Assert.True(ended.Covers(9));
        Assert.False(ended.Covers(10));
        // Began without Ended leaves the finger down, so the script goes on covering frames
        // without limit from its own events.
        var held = ScriptedInput.Parse("""{"frame":1,"phase":"Began","x":1,"y":2}""");
        Assert.True(held.Covers(1000));
        Assert.Equal(TouchPhase.Stationary, held.Sample(1000).Phase);
    }

    /// <summary>
    /// Lines count from 1. The first rows are wrong on their own; the later ones with two lines are
    /// wrong only after what came before: a second Began, a frame going backwards, two touches on
    /// one frame. Key names are case-sensitive, so "tab" is refused and the message lists the known
    /// names.
    /// </summary>
    [Theory]
    [InlineData("{\"frame\":1,\"phase\":\"Began\",\"x\":1,\"y\":1}\nnot json", 2, "not valid JSON")]
    [InlineData("[1,2]", 1, "JSON object")]
    [InlineData("{\"phase\":\"Began\",\"x\":1,\"y\":1}", 1, "\"frame\"")]
    [InlineData("{\"frame\":-1,\"key\":\"Escape\"}", 1, "\"frame\"")]
    [InlineData("{\"frame\":1.5,\"key\":\"Escape\"}", 1, "\"frame\"")]
    [InlineData("{\"frame\":1,\"phase\":\"Pressed\",\"x\":1,\"y\":1}", 1, "unknown phase")]
    [InlineData("{\"frame\":1,\"phase\":\"Began\",\"x\":1}", 1, "\"y\"")]
    [InlineData("{\"frame\":1,\"key\":\"Hyper\"}", 1, "unknown key")]
    [InlineData("{\"frame\":1,\"key\":\"tab\"}", 1, "known keys: Tab")]
    [InlineData("{\"frame\":1}", 1, "one of")]
    [InlineData("{\"frame\":1,\"key\":\"Tab\",\"focus\":true}", 1, "one of")]
    [InlineData("{\"frame\":1,\"focus\":0}", 1, "true or false")]
    [InlineData("{\"frame\":1,\"phase\":\"Moved\",\"x\":1,\"y\":1}", 1, "no finger down")]
    [InlineData("{\"frame\":1,\"phase\":\"Began\",\"x\":1,\"y\":1}\n{\"frame\":2,\"phase\":\"Began\",\"x\":1,\"y\":1}", 2, "already down")]
    [InlineData("{\"frame\":5,\"key\":\"Escape\"}\n{\"frame\":4,\"key\":\"Escape\"}", 2, "frame order")]
    [InlineData("{\"frame\":1,\"phase\":\"Began\",\"x\":1,\"y\":1}\n{\"frame\":1,\"phase\":\"Ended\",\"x\":1,\"y\":1}", 2, "already has a touch")]
    public void A_bad_line_is_reported_with_its_number(string script, int line, string fragment)
    {
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse(script));
        // The number must be both in the property, for code, and in the message, for the reader.
        Assert.Equal(line, e.LineNumber);
        Assert.Contains($"line {line}", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void Keys_by_name_and_the_window_focus_come_with_their_frames()
    {
        // Two keys on one frame are combined as flags, and Escape arrives as BackPressed instead
        // of in Keys. Focus is a state that holds until the next focus line, so frame 4 is
        // unfocused without an event of its own; keys do not carry over, as frame 3 shows.
        var s = ScriptedInput.Parse("""
            {"frame":1,"key":"Tab"}
            {"frame":1,"key":"Shift+Tab"}
            {"frame":2,"key":"Alt+Enter"}
            {"frame":3,"focus":false}
            {"frame":3,"key":"Escape"}
            {"frame":5,"focus":true}
            {"frame":5,"key":"F11"}
            """);
        Assert.Equal(InputKeys.None, s.Sample(0).Keys);
        Assert.Equal(InputKeys.Tab | InputKeys.ShiftTab, s.Sample(1).Keys);
        Assert.Equal(InputKeys.AltEnter, s.Sample(2).Keys);
        Assert.False(s.Sample(2).Unfocused);
        Assert.True(s.Sample(3).Unfocused && s.Sample(3).BackPressed && s.Sample(3).Keys == InputKeys.None);
        Assert.True(s.Sample(4).Unfocused);
        Assert.False(s.Sample(5).Unfocused);
        Assert.Equal(InputKeys.F11, s.Sample(5).Keys);
        // Parses each name in the table, so a listed name that the parser refuses fails here. With
        // two dollar signs, single braces are literal JSON and double braces insert the name.
        Assert.All(ScriptedInput.KeyNames.Keys, name => ScriptedInput.Parse($$"""{"frame":0,"key":"{{name}}"}"""));
    }

    [Fact]
    public void Mouse_phases_follow_the_button()
    {
        // One instance is used throughout, and each Step counts as the next frame after the one
        // before.
        var m = new MouseInput { AreaSize = new Vector2(100, 100) };
        var p = new Vector2(10, 10);
        Assert.False(m.Step(p, pressed: false, held: false, released: false, back: false).HasTouch);
        Assert.Equal(TouchPhase.Began, m.Step(p, true, true, false, false).Phase);
        Assert.Equal(TouchPhase.Stationary, m.Step(p, false, true, false, false).Phase);
        // A shift of one pixel on each axis is already enough for Moved instead of Stationary.
        Assert.Equal(TouchPhase.Moved, m.Step(p + Vector2.One, false, true, false, false).Phase);
        // The back flag travels alongside the touch and does not disturb its phase.
        var end = m.Step(p + Vector2.One, false, false, true, true);
        Assert.Equal(TouchPhase.Ended, end.Phase);
        Assert.True(end.BackPressed);
        Assert.False(m.Step(p, false, false, false, false).HasTouch);
        // A click inside one frame still gives Began then Ended.
        Assert.Equal(TouchPhase.Began, m.Step(p, true, false, true, false).Phase);
        // No button flag is set here: the release seen in the previous step was held back, because
        // one sample can carry only one phase.
        Assert.Equal(TouchPhase.Ended, m.Step(p, false, false, false, false).Phase);
        // A press on the bars outside the game area starts nothing.
        Assert.False(m.Step(new Vector2(-5, 10), true, true, false, false).HasTouch);
    }
}
