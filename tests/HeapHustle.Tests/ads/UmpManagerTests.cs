/*
 * Runs UmpManager's consent flow frame by frame against the desktop consent service, checking when
 * the form shows, what is logged and what consent.json keeps. Most tests call UmpManager.Init,
 * wait for the form with RunUntil and answer it through the service. UmpManager is static, so
 * Relaunch resets it and installs a new service to imitate a second start, leaving the data folder
 * as it was. Failures are forced through settings written before the flow reaches the step
 * concerned.
 */
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Ads;

/// <summary>The consent flow at launch, with the desktop consent form and its stored answer.</summary>
public class UmpManagerTests : AdsTest
{
    /// <summary>
    /// Relaunch replaces this object, so tests must go through the field and not keep an earlier
    /// reference.
    /// </summary>
    DesktopConsentService desktop = new();

    public UmpManagerTests() => UmpManager.Consent = desktop;

    string ConsentPath => Path.Combine(DataDir, "consent.json");

    /// <summary>As if the game were started again on the same data folder.</summary>
    void Relaunch()
    {
        UmpManager.ResetForTests();
        // The new service has not been given an answer itself, so one it reports after Init was
        // read from the data folder.
        desktop = new DesktopConsentService();
        UmpManager.Consent = desktop;
        Settings.Reload();
    }

    /// <summary>
    /// Reads the field on each call, so RunUntil(Showing, ...) follows the service Relaunch put in.
    /// </summary>
    bool Showing() => desktop.IsFormShowing;

    [Fact]
    public void The_form_comes_back_while_consent_is_required_and_the_answer_ends_the_flow()
    {
        UmpManager.Init();
        Assert.False(Showing());
        Assert.True(RunUntil(Showing, 10));
        Assert.Equal(ConsentStatus.Required, desktop.ConsentStatus);
        // Kept to prove that the form shown after the dismissal is a newly loaded object, not this
        // one shown again.
        var first = UmpManager.consentForm;

        desktop.Dismiss();
        Assert.False(Showing());
        Assert.True(RunUntil(Showing, 10));
        Assert.NotSame(first, UmpManager.consentForm);

        desktop.Accept();
        Assert.False(Showing());
        // A dismissed form was back within the wait above, so thirty frames are enough to expose
        // one that wrongly returns after an answer.
        Frames(30);
        Assert.False(Showing());
        Assert.Equal(ConsentStatus.Obtained, desktop.ConsentStatus);
        Assert.True(desktop.PersonalizedAdsAllowed);
        Assert.Contains("\"accepted\"", File.ReadAllText(ConsentPath));
        Assert.Empty(Lines(Log.Level.Error));
    }

    [Theory]
    [InlineData(true, ConsentAnswer.Accepted)]
    [InlineData(false, ConsentAnswer.Declined)]
    public void The_stored_answer_survives_a_new_start_and_the_form_is_loaded_but_not_shown(bool accept, ConsentAnswer expected)
    {
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
        if (accept) desktop.Accept(); else desktop.Decline();

        Relaunch();
        UmpManager.Init();
        // Waits for the form to be loaded, since with a stored answer it does not show. The ten
        // frames that follow give a mistaken show time to happen.
        Assert.True(RunUntil(() => UmpManager.consentForm != null, 10));
        Frames(10);

        Assert.False(Showing());
        Assert.Equal(ConsentStatus.Obtained, desktop.ConsentStatus);
        Assert.Equal(expected, desktop.Answer);
        Assert.Equal(accept, desktop.PersonalizedAdsAllowed);
    }

    [Fact]
    public void Forcing_required_asks_again_despite_a_stored_answer()
    {
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
        desktop.Decline();

        Relaunch();
        // Without this setting the stored refusal would count as an answer, and the second launch
        // would load the form without showing it.
        WriteSettings("{\"consentForceRequired\":true}");
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
        desktop.Accept();
        Frames(10);
        Assert.False(Showing());
        Assert.Equal(ConsentAnswer.Accepted, desktop.Answer);
    }

