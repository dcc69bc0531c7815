using System.Globalization;
using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>Entries for the score block's bindings: the new-record pop and the two numbers.</summary>
public sealed class UIResultScoreController : Component
{
    public UiAnimator? anim;
    public UiText? currentScore;
    public UiText? bestScore;

    public void NewRecord() => anim?.SetTrigger("NewRecord");
    public void SetCurrentScore(int score) { if (currentScore != null) currentScore.Text = score.ToString(CultureInfo.InvariantCulture); }
    public void SetBestScore(int score) { if (bestScore != null) bestScore.Text = score.ToString(CultureInfo.InvariantCulture); }
}
