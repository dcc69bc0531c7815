using HeapHustle.Platform;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// The desktop consent service: an in-window form, the answer stored in the data folder. Consent is
/// required until the player has answered once. Answers arrive on the frame loop a frame later, as a
/// network service's would.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    /// <summary>Ignore the stored answer and ask again at every launch (testing the form).</summary>
    public const string ForceRequiredSetting = "consentForceRequired";
    public const string ForceUpdateFailureSetting = "consentForceUpdateFailure";
    public const string ForceLoadFailureSetting = "consentForceLoadFailure";
    public const string ForceShowFailureSetting = "consentForceShowFailure";

    internal readonly FrameClock Clock = new("DesktopConsent");
    DesktopConsentForm? showing;
    Action<FormError?>? onDismissed;

    /// <summary>For the stored answer's time stamp; tests replace it.</summary>
    internal Func<DateTime> Now = () => DateTime.Now;

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;
    public bool IsConsentFormAvailable { get; private set; }

    /// <summary>The player's answer, once known (from the file or from the form).</summary>
    public ConsentAnswer? Answer { get; private set; }

    /// <summary>The ad network may use personal data only after the player accepted.</summary>
    public bool PersonalizedAdsAllowed => Answer == ConsentAnswer.Accepted;

    /// <summary>The drawing side draws the consent form over everything while this is true.</summary>
    public bool IsFormShowing => showing != null;

    /// <summary>Raised when the form opens or closes.</summary>
    public event Action? FormChanged;

    public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated) =>
        Clock.After(0, () =>
        {
            if (Settings.GetBool(ForceUpdateFailureSetting, false))
            {
                onUpdated(new FormError(2, "Network error: update failure forced by consentForceUpdateFailure."));
                return;
            }
            Answer = ConsentFile.Read();
            ConsentStatus = Answer != null && !Settings.GetBool(ForceRequiredSetting, false)
                ? ConsentStatus.Obtained
                : ConsentStatus.Required;
            IsConsentFormAvailable = true;
            onUpdated(null);
        });

    public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded) =>
        Clock.After(0, () =>
        {
            if (Settings.GetBool(ForceLoadFailureSetting, false))
                onLoaded(null, new FormError(1, "Internal error: load failure forced by consentForceLoadFailure."));
            else onLoaded(new DesktopConsentForm(this), null);
        });

    public void Reset()
    {
        ConsentFile.Delete();
        Answer = null;
        ConsentStatus = ConsentStatus.Unknown;
        IsConsentFormAvailable = false;
    }

    /// <summary>The form's accept button: personalised adverts are allowed.</summary>
    public void Accept() => Decide(ConsentAnswer.Accepted);

    /// <summary>The form's decline button: only adverts without personal data.</summary>
    public void Decline() => Decide(ConsentAnswer.Declined);

    /// <summary>The form closed without an answer (the back key); consent stays required.</summary>
    public void Dismiss()
    {
        if (showing == null) return;
        CloseForm(null);
    }

    void Decide(ConsentAnswer answer)
    {
        if (showing == null) return;
        // The answer holds for this launch even when the data folder cannot be written.
        ConsentFile.Write(answer, Now());
        Answer = answer;
        ConsentStatus = ConsentStatus.Obtained;
        CloseForm(null);
    }

    void CloseForm(FormError? error)
    {
        var done = onDismissed;
        showing = null;
        onDismissed = null;
        FormChanged?.Invoke();
        done?.Invoke(error);
    }

    internal void Show(DesktopConsentForm form, Action<FormError?> dismissed)
    {
        FormError? error = Settings.GetBool(ForceShowFailureSetting, false)
            ? new FormError(3, "Internal error: show failure forced by consentForceShowFailure.")
            : showing != null ? new FormError(4, "A consent form is already showing.")
            : form.Used ? new FormError(5, "This consent form has already been shown.")
            : null;
        form.Used = true;
        if (error != null)
        {
            Clock.After(0, () => dismissed(error));
            return;
        }
        showing = form;
        onDismissed = dismissed;
        FormChanged?.Invoke();
    }
}

/// <summary>One loaded desktop consent form; like a network form it can be shown once.</summary>
internal sealed class DesktopConsentForm : IConsentForm
{
    readonly DesktopConsentService service;
    internal bool Used;

    public DesktopConsentForm(DesktopConsentService service) => this.service = service;

    public void Show(Action<FormError?> onDismissed) => service.Show(this, onDismissed);
}
