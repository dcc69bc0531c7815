/*
 * Drives the consent form through real taps and back presses and checks that the view, the consent
 * service and the stored file agree. OpenForm starts the flow and waits until the form has
 * settled, after which a test taps a button, presses back or touches the scrim. The flow keeps
 * running in later frames, so a form closed without an answer returns and one that was answered
 * must not.
 */
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Ads.Desktop;

public class ConsentFormViewTests : AdOverlayTest
{
    /// <summary>
    /// Looked up on each use from the static manager. The cast requires the desktop service to be
    /// installed there.
    /// </summary>
    DesktopConsentService Service => (DesktopConsentService)UmpManager.Consent;

    void OpenForm()
    {
        UmpManager.Init();
        Assert.True(RunUntil(() => Consent.IsShowing, 30));
        Assert.True(Service.IsFormShowing);
        Frames(20); // past the pop-in, so the buttons sit where they stay
    }

    [Theory]
    [InlineData(true, ConsentAnswer.Accepted)]
    [InlineData(false, ConsentAnswer.Declined)]
    public void Each_button_answers_the_form_and_it_goes_away_for_good(bool accept, ConsentAnswer expected)
    {
        OpenForm();
        Tap(CentreOf((accept ? Consent.acceptButton : Consent.declineButton).GameObject));
        Assert.Equal(expected, Service.Answer);
        Assert.False(Service.IsFormShowing);
        Assert.False(Consent.IsShowing);
        Assert.True(File.Exists(Path.Combine(DataDir, ConsentFile.FileName)));
        // Time for a form to return if the answer had not ended the flow.
        Frames(30);
        Assert.False(Consent.IsShowing);
    }

    [Fact]
    public void The_back_key_dismisses_the_form_without_an_answer_and_it_comes_back()
    {
        var game = new GameObject("game").AddComponent<BackWatcher>();
        OpenForm();
        int closed = 0;
        // Counts only changes that leave the form closed, so the form that opens afterwards does
        // not add to it.
        Service.FormChanged += () => { if (!Service.IsFormShowing) closed++; };
        Back();
        Assert.Equal(1, closed);
        Assert.Null(Service.Answer);
        // The watcher updates in the same frame as the press, so zero means the form used up the
        // key before the game could see it.
        Assert.Equal(0, game.Backs);
        // Consent is still required, so a fresh form is shown again.
        Assert.True(RunUntil(() => Service.IsFormShowing && Consent.IsShowing, 30));
        Assert.False(File.Exists(Path.Combine(DataDir, ConsentFile.FileName)));
    }

    [Fact]
    public void The_form_explains_itself_and_keeps_touches_from_the_game()
    {
        var canvas = HeapHustle.Scene.Ui.Canvas("Game", 10);
        var rect = HeapHustle.Scene.Ui.Stretch(canvas, "Everywhere");
        rect.AddComponent<UiImage>();
        int clicks = 0;
        rect.AddComponent<UiButton>().onClick.AddListener(() => clicks++);
        OpenForm();

        var labels = new List<UiText>();
        Consent.root.GetComponentsInChildren(labels);
        Assert.True(RunUntil(() => labels.Any(t => t.Text == "No personal data leaves your device."), 60));
        Assert.Contains(labels, t => t.Text == "Only our own adverts for Heap Hustle are shown here.");

        // The corner of the screen is scrim, not the game.
        var corner = new Vector2(20, 20);
        // Press and release are sent separately, not through Tap, so that Blocked can be read
        // while the finger is down.
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Began, corner, false));
        Assert.True(UiInput.Blocked);
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Ended, corner, false));
        Assert.Equal(0, clicks);
        // A touch on the scrim is neither an answer nor a dismissal.
        Assert.True(Service.IsFormShowing);
    }
}
