using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Ads;

/// <summary>
/// Asks for consent to personalised adverts at launch: refreshes the consent information, loads the form
/// when there is one, and shows it again and again while consent is still required. The game does not wait
/// for it; the consent service stores the answer and the ad network reads it from there.
/// </summary>
public static class UmpManager
{
    /// <summary>A form that fails to show this many times in a row is given up on until the next launch.</summary>
    public const int MaxShowFailuresInARow = 3;

    static IConsentService? consent;
    static int showFailuresInARow;

    /// <summary>The consent service: the desktop form unless something else is set.</summary>
    public static IConsentService Consent
    {
        get => consent ??= new DesktopConsentService();
        set => consent = value;
    }

    /// <summary>The last form loaded; none until a load succeeds.</summary>
    public static IConsentForm? consentForm;

    public static void Init() => UpdateConsentInformation();

    public static void UpdateConsentInformation()
    {
        var request = new ConsentRequestParameters(TagForUnderAgeOfConsent: false);
        Consent.Update(request, error =>
        {
            if (error != null)
            {
                Log.Error($"[UmpManager] UpdateConsentInformation Failed. error: {error.Message}");
                return;
            }
            if (Consent.IsConsentFormAvailable) LoadConsentForm();
        });
    }

    public static void LoadConsentForm()
    {
        Consent.LoadConsentForm((form, error) =>
        {
            if (form == null)
            {
                Log.Error($"[UmpManager] LoadConsentForm Failed. error: {error?.Message ?? "no form"}");
                return;
            }
            consentForm = form;
            if (Consent.ConsentStatus == ConsentStatus.Required) ShowConsentForm();
        });
    }

    public static void ShowConsentForm()
    {
        var form = consentForm;
        if (form == null) return;
        form.Show(error =>
        {
            if (error != null)
            {
                Log.Error($"[UmpManager] ShowConsentForm Failed. error: {error.Message}");
                // A form that never shows would otherwise be reloaded and retried every frame for the whole run.
                if (++showFailuresInARow >= MaxShowFailuresInARow)
                {
                    Log.Error($"[UmpManager] ShowConsentForm failed {showFailuresInARow} times in a row; asking again at the next launch.");
                    return;
                }
                LoadConsentForm();
                return;
            }
            showFailuresInARow = 0;
            if (Consent.ConsentStatus == ConsentStatus.Required) LoadConsentForm();
        });
    }

    public static void ResetConsentInformation() => Consent.Reset();

    /// <summary>Back to the state of a fresh process, with the default service (tests).</summary>
    internal static void ResetForTests()
    {
        consent = null;
        consentForm = null;
        showFailuresInARow = 0;
    }
}
