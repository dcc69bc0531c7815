using System.Globalization;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>
/// Score and coin display over the play field. The score face shows either this run's score or the best score
/// and turns between the two with a flip; a number that changes by more than 3 counts there instead of jumping.
/// </summary>
public sealed class UIHudController : Component
{
    public enum ScoreType { Current = 0, Best = 1 }

    /// <summary>Changes larger than this count up or down; smaller ones jump.</summary>
    public const int CountThreshold = 3;
    public const float CountSeconds = 0.3f;
    public const string FlipTrigger = "Flip";
    /// <summary>The flip clip's event in the middle of the turn, when the face is edge-on.</summary>
    public const string FlipedEvent = "Fliped";

    public UiAnimator? anim;
    public UiText? scoreText;
    public UiText? coinText;
    public string bestScoreColor = "<color=#F26B7F>{0}</color>";
    public string coinFormat = "{0}";
    public ScoreType type = ScoreType.Current;
    public int currentScore;
    public int currentCoin;

    Action<Locale>? languageChanged;
    Action<string, string>? clipEvent;

    public bool Visible => GameObject.ActiveSelf;

    protected internal override void Awake()
    {
        anim ??= GetComponent<UiAnimator>();
        if (anim != null)
        {
            clipEvent ??= (_, ev) => { if (ev == FlipedEvent) OnAnimationFliped(); };
            anim.OnClipEvent -= clipEvent;
            anim.OnClipEvent += clipEvent;
        }
    }

    protected internal override void OnDestroy()
    {
        if (languageChanged != null) LanguageManager.OnSelectedLocaleChanged -= languageChanged;
    }

    public void Init()
    {
        type = ScoreType.Best;
        UpdateScore(true);
        UpdateCoin(true);
        if (languageChanged != null) LanguageManager.OnSelectedLocaleChanged -= languageChanged;
        languageChanged = OnLanguageChanged;
        LanguageManager.OnSelectedLocaleChanged += languageChanged;
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    public void ShowBestScore() { type = ScoreType.Best; Flip(); }
    public void ShowCurrentScore() { type = ScoreType.Current; Flip(); }

    /// <summary>Turns the score face; it shows the value of the new <see cref="type"/> once it is edge-on.</summary>
    public void Flip()
    {
        // Without a running animator (hidden HUD, bare tests) the face changes at once.
        if (anim != null && anim.IsActiveAndEnabled) anim.SetTrigger(FlipTrigger);
        else OnAnimationFliped();
    }

    public void OnAnimationFliped() => UpdateScore(true);

    public void Refresh()
    {
        UpdateScore(true);
        UpdateCoin(true);
    }

    public void OnLanguageChanged(Locale locale) => UpdateScore(true);

    public void UpdateScore(bool instant)
    {
        int target;
        string format;
        if (type == ScoreType.Best)
        {
            target = SaveData.BestScore;
            format = bestScoreColor.Replace("{0}", LanguageManager.GetText("UIHudBestScoreFormat"));
        }
        else
        {
            target = SaveData.CurrentScore;
            format = LanguageManager.GetText("UIHudCurrentScoreFormat");
        }
        if (!instant && Math.Abs(target - currentScore) > CountThreshold) Count(scoreText, format, currentScore, target, true);
        else Set(scoreText, format, target, true);
    }

    public void UpdateCoin(bool instant)
    {
        int target = SaveData.Coin;
        if (!instant && Math.Abs(target - currentCoin) > CountThreshold) Count(coinText, coinFormat, currentCoin, target, false);
        else Set(coinText, coinFormat, target, false);
    }

    void Set(UiText? label, string format, int value, bool score)
    {
        if (label != null) label.Text = Format(format, value);
        if (score) currentScore = value; else currentCoin = value;
    }

    void Count(UiText? label, string format, int from, int to, bool score)
    {
        // A count started during another starts from the stored value; the one started last writes last.
        Runtime.Current.Tweens.FromTo(label, from, to, CountSeconds, v =>
            {
                if (label != null) label.Text = Format(format, (int)MathF.Floor(v));
            })
            .OnComplete(() => { if (score) currentScore = to; else currentCoin = to; });
    }

    static string Format(string format, int value) => format.Replace("{0}", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The flip: the face folds flat (the event swaps the number), then opens again.</summary>
    public static UiAnimator AddFlipAnimator(GameObject target, string facePath)
    {
        const float half = 0.12f;
        var fold = new UiClip("FlipOut")
            .Add(UiTrack.Scale(facePath, new System.Numerics.Vector3(1, 1, 1), new System.Numerics.Vector3(1, 0, 1), half, ease: Ease.InCubic))
            .Event(half, FlipedEvent);
        var open = new UiClip("FlipIn")
            .Add(UiTrack.Scale(facePath, new System.Numerics.Vector3(1, 0, 1), new System.Numerics.Vector3(1, 1, 1), half * 1.5f, ease: Ease.OutBack));
        return target.AddComponent<UiAnimator>()
            .AddTrigger(FlipTrigger)
            .AddState("Idle")
            .AddState("FlipOut", fold, next: "FlipIn")
            .AddState("FlipIn", open, next: "Idle")
            .AddTransition(null, "FlipOut", true, UiCondition.Trigger(FlipTrigger));
    }
}
