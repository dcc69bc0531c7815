using HeapHustle.Platform;

namespace HeapHustle.UI.Report;

/// <summary>One visible element of a screen: where it is on the screen (pixels, y down), the size its text is drawn at,
/// and what is wrong with it.</summary>
public sealed record UiReportElement(string Screen, string Path, UiRectF Rect, float? FontPx, string? Text, IReadOnlyList<string> Faults);
