using System.Diagnostics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>Opens a web page in the desktop's browser. Only absolute http and https addresses are opened.</summary>
public static class UrlOpener
{
    /// <summary>Replaced in tests so nothing is launched.</summary>
    public static Action<string> Launch = LaunchBrowser;

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public static bool Open(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"[UrlOpener] Not a web address, not opened: {url}");
            return false;
        }
        try { Launch(uri.AbsoluteUri); return true; }
        catch (Exception e) { Log.Warning($"[UrlOpener] Could not open {uri.AbsoluteUri}: {e.Message}"); return false; }
    }

    static void LaunchBrowser(string url)
    {
        // The address is one argument of xdg-open, never a shell command line.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var _ = Process.Start(psi);
    }
}
