using System.Numerics;

namespace HeapHustle.Platform;

public enum UiTrackProperty { AnchoredPosition, LocalScale, LocalRotation, Alpha, Color }

/// <summary>
/// One animated value of a clip: a property of the object at <paramref name="Path"/> (child names joined by '/'
/// below the animator's object; "" is the object itself) moving from → to over the duration after the delay.
/// Before its delay the track holds its start value; after its end, its end value. Positions use X, Y; scale
/// X, Y, Z; rotation and alpha X; colour X, Y, Z as RGB with <see cref="FromAlpha"/>/<see cref="ToAlpha"/>.
/// </summary>
public sealed record UiTrack(string Path, UiTrackProperty Property, Vector3 From, Vector3 To, float Duration, float Delay = 0, Ease Ease = Ease.Linear)
{
    public float FromAlpha { get; init; } = 1;
    public float ToAlpha { get; init; } = 1;
    public float End => Delay + MathF.Max(0, Duration);

    public static UiTrack Position(string path, Vector2 from, Vector2 to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        new(path, UiTrackProperty.AnchoredPosition, new(from, 0), new(to, 0), duration, delay, ease);

    public static UiTrack Scale(string path, Vector3 from, Vector3 to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        new(path, UiTrackProperty.LocalScale, from, to, duration, delay, ease);

    public static UiTrack Scale(string path, float from, float to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        Scale(path, new Vector3(from), new Vector3(to), duration, delay, ease);

    public static UiTrack Rotation(string path, float from, float to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        new(path, UiTrackProperty.LocalRotation, new(from, 0, 0), new(to, 0, 0), duration, delay, ease);

    public static UiTrack Alpha(string path, float from, float to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        new(path, UiTrackProperty.Alpha, new(from, 0, 0), new(to, 0, 0), duration, delay, ease);

    public static UiTrack Tint(string path, Color from, Color to, float duration, float delay = 0, Ease ease = Ease.Linear) =>
        new(path, UiTrackProperty.Color, new(from.R, from.G, from.B), new(to.R, to.G, to.B), duration, delay, ease)
        { FromAlpha = from.A, ToAlpha = to.A };
}

/// <summary>A named moment inside a clip; the animator raises it when the clip's time passes it.</summary>
public readonly record struct UiClipEvent(float Time, string Name);

/// <summary>An authored animation: tracks and events. Its length is the end of its last track or event.</summary>
public sealed class UiClip
{
    public string Name { get; }
    public List<UiTrack> Tracks { get; } = new();
    public List<UiClipEvent> Events { get; } = new();
    /// <summary>A looping clip starts over at its end and never reports an end.</summary>
    public bool Loop { get; set; }

    public UiClip(string name) => Name = name;

    public UiClip Add(UiTrack track) { Tracks.Add(track); return this; }
    public UiClip Event(float time, string name) { Events.Add(new UiClipEvent(time, name)); return this; }

    public float Length
    {
        get
        {
            float l = 0;
            foreach (var t in Tracks) l = MathF.Max(l, t.End);
            foreach (var e in Events) l = MathF.Max(l, e.Time);
            return l;
        }
    }
}
