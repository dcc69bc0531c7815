using System.Numerics;

namespace HeapHustle.Platform;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>Where the text block sits inside its box. Left means left, also for right-to-left text.</summary>
public readonly record struct TextAlignment(HorizontalAlignment Horizontal, VerticalAlignment Vertical)
{
    public static readonly TextAlignment TopLeft = new(HorizontalAlignment.Left, VerticalAlignment.Top);
    public static readonly TextAlignment TopCenter = new(HorizontalAlignment.Center, VerticalAlignment.Top);
    public static readonly TextAlignment TopRight = new(HorizontalAlignment.Right, VerticalAlignment.Top);
    public static readonly TextAlignment MiddleLeft = new(HorizontalAlignment.Left, VerticalAlignment.Middle);
    public static readonly TextAlignment Center = new(HorizontalAlignment.Center, VerticalAlignment.Middle);
    public static readonly TextAlignment MiddleRight = new(HorizontalAlignment.Right, VerticalAlignment.Middle);
    public static readonly TextAlignment BottomLeft = new(HorizontalAlignment.Left, VerticalAlignment.Bottom);
    public static readonly TextAlignment BottomCenter = new(HorizontalAlignment.Center, VerticalAlignment.Bottom);
    public static readonly TextAlignment BottomRight = new(HorizontalAlignment.Right, VerticalAlignment.Bottom);
}

/// <summary>A stroke around every glyph, <paramref name="Width"/> pixels outside the glyph's edge.</summary>
public readonly record struct TextOutline(Color Color, float Width);

/// <summary>A copy of the text (outline included) drawn under it, moved by <paramref name="Offset"/> pixels (y down),
/// optionally softened by a blur of <paramref name="Blur"/> pixels.</summary>
public readonly record struct TextShadow(Color Color, Vector2 Offset, float Blur = 0);

/// <summary>Shrink-to-fit: the largest whole pixel size in [Min, Max] whose layout fits the box.</summary>
public readonly record struct TextBestFit(float MinSize, float MaxSize);

/// <summary>How a label's text looks. Plain data: two equal styles draw the same pixels (the cache relies on it).</summary>
public sealed record TextStyle
{
    public const int RegularWeight = 400;
    public const int BoldWeight = 700;

    /// <summary>Font size in pixels (the em size).</summary>
    public float FontSize { get; init; } = 32;

    /// <summary>Pixels per unit of a rich-text size tag: a label sized in canvas units passes its canvas scale, so
    /// that a tag is in the same units as the label's own size.</summary>
    public float TagScale { get; init; } = 1;

    /// <summary>Without best fit: text that does not fit its box shrinks, down to this fraction of its size, before a
    /// word is broken. 0 keeps the size.</summary>
    public float FitFloor { get; init; }

    /// <summary>CSS-style weight, 100 … 900; the game's labels are bold.</summary>
    public int Weight { get; init; } = BoldWeight;

    public bool Bold
    {
        get => Weight >= 600;
        init => Weight = value ? BoldWeight : RegularWeight;
    }

    /// <summary>Fill colour; rich-text colour tags replace it for their span.</summary>
    public Color Color { get; init; } = Color.White;

    public TextAlignment Alignment { get; init; } = TextAlignment.Center;

    /// <summary>Lines break to stay within this many pixels; 0 keeps each paragraph on one line.</summary>
    public float WrapWidth { get; init; }

    /// <summary>Multiplier of the fonts' natural line height.</summary>
    public float LineSpacing { get; init; } = 1;

    public TextOutline? Outline { get; init; }

    public TextShadow? Shadow { get; init; }

    /// <summary>Reads the size and colour tags; off, every character is shown as written.</summary>
    public bool RichText { get; init; } = true;

    /// <summary>When set, <see cref="FontSize"/> is replaced by the largest size that fits the box; size tags scale with it.</summary>
    public TextBestFit? BestFit { get; init; }

    /// <summary>Font family for Latin, Greek and Cyrillic; other scripts use the matching Noto family.</summary>
    public string FontFamily { get; init; } = "Noto Sans";

    /// <summary>Locale whose regional faces this label uses (a language button shows its own language);
    /// null follows the engine's language.</summary>
    public string? Language { get; init; }
}
