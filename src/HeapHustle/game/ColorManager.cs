/*
 * Keeps one palette in static fields that other classes read directly. GameManager's start-up
 * routine calls Init just before it sets up the UI manager, and GameManager.SetColorPvP later asks
 * GetPvPColor for the ink of the player whose turn it is.
 */
using HeapHustle.Platform;

namespace HeapHustle.Game;

/// <summary>Colours of the interface and of the two-player mode. Zero until <see cref="Init"/> runs at start-up.</summary>
public static class ColorManager
{
    public static Color commonText;
    public static Color commonAvailable;
    public static Color commonNotAvailable;
    public static Color commonWhiteUIEnabled;
    public static Color commonWhiteUIDisabled;
    public static Color shopUICoinBgEnabled;
    public static Color shopUICoinBgDisabled;
    public static Color shopUICoinButtonEnabled;
    public static Color shopUICoinButtonDisabled;
    public static Color pvpModeLineColor1;
    public static Color pvpModeLineColor2;
    public static Color pvpResultColor1;
    public static Color pvpResultColor2;

    public static void Init()
    {
        commonText = Color.Html("#FFFFFFFF");
        commonAvailable = Color.Html("#14C74FFF");
        commonNotAvailable = Color.Html("#EB3E4EFF");
        commonWhiteUIEnabled = Color.Html("#FFFFFFFF");
        // Same white as the enabled colour, with the last pair lowered from FF to 99: 153 of 255,
        // or 60 per cent.
        commonWhiteUIDisabled = Color.Html("#FFFFFF99");
        shopUICoinBgEnabled = Color.Html("#0D5264FF");
        shopUICoinBgDisabled = Color.Html("#0D526499");
        shopUICoinButtonEnabled = Color.Html("#14C74FFF");
        shopUICoinButtonDisabled = Color.Html("#0D526499");
        pvpModeLineColor1 = Color.Html("#126EDB");
        pvpModeLineColor2 = Color.Html("#F73F48");
        // Lighter tints of the two line colours in the same player order, so change both pairs
        // together.
        pvpResultColor1 = Color.Html("#53A2FF");
        pvpResultColor2 = Color.Html("#F6575F");
    }

    /// <summary>Player 1 is blue; any other id is the red player.</summary>
    public static Color GetPvPColor(int playerId) => playerId == 1 ? pvpModeLineColor1 : pvpModeLineColor2;
}
