/*
 * Runs the game from start-up through each turn. Awake loads the save, Start launches the
 * Initializing routine, and that routine registers the draw and drop listeners which drive
 * everything after Play. In a turn, OnDraw reports ink, OnFinishDraw spends a pen, and OnBalanced
 * measures the pile and scores it. A two-player turn then reopens drawing directly, while single
 * play first lets dropManager drop an object and reopens drawing in OnSetNextDrop. Update watches
 * for the end of the run throughout.
 */
using System.Collections;
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Foundation;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scenery;
using HeapHustle.Screens;
using HeapHustle.Shop;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Game;

/// <summary>The game controller: start-up, the turn cycle, scoring, clear, game over, continue and restart.</summary>
public sealed partial class GameManager : Component
{
    public enum GameState { Prepared = 0, Playing = 1, GameOver = 2 }

    public UIManager uiManager = null!;
    public CameraManager cameraManager = null!;
    public BackgroundManager bgManager = null!;
    public DrawLineManager dlManager = null!;
    public DropManager dropManager = null!;
    public CoinManager coinManager = null!;
    public int topCheckLayer;
    /// <summary>
    /// Its height is where a run's measurements begin; endPoint's height is the one a pile must
    /// exceed to clear the game.
    /// </summary>
    public Transform startPoint = null!;
    public Transform endPoint = null!;
    GameState gameState = GameState.Prepared;
    bool gameClearFlag;
    /// <summary>
    /// Static, so it outlives any one controller; InitVars, Continue and Restart each clear it.
    /// </summary>
    public static bool GameOverFlag;
    Vector2 topHitBoxSize = new(20, 0.5f);
    /// <summary>
    /// Top of the pile at the last measurement, which can fall when the pile slumps. highestPoint
    /// only rises within a run, and coinPoint is the height at which coins were last created.
    /// </summary>
    float currentPoint;
    float highestPoint;
    float coinPoint;
    public int maxPenLife = 99;
    /// <summary>
    /// Strokes left in this run; OnFinishDraw takes one for each line.
    /// </summary>
    int penLife;
    bool continued;
    bool pvpMode;
    int currentPlayer = 1;
    static bool pvpDescShowed;

    /// <summary>The three ad unit ids, in the order banner, interstitial, rewarded (configuration).</summary>
    public string[] adUnitIds = { "banner", "interstitial", "rewarded" };

    public GameState State => gameState;
    public bool GameClearFlag => gameClearFlag;
    public float CurrentPoint => currentPoint;
    public float HighestPoint => highestPoint;
    public float CoinPoint => coinPoint;
    public int PenLife => penLife;
    public bool Continued => continued;
    public bool IsPvPMode => pvpMode;
    public int CurrentPlayer => currentPlayer;
    /// <summary>
    /// Set it before Play, which chooses colours, background and drops by it.
    /// </summary>
    public bool PvPMode { set => pvpMode = value; }
    /// <summary>True once the start-up sequence has ended.</summary>
    public bool Initialized { get; private set; }

    protected internal override void Awake()
    {
        Runtime.Current.Time.TimeScale = 1;
        Replays.ReplaySession.Attach(this);
        // The save must be loaded here, since Start already reads the battery setting from it.
        SaveDataManager.Init(GameConst.SaveDataFileName, GameConst.SaveDataFileNameLegacy);
    }

    protected internal override void Start()
    {
        Runtime.Current.Time.TargetFrameRate = SaveData.BatterySave ? 30 : 60;
        // Loops over a copy, so the loop holds even if activating an object changes the list.
        foreach (var o in Runtime.Current.Objects.ToArray())
            if (o.IsAlive && o.Name.Contains("UILayer")) o.SetActive(true);
        StartRoutine(Initializing());
    }

