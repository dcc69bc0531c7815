using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Score and coin display during play: the score face shows the current or the best score.</summary>
public sealed class UIHudController : Component
{
    public enum Type { Current = 0, Best = 1 }

    public UiText? scoreText;
    public UiText? coinText;
    Type type = Type.Best;
    float shownScore, shownCoin;
    int targetScore, targetCoin;

    public int ShownScore => (int)MathF.Round(shownScore);
    public int ShownCoin => (int)MathF.Round(shownCoin);
    public bool Visible => GameObject.ActiveSelf;
    public Type CurrentType => type;

    public void Init()
    {
        UpdateScore(true);
        UpdateCoin(true);
        LanguageManager.OnSelectedLocaleChanged += _ => Refresh();
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);
    public void SetType(Type t) { type = t; UpdateScore(true); }
    public void Flip() => Refresh();

    public void UpdateScore(bool instant)
    {
        targetScore = type == Type.Best ? SaveData.BestScore : SaveData.CurrentScore;
        if (instant) shownScore = targetScore;
        Refresh();
    }

    public void UpdateCoin(bool instant)
    {
        targetCoin = SaveData.Coin;
        if (instant) shownCoin = targetCoin;
        Refresh();
    }

    protected internal override void Update()
    {
        // Count toward the new numbers over about half a second.
        var dt = Runtime.Current.Time.DeltaTime;
        bool changed = Step(ref shownScore, targetScore, dt) | Step(ref shownCoin, targetCoin, dt);
        if (changed) Refresh();
    }

    static bool Step(ref float shown, int target, float dt)
    {
        if (shown == target) return false;
        var speed = MathF.Max(20, MathF.Abs(target - shown) * 6);
        shown = shown < target ? MathF.Min(target, shown + speed * dt) : MathF.Max(target, shown - speed * dt);
        return true;
    }

    void Refresh()
    {
        if (scoreText != null)
        {
            var key = type == Type.Best ? "UIHudBestScoreFormat" : "UIHudCurrentScoreFormat";
            scoreText.Text = LanguageManager.GetText(key, ShownScore);
        }
        if (coinText != null) coinText.Text = ShownCoin.ToString();
    }
}
