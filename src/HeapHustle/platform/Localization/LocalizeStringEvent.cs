using System.Collections;

namespace HeapHustle.Platform;

/// <summary>
/// A label's binding to one table entry: whenever it becomes active or the selected locale changes, it loads
/// the entry's text and hands it to <see cref="UpdateString"/>. Subclasses put the text into their label.
/// </summary>
public class LocalizeStringEvent : Component
{
    public string TableName = "UIText";
    public string EntryKey = "";
    /// <summary>Arguments formatted into a smart entry; none for plain texts.</summary>
    public object?[]? Arguments;

    /// <summary>Receives the text each time it is (re)loaded.</summary>
    public event Action<string>? OnUpdateString;

    Routine? loading;
    bool subscribed;

    /// <summary>The text last delivered, or null before the first delivery.</summary>
    public string? CurrentText { get; private set; }

    protected internal override void OnEnable()
    {
        if (!subscribed)
        {
            LocalizationService.SelectedLocaleChanged += OnLocaleChanged;
            subscribed = true;
        }
        RefreshString();
    }

    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        LocalizationService.SelectedLocaleChanged -= OnLocaleChanged;
        subscribed = false;
    }

    void OnLocaleChanged(Locale _) => RefreshString();

    /// <summary>Loads the entry again in the selected locale (after the key or the arguments changed).</summary>
    public void RefreshString()
    {
        if (!IsActiveAndEnabled || string.IsNullOrEmpty(EntryKey)) return;
        StopRoutine(loading);
        loading = StartRoutine(Load());
    }

    IEnumerator Load()
    {
        var op = LocalizationService.GetTableAsync(TableName);
        yield return op;
        if (op.Status != OperationStatus.Succeeded)
        {
            Log.Warning($"[Localization] Label \"{Name}\": table {TableName}/{op.Locale.Code} did not load: {op.Error}");
            yield break;
        }
        var text = op.Result!.GetLocalizedString(EntryKey, Arguments);
        if (text == null)
        {
            Log.Warning($"[Localization] Label \"{Name}\": no entry \"{EntryKey}\" in {TableName}/{op.Locale.Code}");
            text = EntryKey;
        }
        CurrentText = text;
        UpdateString(text);
    }

    /// <summary>Delivers a text; override to change it before it reaches the label.</summary>
    protected virtual void UpdateString(string value)
    {
        if (OnUpdateString == null) return;
        foreach (var d in OnUpdateString.GetInvocationList())
        {
            try { ((Action<string>)d)(value); }
            catch (Exception e) { Log.Exception(e, $"[Localization] label \"{Name}\" subscriber"); }
        }
    }
}
