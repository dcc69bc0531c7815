using HeapHustle.Platform;

namespace HeapHustle.Scene;

/// <summary>Keeps a label's text in the selected language.</summary>
public sealed class LocalizedLabel : LocalizeStringEvent
{
    public string Prefix = "", Suffix = "";

    protected override void UpdateString(string value)
    {
        if (GetComponent<UiText>() is { } label) label.Text = Prefix + value + Suffix;
    }
}
