namespace HeapHustle.Ads;

/// <summary>Where the player stands on consent to personalised adverts.</summary>
public enum ConsentStatus { Unknown, NotRequired, Required, Obtained }

/// <summary>What the consent information update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);

/// <summary>Why a consent update, form load or form show did not work.</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>
/// The consent service: it refreshes what it knows about the player's consent, offers a form when one is
/// available, and stores the answer itself. Every answer arrives on the main thread, from the frame loop.
/// </summary>
public interface IConsentService
{
    /// <summary>The consent status as of the last update.</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>True when the last update found a consent form for this player.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Refreshes the consent information; the answer is none, or the error.</summary>
    void Update(ConsentRequestParameters request, Action<FormError?> onUpdated);

    /// <summary>Loads a consent form; the answer is a form, or none and the error.</summary>
    void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded);

    /// <summary>Forgets the stored consent, so that the next update asks again.</summary>
    void Reset();
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onDismissed"/> gets none once the player has closed it, or the error.</summary>
    void Show(Action<FormError?> onDismissed);
}
