using HeapHustle.Platform;

namespace HeapHustle.Screens;

/// <summary>The result screen after a run.</summary>
public sealed class UIResultController : Component
{
    public bool newRecord;
    public bool continuable;
    public bool pvpMode;
    public int pvpWinner;
    public bool watchedAd;
    public int retryCount;
    public bool Visible { get; private set; }

    public void Show() => Visible = true;
    public void ForceHide() => Visible = false;

    public void ResetVars() { newRecord = false; continuable = false; pvpMode = false; pvpWinner = 0; watchedAd = false; }
}

/// <summary>The game-clear panel.</summary>
public sealed class UIResultGameClear : Component
{
    public bool Visible { get; private set; }
    public void Show() => Visible = true;
    public void ForceHide() => Visible = false;

    public System.Collections.IEnumerator Show(int bonus, bool firstTime)
    {
        Visible = true;
        yield return new WaitForSeconds(2.5f);
    }
}

/// <summary>The out-of-ink pop-up.</summary>
public sealed class UIResultOutOfInk : Component
{
    public bool Visible { get; private set; }
    public void Show() => Visible = true;
    public void ForceHide() => Visible = false;
}
