/*
 * Holds the cue strings for AudioManager, which looks clips up by name: PlaySE among those loaded
 * from Audio/SE, PlayBGM among those from Audio/BGM. A value must match its recipe's file name
 * without ".json", case included; a wrong one still compiles, and the manager only logs that it is
 * not found.
 */
namespace HeapHustle.Sound;

/// <summary>Cue names: the asset name of every clip the game plays.</summary>
public static class Audio
{
    public const string Click = "se_click";
    public const string Cancel = "se_cancel";
    public const string Hover = "se_pop02";
    public const string ShowUI = "se_pop01";
    public const string CountUp = "se_countup";
    public const string Unlock = "jingle_success02";
    public const string Draw = "se_pop03";
    public const string Hit = "se_hit_leather";
    public const string Coin = "se_coin02";
    public const string WaterSplash1 = "se_splash1";
    public const string WaterSplash2 = "se_splash2";
    public const string WaterSplash3 = "se_splash3";
    public const string Firework = "se_firework";
    public const string OutOfInk = "jingle_outofink";
    public const string GameClear = "jingle_gameclear";
    public const string PvPWin = "jingle_win1";
    public const string BGM1 = "CGMMainFull";
    public const string BGM2 = "CGMMapNoIntro";
}
