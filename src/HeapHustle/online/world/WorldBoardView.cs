using System.Globalization;
using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Online.World;

/// <summary>
/// The World tab of the leaderboard panel: the world server's top ten and, when the player ranks lower, their
/// own row under them. Each look at the board is one request off the frame loop; until it answers the tab says
/// so, and a server that is down or slow shows "offline" and nothing else.
/// </summary>
public sealed class WorldBoardView : Component
{
    /// <summary>Plays a downloaded replay file in the replay viewer, with a notice when it cannot (tests replace it).</summary>
    internal static Func<string, Action<string>, bool> WatchReplay = Replays.ReplayLauncher.Watch;

    internal UiText status = null!;
    internal readonly List<(GameObject row, UiText rank, UiText name, UiText score, UiButton watch)> rows = new();
    internal readonly List<string?> rowRuns = new();
    Task<WorldBoard?>? looking;
    Task<string?>? downloading;

    /// <summary>What the tab shows now: "loading", "offline", "empty" or "board".</summary>
    public string State { get; private set; } = "loading";
    public WorldBoard? Shown { get; private set; }

    public void Refresh()
    {
        var service = WorldService.Current;
        Show("loading", null);
        // Only the latest look counts: a slow answer to an older one is dropped with its task.
        looking = service?.Board();
        if (service == null) Show("offline", null);
    }

    protected internal override void Update()
    {
        // Answers are read between frames, only once their work is done: a frame never waits for them.
        if (looking is { IsCompleted: true } look)
        {
            looking = null;
            var board = look.Result;
            Show(board == null ? "offline" : board.Top.Count == 0 ? "empty" : "board", board);
        }
        if (downloading is { IsCompleted: true } d)
        {
            downloading = null;
            if (d.Result is { } path) WatchReplay(path, Notice);
            else Show("offline", Shown);
        }
    }

    void Show(string state, WorldBoard? board)
    {
        State = state;
        Shown = board;
        status.GameObject.SetActive(state != "board");
        status.Text = LanguageManager.GetText(state switch
        {
            "offline" => "UIRankingOffline",
            "empty" => "UIRankingWorldEmpty",
            _ => "UIRankingLoading",
        });
        var list = new List<WorldRow>();
        string? me = WorldService.Current?.PlayerId;
        if (board != null)
        {
            list.AddRange(board.Top.Take(WorldService.BoardRows));
            // The player's own row under the top ten when they rank lower.
            if (board.AroundMe.FirstOrDefault(r => r.PlayerId == me) is { } own && list.All(r => r.PlayerId != me)) list.Add(own);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var (row, rank, name, score, watch) = rows[i];
            row.SetActive(i < list.Count);
            rowRuns[i] = i < list.Count ? list[i].RunId : null;
            if (i >= list.Count) continue;
            var r = list[i];
            rank.Text = r.Rank.ToString(CultureInfo.InvariantCulture);
            name.Text = r.Name.Length > 0 ? r.Name : LanguageManager.GetText("UIRankingPlayerFormat", r.PlayerId[..4].ToUpperInvariant());
            name.Color = r.PlayerId == me ? Ui.Gold : Color.White;
            score.Text = r.Score.ToString(CultureInfo.InvariantCulture);
        }
    }

    void Watch(int i)
    {
        if (rowRuns[i] is not { } runId || WorldService.Current is not { } service || downloading != null) return;
        UISound.Play(Audio.Click);
        downloading = service.Download(runId);
    }

    void Notice(string text) => GameObject.Runtime.FindObjectOfType<UIManager>()?.Notice?.Show(text);

    /// <summary>Builds the tab's rows into the panel, over the area of the local scores.</summary>
    internal static WorldBoardView Build(UiPanel panel, int rowCount)
    {
        var root = Ui.Rect(panel, "World", new Vector2(0.5f, 1), new Vector2(820, 700), new Vector2(0, -520));
        var view = root.AddComponent<WorldBoardView>();
        view.status = Ui.Label(root, "Status", "", 40, new Vector2(0.5f, 1), new Vector2(820, 80), new Vector2(0, -70));
        for (int i = 0; i < rowCount; i++)
        {
            var row = Ui.Rect(root, "Row" + (i + 1), new Vector2(0.5f, 1), new Vector2(820, 60), new Vector2(0, -30 - i * 64));
            Ui.RowBand(row, i);
            var rank = Ui.Label(row, "Rank", "", 34, new Vector2(0, 0.5f), new Vector2(100, 56), new Vector2(55, 0), color: i == 0 ? Ui.Gold : Color.White);
            var name = Ui.Label(row, "Name", "", 32, new Vector2(0, 0.5f), new Vector2(380, 56), new Vector2(305, 0), UiTextAlign.MiddleLeft, outline: false);
            var score = Ui.Label(row, "Score", "", 38, new Vector2(1, 0.5f), new Vector2(190, 56), new Vector2(-230, 0), UiTextAlign.MiddleRight);
            int index = i;
            // The replay icon, as on the title's best run: no caption to squeeze into twelve languages.
            var watch = Ui.RoundButton(row, "Watch", null, "icon_replay", new Vector2(1, 0.5f), 54, new Vector2(-70, 0), Ui.Blue, () => view.Watch(index));
            view.rows.Add((row.GameObject, rank, name, score, watch));
            view.rowRuns.Add(null);
        }
        root.GameObject.SetActive(false);
        return view;
    }
}
