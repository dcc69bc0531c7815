using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Online.Desktop;

/// <summary>
/// The short notice at the top of the window when an achievement unlocks: it fades in, stays a moment and fades
/// out; several unlocks in a row show one after the other. It takes no touches.
/// </summary>
public sealed class AchievementToast : Component
{
    public const int CanvasOrder = 97;
    public const float FadeSeconds = 0.25f, HoldSeconds = 2.5f;

    static AchievementToast? current;

    internal GameObject root = null!;
    internal UiGroup fade = null!;
    internal UiText header = null!;
    internal UiText title = null!;
    readonly Queue<string> waiting = new();
    float shownAt = -1;

    /// <summary>The achievement id on screen, or none.</summary>
    public string? Showing { get; private set; }

    internal static AchievementToast? Current => current.Alive() && current!.GameObject.Runtime == Runtime.Current ? current : null;

    internal static void ResetForTests() => current = null;

    /// <summary>Shows the notice for an achievement id (queued behind one already showing).</summary>
    public static void Show(string achievementId)
    {
        if (!Runtime.HasCurrent) return;
        var toast = Current ?? (current = Build());
        toast.waiting.Enqueue(achievementId);
        if (toast.Showing == null) toast.Next();
    }

    void Next()
    {
        if (!waiting.TryDequeue(out var id))
        {
            Showing = null;
            root.SetActive(false);
            return;
        }
        Showing = id;
        header.Text = LanguageManager.GetText("UIAchievementUnlocked");
        var a = SocialServiceHelper.AchievementOf(id);
        title.Text = a is { } known ? LanguageManager.GetText("UIAchievement" + known) : "";
        fade.Alpha = 0;
        shownAt = GameObject.Runtime.Time.UnscaledTime;
        root.SetActive(true);
    }

    protected internal override void Update()
    {
        if (Showing == null) return;
        // Unscaled: the notice keeps its pace while the game is paused or slowed.
        float t = GameObject.Runtime.Time.UnscaledTime - shownAt;
        float end = FadeSeconds * 2 + HoldSeconds;
        if (t >= end) { Next(); return; }
        fade.Alpha = t < FadeSeconds ? t / FadeSeconds : t > end - FadeSeconds ? (end - t) / FadeSeconds : 1;
    }

    static AchievementToast Build()
    {
        var rt = Runtime.Current;
        rt.BeginConstruction();
        try
        {
            var canvas = Ui.Canvas("AchievementToast", CanvasOrder);
            canvas.GameObject.DontDestroyOnLoad();
            var toast = canvas.AddComponent<AchievementToast>();
            var panel = Ui.Panel(canvas, "Notice", new Vector2(0.5f, 1), new Vector2(760, 170), new Vector2(0, -190), Ui.Teal, 40);
            panel.RaycastTarget = false;
            toast.fade = panel.AddComponent<UiGroup>();
            toast.fade.BlocksRaycasts = false;
            toast.fade.Interactable = false;
            toast.header = Ui.Label(panel, "Header", "", 34, new Vector2(0.5f, 1), new Vector2(680, 56), new Vector2(0, -44), color: Ui.Gold);
            toast.title = Ui.Label(panel, "Title", "", 48, new Vector2(0.5f, 0), new Vector2(680, 70), new Vector2(0, 52));
            toast.root = panel.GameObject;
            panel.GameObject.SetActive(false);
            return toast;
        }
        finally { rt.EndConstruction(); }
    }
}
