using HeapHustle.Platform;

namespace HeapHustle.UI.Report;

/// <summary>Marks a group drawn as one picture (the word mark): its parts overlap on purpose, so the layout report
/// does not count that as a fault. Edges and boxes are still checked.</summary>
public sealed class UiReportArt : Component { }
