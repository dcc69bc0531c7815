/*
 * Checks a proposed display name and returns the reason it is refused, or null when it is
 * acceptable.
 */
using System.Globalization;
using System.Text;

namespace HeapHustle.Server.Api;

/// <summary>Display names: 1 to 24 characters as a reader counts them, no control or format characters, valid Unicode.</summary>
public static class DisplayName
{
    public const int MaxLength = 24;

    /// <summary>
    /// Judges the trimmed name, so the caller has to trim before storing it.
    /// </summary>
    public static string? Problem(string? name)
    {
        if (name == null) return "name is missing";
        name = name.Trim();
        if (name.Length == 0) return "name is empty";
        // A cheap bound of 96 UTF-16 units before the exact count below, since one visible
        // character can take several units.
        if (name.Length > MaxLength * 4) return $"name is longer than {MaxLength} characters";
        foreach (var r in name.EnumerateRunes())
        {
            // EnumerateRunes yields this character for an unpaired surrogate, so a name that
            // really contains U+FFFD is refused as well.
            if (r == Rune.ReplacementChar) return "name is not valid text";
            var cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                return "name has control characters";
        }
        if (new StringInfo(name).LengthInTextElements > MaxLength) return $"name is longer than {MaxLength} characters";
        return null;
    }
}