    [Theory]
    [InlineData("{\"consentForceUpdateFailure\":true}", "[UmpManager] UpdateConsentInformation Failed. error:")]
    [InlineData("{\"consentForceLoadFailure\":true}", "[UmpManager] LoadConsentForm Failed. error:")]
    public void A_failed_update_or_load_logs_one_line_and_ends_the_flow(string settings, string line)
    {
        WriteSettings(settings);
        UmpManager.Init();
        // Runs well past the failure, so that a retry would log a second line and break the Single
        // check below.
        Frames(60);

        var error = Assert.Single(Lines(Log.Level.Error));
        Assert.StartsWith(line, error);
        Assert.Contains("forced", error);
        Assert.False(Showing());
        Assert.Null(UmpManager.consentForm);
    }

    [Fact]
    public void A_form_that_fails_to_show_is_reloaded_and_given_up_on_after_three_failures_in_a_row()
    {
        WriteSettings("{\"consentForceShowFailure\":true}");
        UmpManager.Init();
        Frames(120);

        var errors = Lines(Log.Level.Error).ToList();
        // One line for each failed show and one more at the end: with a limit of three, four
        // lines. Only the first three must start with the show failure text.
        Assert.Equal(UmpManager.MaxShowFailuresInARow + 1, errors.Count);
        Assert.All(errors.Take(UmpManager.MaxShowFailuresInARow),
            e => Assert.StartsWith("[UmpManager] ShowConsentForm Failed. error:", e));
        Assert.False(Showing());
    }

    [Fact]
    public void A_show_failure_followed_by_a_good_show_keeps_asking()
    {
        WriteSettings("{\"consentForceShowFailure\":true}");
        UmpManager.Init();
        // Stops at the first failure, so the setting is lifted before the failures in a row reach
        // the limit.
        Assert.True(RunUntil(() => Lines(Log.Level.Error).Any(), 20));
        WriteSettings("{}");
        Assert.True(RunUntil(Showing, 10));
        // The flow must still be alive after the recovery: a dismissed form has to come back as
        // usual.
        desktop.Dismiss();
        Assert.True(RunUntil(Showing, 10));
    }

    [Fact]
    public void An_unreadable_answer_file_asks_again()
    {
        File.WriteAllText(ConsentPath, "{not json");
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
        Assert.Contains(Lines(Log.Level.Warning), l => l.StartsWith("[DesktopConsent] consent.json is unreadable"));

        desktop.Accept();
        // Read from the file and not from the service, which proves the broken text was replaced
        // by a valid answer.
        Assert.Equal(ConsentAnswer.Accepted, ConsentFile.Read());
    }

    [Fact]
    public void Resetting_the_consent_information_asks_again_at_the_next_launch()
    {
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
        desktop.Accept();
        UmpManager.ResetConsentInformation();
        // The reset removes the file at once, so the relaunch below finds no answer to restore.
        Assert.False(File.Exists(ConsentPath));

        Relaunch();
        UmpManager.Init();
        Assert.True(RunUntil(Showing, 10));
    }

    [Fact]
    public void Where_no_consent_is_needed_no_form_is_loaded()
    {
        // Uses a stub in place of the desktop service, to report a status where consent is not
        // required.
        var region = new NoConsentRegion();
        UmpManager.Consent = region;
        UmpManager.Init();

        Assert.False(region.Request!.TagForUnderAgeOfConsent);
        Assert.Equal(0, region.FormLoads);
        Assert.Null(UmpManager.consentForm);
        Assert.Empty(Logged);
    }

    sealed class NoConsentRegion : IConsentService
    {
        public ConsentRequestParameters? Request;
        public int FormLoads;
        public ConsentStatus ConsentStatus => ConsentStatus.NotRequired;
        public bool IsConsentFormAvailable => false;
        /// <summary>
        /// Calls back before it returns, with null for no error, so the test can check the result
        /// straight after Init without running frames.
        /// </summary>
        public void Update(ConsentRequestParameters request, Action<FormError?> onUpdated) { Request = request; onUpdated(null); }
        /// <summary>
        /// Counts the call and never answers it; the test expects zero.
        /// </summary>
        public void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded) => FormLoads++;
        public void Reset() { }
    }
}
