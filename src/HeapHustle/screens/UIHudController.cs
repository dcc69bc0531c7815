using HeapHustle.Persistence;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Score and coin display during play.</summary>
public sealed class UIHudController : Component
{
    public enum Type { Current = 0, Best = 1 }

    Type type = Type.Best;
    public int ShownScore { get; private set; }
    public int ShownCoin { get; private set; }
    public bool Visible { get; private set; } = true;
    public Type CurrentType => type;

    public void Init() { UpdateScore(true); UpdateCoin(true); }
    public void Show() => Visible = true;
    public void Hide() => Visible = false;
    public void SetType(Type t) => type = t;
    public void Flip() { }

    public void UpdateScore(bool instant) => ShownScore = type == Type.Best ? SaveData.BestScore : SaveData.CurrentScore;
    public void UpdateCoin(bool instant) => ShownCoin = SaveData.Coin;
}
