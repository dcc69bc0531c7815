namespace HeapHustle.Platform;

public enum UiTextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What to do with lines that do not fit the rectangle's height.</summary>
public enum UiTextOverflow { Overflow, Truncate, Ellipsis }

/// <summary>
/// How a label is set. Sizes are canvas units (at the reference resolution one unit is one pixel). With
/// <see cref="BestFit"/> the text shrinks from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until it fits.
/// Rich text understands &lt;size=N&gt; and &lt;color=#RRGGBB&gt;.
/// </summary>
public sealed record UiTextStyle
{
    public float FontSize { get; init; } = 40;
    public Color Color { get; init; } = Color.White;
    public UiTextAlign Alignment { get; init; } = UiTextAlign.MiddleCenter;
    /// <summary>CSS-like weight; the game's labels use a heavy round sans.</summary>
    public int FontWeight { get; init; } = 700;
    /// <summary>Font family; null is the game's default.</summary>
    public string? FontFamily { get; init; }
    public bool RichText { get; init; } = true;
    public bool Wrap { get; init; } = true;
    public UiTextOverflow Overflow { get; init; } = UiTextOverflow.Overflow;
    public bool BestFit { get; init; }
    public float MinFontSize { get; init; } = 10;
    /// <summary>Text too big for its rectangle shrinks down to this fraction of its size before a word is broken.</summary>
    public float FitFloor { get; init; } = 0.7f;
    /// <summary>Scales the label's size and its size tags alike (a row of labels kept at one size).</summary>
    public float SizeScale { get; init; } = 1;
    public float LineSpacing { get; init; } = 1;
    public UiOutline? Outline { get; init; }
    public UiShadow? Shadow { get; init; }
    /// <summary>Locale code whose fonts this label prefers (a language's own name on its button); null follows the game.</summary>
    public string? Language { get; init; }

    public static readonly UiTextStyle Default = new();
}