    public IEnumerator Initializing()
    {
        UmpManager.Init();
        InitVars();
        // The flag belongs to AdManager, so a second controller in the same program does not
        // initialise the adverts again.
        if (!AdManager.initialized)
            AdManager.Init(new AdMobConfig(adUnitIds[0], adUnitIds[1], adUnitIds[2]));
        var audio = AudioManager.Instance;
        yield return StartRoutine(audio.Init(SaveData.MusicEnabled, SaveData.SoundEnabled, 1, 1));
        yield return null;
        yield return StartRoutine(TextureManager.Instance.Init());
        yield return null;
        yield return StartRoutine(UGSManager.Instance.Init());
        yield return new WaitUntil(() => LanguageManager.LocalizationReady);
        LanguageManager.SelectLocale(SaveData.Language);
        yield return StartRoutine(LanguageManager.Instance.Init());
        yield return null;
        // Registered before the service starts, so that an overwrite during its initialisation
        // also leads to a restart.
        SocialServiceHelper.AddCloudDataOverWrittenListener(ForceRestart);
        SocialServiceManager.Init(GameConst.CloudDataFileName, GameConst.CloudDataFileNameLegacy,
            SocialServiceHelper.OnDataOnfilict, SocialServiceHelper.OnDataOnfilictLegacy);
        Vibration.Init();
        // Must come before uiManager.Init, so the interface finds its colours filled in.
        ColorManager.Init();
        yield return StartRoutine(audio.Init(SaveData.MusicEnabled, SaveData.SoundEnabled, 1, 1));
        yield return null;
        yield return StartRoutine(TextureManager.Instance.Init());
        yield return null;
        yield return StartRoutine(uiManager.Init());
        yield return null;
        cameraManager.Init();
        DrawLineManager.AddDrawListener(OnDraw);
        DrawLineManager.AddDrawFinishListener(OnFinishDraw);
        DrawLineManager.AddBalancedListener(OnBalanced);
        DropManager.AddCoinGainedListener(OnCoinGained);
        DropManager.AddSetNextDropListener(OnSetNextDrop);
        uiManager.HideTransition();
        gameState = GameState.Prepared;
        // Set last: Restart stops the controller's routines only when this is true, and the
        // built-in player waits for it before it touches the UI.
        Initialized = true;
    }

    public void InitVars()
    {
        GameOverFlag = false;
        gameClearFlag = false;
        currentPoint = highestPoint = coinPoint = startPoint.Position.Y;
        continued = false;
        penLife = maxPenLife;
        currentPlayer = 1;
    }

    public void Play()
    {
        // Comes before the run changes any state or draws a random pen, so the replay session sees
        // the starting conditions.
        Replays.ReplaySession.OnRunStarting(this);
        gameState = GameState.Playing;
        SaveData.CurrentScore = 0;
        SocialServiceHelper.BeginRun();
        if (pvpMode)
        {
            SetColorPvP();
            bgManager.SetPvPMode();
            if (!pvpDescShowed)
            {
                uiManager.Dialog.ShowMessage(LanguageManager.GetText("PvPDescription"), "", null, true);
                uiManager.Dialog.PvPDesc(true);
                pvpDescShowed = true;
            }
        }
        else
        {
            // The random id is only a marker and has to be turned into an owned pen before its
            // colours are looked up.
            var pen = SaveData.CurrentPen == GameConst.RandomPenId ? GetRandomPenId() : SaveData.CurrentPen;
            SetColorSinglePlay(pen);
            dropManager.SetNextDrop(highestPoint);
            bgManager.SetSinglePlayMode();
        }
        dlManager.SetEnable(true, true);
        uiManager.InkBar.Show(penLife, false);
        if (!SaveData.TutorialCompleted) uiManager.Tutorial.Show(1, null);
    }

    protected internal override void Update()
    {
        if (gameState == GameState.Playing) CheckGameOver();
    }

    public void OnDraw(int inkLevel)
    {
        AudioManager.Instance.PlaySE(Audio.Draw);
        // The cast keeps the fraction: 25 of 50 points gives 0.5, where integer division would
        // give 0.
        uiManager.InkBar.UpdateBar(inkLevel / (float)GameConst.MaxInkPoint);
        if (SaveData.Vibration) Vibration.Play(5);
    }

    public void OnFinishDraw(DrawnObject obj)
    {
        obj.onCoinGained = OnCoinGained;
        uiManager.InkBar.Hide();
        penLife -= 1;
        if (!pvpMode)
        {
            if (SaveData.CurrentPen == GameConst.RandomPenId) SetColorSinglePlay(GetRandomPenId());
        }
        else
        {
            // The turn passes when the line is finished, before the pile has settled; GameOver
            // relies on this to name the winner.
            currentPlayer = currentPlayer == 1 ? 2 : 1;
            SetColorPvP();
        }
    }

