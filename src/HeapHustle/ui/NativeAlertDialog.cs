using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>The two kinds of system alert: a single OK button, or OK and Cancel.</summary>
public enum NativeDialogType { OK = 0, OKCancel = 1 }

/// <summary>
/// The operating system's alert dialog, for the questions about the app itself (quitting, rating). The answer
/// comes later on the main thread; the callback of the pressed button is called once and then dropped.
/// </summary>
public interface INativeAlertDialog
{
    /// <summary>Captions of the next dialog's buttons; a null negative keeps the system's own.</summary>
    void SetLabel(string positive, string? negative = null);

    void Show(string message, string? title, NativeDialogType type, Action? onPositive, Action? onNegative);

    /// <summary>Closes the dialog without an answer; neither callback runs.</summary>
    void Dismiss();

    bool IsShowing { get; }
}

/// <summary>Where the game reaches the alert dialog; the desktop one registers itself when it is created.</summary>
public static class NativeAlertDialog
{
    public static INativeAlertDialog? Current { get; set; }

    public static void SetLabel(string positive, string? negative = null)
    {
        if (Current == null) { Log.Warning("[NativeAlertDialog] No alert dialog available"); return; }
        Current.SetLabel(positive, negative);
    }

    public static void Show(string message, NativeDialogType type, Action? onPositive, Action? onNegative = null) =>
        Show(message, null, type, onPositive, onNegative);

    public static void Show(string message, string? title, NativeDialogType type, Action? onPositive, Action? onNegative)
    {
        if (Current == null) { Log.Warning($"[NativeAlertDialog] No alert dialog available: {message}"); return; }
        Current.Show(message, title, type, onPositive, onNegative);
    }

    public static void Dismiss() => Current?.Dismiss();

    public static bool IsShowing => Current?.IsShowing ?? false;
}
