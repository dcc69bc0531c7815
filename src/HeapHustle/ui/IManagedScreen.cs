namespace HeapHustle.UI;

/// <summary>A top-level screen the screen manager starts and sends the back key to (shop, settings, language).</summary>
public interface IManagedScreen
{
    void Init(UIManager manager);

    /// <summary>The screen's close button; the back key does the same.</summary>
    void OnTapCloseButton();
}

/// <summary>The shop, which the pen shop can send to its coin tab.</summary>
public interface ICoinShopScreen
{
    void ChangeTabToCoin();
}