    public void OnBalanced()
    {
        if (GameOverFlag) return;
        if (!SaveData.TutorialCompleted)
        {
            // Passes itself as the callback, so measuring and scoring this stroke are put off
            // until the tutorial calls back.
            uiManager.Tutorial.Show(2, OnBalanced);
            return;
        }
        var hit = CheckHighestPoint();
        currentPoint = hit ? hit.Point.Y : 0;
        if (hit && hit.Point.Y > highestPoint)
        {
            var y = hit.Point.Y;
            // Taken from the measured height, before any cap at endPoint. With the maximum at 49,
            // the end at 50 and a top at 52, the gain is 3 though highestPoint stops at 50.
            var gain = MathF.Max(0, y - highestPoint);
            if (y > endPoint.Position.Y)
            {
                highestPoint = currentPoint = endPoint.Position.Y;
                gameClearFlag = true;
            }
            else highestPoint = y;

            if (!pvpMode)
            {
                int s = ScoreFor(gain);
                // A gain of 0.05 truncates to 0 points, yet highestPoint has already moved up, so
                // small gains are not saved up for later.
                if (s >= 1)
                {
                    SaveData.AddScore(s);
                    uiManager.FloatingText.ShowScore(new Vector3(hit.Point.X, hit.Point.Y, 0), s);
                    uiManager.Hud.UpdateScore(false);
                }
                // Coins need more than 0.8 of new height since the last ones. From 2.0, a top at
                // 2.7 gives none; 2.9 does, and the next step counts from 2.9, not 2.8.
                if (highestPoint > 0 && highestPoint - coinPoint > 0.8f)
                {
                    coinManager.CreateCoins(highestPoint);
                    coinPoint = highestPoint;
                }
            }
        }
        cameraManager.UpdatePosition(currentPoint);
        if (pvpMode)
        {
            // Without pens, or after a clear, drawing stays closed and CheckGameOver ends the run.
            if (penLife > 0 && !gameClearFlag)
            {
                dlManager.SetEnable(true, true);
                uiManager.InkBar.Show(penLife, false);
            }
            return;
        }
        uiManager.DropBubble.Hide();
        dropManager.StartRoutine(dropManager.CreatDropAndWaitLanded(currentPoint));
    }

    /// <summary>The score of a height gain, in 32-bit floats in the game's order, truncated toward zero.</summary>
    public static int ScoreFor(float gain)
    {
        // The gain is weighted by its own size, so one big rise beats several small ones: 5 gives
        // 5 × 1.05 × 10 = 52.5, cut to 52, while five gains of 1 give 10 each, 50 in all.
        float s = gain * (gain * 0.01f + 1f);
        s *= GameConst.ScoreRate;
        return (int)s;
    }

    public RaycastHit2D CheckHighestPoint()
    {
        var camera = cameraManager.camera;
        var size = camera.OrthographicSize;
        // Starts one half-screen above the last known top and sweeps down. With size 5, top and
        // camera at 3 and the start at -2, it goes from 8 over a distance of 10, down to -2. It
        // reads currentPoint, so callers must store the new height only after the cast.
        var origin = new Vector2(0, MathF.Max(currentPoint, 0) + size);
        var distance = size + camera.Transform.Position.Y - startPoint.Position.Y;
        return Physics2D.BoxCast(origin, topHitBoxSize, 0, new Vector2(0, -1), distance, topCheckLayer);
    }

    public void OnCoinGained()
    {
        SaveData.AddCoin(1);
        uiManager.Hud.UpdateCoin(false);
    }

    public void OnSetNextDrop()
    {
        // Reopens the single-player turn; after the last pen or a clear it leaves drawing closed.
        if (penLife > 0 && !gameClearFlag)
        {
            dlManager.SetEnable(true, true);
            uiManager.InkBar.Show(penLife, false);
            uiManager.DropBubble.Show(dropManager.NextDropId, dropManager.NextDropPos, dropManager.NextDropAngle);
        }
    }

    public void SetColorSinglePlay(int id)
    {
        // The id must be a key of the pen table, so callers resolve RandomPenId first.
        var pen = MasterData.Pen[id];
        uiManager.InkBar.SetColor(pen.StartColorUI, pen.EndColorUI, pen.Material);
        dlManager.SetColor(pen.StartColor, pen.EndColor, pen.Material, pen.MaterialScale);
    }

    public void SetColorPvP()
    {
        var c = ColorManager.GetPvPColor(currentPlayer);
        uiManager.InkBar.SetColor(c, c, 0);
        dlManager.SetColor(c, 0, 1);
    }

    public int GetRandomPenId()
    {
        // Draws from GameRandom, so each call uses up one of the run's random numbers; an extra
        // call would shift the later ones.
        var list = SaveData.PenList;
        // A record that owns no pen at all (damaged) still draws, with the first pen.
        return list.Count == 0 ? GameConst.DefaultPenId : list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>Forgets the once-per-program description flag (tests).</summary>
    internal static void ResetStatics() { pvpDescShowed = false; GameOverFlag = false; }

    /// <summary>Whether this program has shown the two-player description (a run reads it; replays restore it).</summary>
    public static bool PvPDescriptionShown { get => pvpDescShowed; internal set => pvpDescShowed = value; }
}
