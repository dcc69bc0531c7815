using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// Draws the desktop consent form while it is showing: what the adverts here are, and the choice to allow
/// personalised ones. Accept and Decline answer it; the back key dismisses it without an answer (it is asked
/// again). A scrim takes every touch behind the form.
/// </summary>
public sealed class ConsentFormView : Component
{
    internal GameObject root = null!;
    internal UiGroup fade = null!;
    internal UiRect panel = null!;
    internal UiButton acceptButton = null!;
    internal UiButton declineButton = null!;

    float openedAt;

    /// <summary>Shows the form without asking (the layout report).</summary>
    internal static bool preview;

    static DesktopConsentService? Service => UmpManager.Consent as DesktopConsentService;

    public bool IsShowing => root.ActiveSelf;

    protected internal override void Update()
    {
        var service = Service;
        bool showing = service is { IsFormShowing: true } || preview;
        if (showing != root.ActiveSelf)
        {
            root.SetActive(showing);
            openedAt = GameObject.Runtime.Time.UnscaledTime;
        }
        if (!showing) return;

        float t = GameObject.Runtime.Time.UnscaledTime - openedAt;
        fade.Alpha = Math.Clamp(t / 0.2f, 0, 1);
        AdLook.Scale(panel, t >= 0.3f ? 1 : 0.9f + 0.1f * AdLook.Pop(t / 0.3f));

        var input = GameObject.Runtime.Input;
        if (!input.BackPressed || service == null) return;
        input.ConsumeBack();
        service!.Dismiss();
        Sync();
    }

    internal void OnAccept() { Service?.Accept(); Sync(); }
    internal void OnDecline() { Service?.Decline(); Sync(); }

    // Hides at once when the answer closed the form, so the last tap's frame already shows the game.
    void Sync()
    {
        if (Service is not { IsFormShowing: true }) root.SetActive(false);
    }

    public static ConsentFormView Build(Canvas canvas)
    {
        var view = canvas.AddComponent<ConsentFormView>();
        var root = Ui.Stretch(canvas, "ConsentForm");
        view.root = root.GameObject;
        view.fade = root.AddComponent<UiGroup>();
        AdLook.Fill(root, "Scrim", new Color(0.01f, 0.08f, 0.1f, 0.62f), blocks: true);

        var panel = Ui.Panel(root, "Panel", AdLook.Centre, new Vector2(940, 1140), new Vector2(0, 10), Ui.Teal, 48);
        view.panel = panel.Rect;
        var top = AdLook.Top;
        AdLook.Art(panel, "Shield", "Textures/Ads/ad_shield", top, new Vector2(150, 150), new Vector2(0, -110));
        Ui.Localized(Ui.Label(panel, "Title", "", 76, top, new Vector2(860, 110), new Vector2(0, -250)), "UIConsentTitle");
        var rule = Ui.Panel(panel, "Rule", top, new Vector2(160, 10), new Vector2(0, -318), Ui.Gold, 5, shadow: false);
        rule.Outline = null;
        rule.RaycastTarget = false;

        Point(panel, "HouseAds", "Textures/Ads/ad_house", "UIConsentHouseAds", -420);
        Point(panel, "LocalData", "Textures/Ads/ad_shield", "UIConsentLocalData", -580);

        var question = Ui.Label(panel, "Question", "", 42, top, new Vector2(840, 200), new Vector2(0, -780), color: AdLook.Mist);
        question.Style = question.Style with { Outline = null };
        Ui.Localized(question, "UIConsentMessage");

        var size = new Vector2(390, 124);
        view.declineButton = Ui.Button(panel, "DeclineButton", "UIConsentDecline", AdLook.Bottom, size, new Vector2(-205, 110), Color.Html("#3E8597"), view.OnDecline);
        view.acceptButton = Ui.Button(panel, "AcceptButton", "UIConsentAccept", AdLook.Bottom, size, new Vector2(205, 110), Ui.Green, view.OnAccept);
        root.GameObject.SetActive(false);
        return view;
    }

    // One line of the explanation: a round white badge with its picture, and the text beside it.
    static void Point(UiPanel panel, string name, string icon, string key, float y)
    {
        var row = Ui.Rect(panel, name, AdLook.Top, new Vector2(840, 140), new Vector2(0, y));
        var disc = Ui.Panel(row, "Disc", new Vector2(0, 0.5f), new Vector2(124, 124), new Vector2(62, 0), Color.White, 62, shadow: false);
        disc.Outline = new UiOutline(AdLook.Mist, 5);
        disc.RaycastTarget = false;
        AdLook.Art(disc, "Icon", icon, AdLook.Centre, new Vector2(92, 92));
        var text = Ui.Label(row, "Text", "", 42, new Vector2(0, 0.5f), new Vector2(680, 140), new Vector2(160, 0), UiTextAlign.MiddleLeft);
        text.Rect.Pivot = new Vector2(0, 0.5f);
        Ui.Localized(text, key);
    }
}
