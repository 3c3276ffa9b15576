/*
 * Pages through score boards and a game history that a LocalGameServices loads in the background,
 * writing them into widgets handed in through public fields. Open stores the source, board id and
 * player name, then ShowPage switches the visible page and asks for its data, which comes back
 * through a callback to FillBoard or FillHistory. A request counter ties each callback to the page
 * now wanted, so an answer overtaken by a page change or by closing is dropped. Tab clicks and the
 * keys and stick read in PanelFrame lead to the same ShowPage, and leaving goes through Back.
 */
using System.Globalization;
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// The leaderboard in the window: today's and the all-time best scores with the player's own row
/// highlighted (below the top when it is not in it), and a chart of the player's last games. Left and
/// right (or the tab buttons) change the page.
/// </summary>
public class LeaderboardPanel : ServicesOverlay
{
    /// <summary>
    /// The values double as indexes into tabs and are stepped through by number in PanelFrame, so
    /// they must run from zero without gaps, in the order of the tab buttons.
    /// </summary>
    public enum Page
    {
        Today,
        AllTime,
        History,
    }

    /// <summary>
    /// Zero alpha hides an ordinary row's background, so SetRow can highlight a row by colour
    /// alone.
    /// </summary>
    public static readonly Color RowColor = new(1f, 1f, 1f, 0f);
    public static readonly Color OwnRowColor = new(1f, 0.82f, 0.3f, 0.55f);
    public static readonly Color TabColor = new(0.55f, 0.42f, 0.28f);
    public static readonly Color ChosenTabColor = new(0.95f, 0.7f, 0.25f);
    public static readonly Color BarColor = new(0.36f, 0.55f, 0.82f);
    public static readonly Color LastBarColor = new(0.95f, 0.62f, 0.2f);
    public static readonly Color BestBarColor = new(0.35f, 0.72f, 0.35f);

    public UIText? titleText;
    public UIText? statusText;
    public UIButton[] tabs = [];
    public UIButton? backButton;

    /// <summary>Signs the hunter out, so another can sign in (the title's own sign-out button is hidden).</summary>
    public UIButton? signOutButton;

    /// <summary>The board's rows: a background, then rank, name, score and date texts.</summary>
    public GameObject? boardPage;
    /// <summary>
    /// These five arrays run in parallel, one index per row; the length of rowBacks sets the row
    /// count, so the others must be at least as long.
    /// </summary>
    public UIImage[] rowBacks = [];
    public UIText[] rankTexts = [];
    public UIText[] nameTexts = [];
    public UIText[] scoreTexts = [];
    public UIText[] dateTexts = [];

    /// <summary>The history chart: one bar per game in a fixed area, and its scale labels.</summary>
    public GameObject? historyPage;
    public UIRect? chartArea;
    public UIImage[] bars = [];
    public UIText? chartTopText;
    public UIText? chartCaptionText;

    private LocalGameServices? services;
    private string board = "";
    private string player = "";
    private Page page = Page.AllTime;
    private int request;

    public Page CurrentPage => page;

    /// <summary>The board last shown (tests and pictures).</summary>
    public BoardView? Shown { get; private set; }

    public IReadOnlyList<(long Score, DateTime At)> ShownHistory { get; private set; } = [];

    protected override void OnCreated()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            // A copy for each pass: a handler capturing i itself would see its value after the
            // loop, not this tab's.
            var chosen = (Page)i;
            tabs[i].AddClickHandler(() => ShowPage(chosen));
        }

        backButton?.AddClickHandler(Back);
        signOutButton?.AddClickHandler(SignOut);
    }

    public void SignOut()
    {
        Back();
        GameServicesManager.GetInstance()?.OnLogoutButtonClicked();
    }

    public void Open(LocalGameServices source, string boardId, string playerName)
    {
        services = source;
        board = boardId;
        player = playerName;
        OpenOverlay();
        // Reopens on the page last viewed, all-time at first. The fields above must be set by now,
        // because ShowPage loads with them at once.
        ShowPage(page);
    }

    public void ShowPage(Page next)
    {
        page = next;
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].TargetImage is { } image) image.Color = i == (int)page ? ChosenTabColor : TabColor;
        }

        boardPage?.SetActive(page != Page.History);
        historyPage?.SetActive(page == Page.History);
        // Stands until the matching answer writes its own status; the rows or bars of the previous
        // load keep their contents meanwhile.
        SetStatus("Loading...");
        // Taken before loading, since LoadHistory answers at once when nobody is signed in. If
        // Today takes ticket 4 and a quick move to AllTime takes 5, the late answer for 4 no
        // longer equals request and is ignored.
        int ticket = ++request;
        var source = services;
        if (source is null) return;
        if (page == Page.History) source.LoadHistory(board, games => { if (ticket == request) FillHistory(games); });
        else source.LoadBoard(board, page == Page.Today, view => { if (ticket == request) FillBoard(view); });
    }

    protected override void Back()
    {
        SoundFxManager.GetInstance()?.PlayClickSound();
        // Outdates a load still under way, so its answer cannot fill the closed panel.
        request++;
        CloseOverlay();
    }

    private const float StickRepeatSeconds = 0.3f;
    private float lastStickMove = -1f;

    protected override void PanelFrame()
    {
        var input = Input;
        int step = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) ? 1 : input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) ? -1 : 0;
        float now = Time.RealtimeSinceStartup;
        // A key press wins over the stick. A held stick turns one page per StickRepeatSeconds
        // instead of one per frame.
        if (step == 0 && MathF.Abs(input.Frame.Horizontal) > 0.5f && now - lastStickMove >= StickRepeatSeconds)
        {
            step = input.Frame.Horizontal > 0f ? 1 : -1;
            lastStickMove = now;
        }

        // Comes before paging and returns, so a move made in the same frame cannot start a new
        // load on the panel just closed.
        if (input.GetKeyDown(Key.X) || input.GetJoystickButtonDown(2))
        {
            SignOut();
            return;
        }

        if (step != 0)
        {
            int count = Enum.GetValues<Page>().Length;
            // Adding count keeps the remainder from going negative: left from Today gives (0 - 1 +
            // 3) % 3 = 2, History.
            ShowPage((Page)(((int)page + step + count) % count));
        }
        else if (SubmitPressed())
        {
            Back();
        }
    }

    /// <summary>
    /// The title and the empty-board text follow the current page, not the view, so the view must
    /// belong to that page; the ticket check in ShowPage sees to it.
    /// </summary>
    internal void FillBoard(BoardView view)
    {
        Shown = view;
        if (titleText is not null) titleText.Text = page == Page.Today ? "TODAY'S BEST" : "ALL-TIME BEST";
        int rows = rowBacks.Length;
        // The player's own row closes the list when the player is not among the top rows shown. Found by
        // place in the list, not by rank: tied players share a rank, and many may stand before this one.
        int ownAt = view.Player is { } own ? view.Entries.ToList().FindIndex(e => IsOwn(e, own)) : -1;
        // With 10 rows and the player missing from the list, entries fill at most rows 0 to 8 and
        // row 9 shows view.Player. A player at index 9 takes the same path and lands in the same
        // row; at index 3 the list is shown as it is.
        bool ownBelow = view.Player is not null && (ownAt < 0 || ownAt >= rows - 1);
        int shownEntries = Math.Min(view.Entries.Count, ownBelow ? rows - 1 : rows);
        for (int i = 0; i < rows; i++)
        {
            BoardEntry? entry = i < shownEntries ? view.Entries[i] : i == rows - 1 && ownBelow ? view.Player : null;
            SetRow(i, entry, entry is { } e && view.Player is { } p && IsOwn(e, p));
        }

        string where = view.Shared ? "shared board" : "on this computer";
        SetStatus(view.Entries.Count == 0
            ? (page == Page.Today ? "No games today yet - go hunting!" : "No scores yet - go hunting!")
            : view.Player is { } me ? player + ": rank " + me.Rank.ToString(CultureInfo.InvariantCulture) + " - " + where : player + " has no score here yet - " + where);
    }

    /// <summary>
    /// Tied players share a rank, so the name must match too, whatever its case.
    /// </summary>
    private static bool IsOwn(BoardEntry entry, BoardEntry own) =>
        entry.Rank == own.Rank && string.Equals(entry.Player, own.Player, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A null entry blanks the texts, which matters because rows are reused and a shorter board
    /// would otherwise leave old scores behind.
    /// </summary>
    private void SetRow(int i, BoardEntry? entry, bool mine)
    {
        rowBacks[i].Color = mine ? OwnRowColor : RowColor;
        rankTexts[i].Text = entry is { } e ? e.Rank.ToString(CultureInfo.InvariantCulture) + "." : "";
        nameTexts[i].Text = entry?.Player ?? "";
        scoreTexts[i].Text = entry is { } s ? s.Score.ToString(CultureInfo.InvariantCulture) : "";
        // DateTime.MinValue counts as no date and leaves the cell empty.
        dateTexts[i].Text = entry is { At: var at } && at > DateTime.MinValue ? DateText(at) : "";
    }

    /// <summary>
    /// Expects the games oldest first: the caption takes the first as the start date and the final
    /// one as the last game. Games beyond the number of bars are not drawn but still count for the
    /// scale and caption.
    /// </summary>
    internal void FillHistory(IReadOnlyList<(long Score, DateTime At)> games)
    {
        ShownHistory = games;
        if (titleText is not null) titleText.Text = "YOUR LAST GAMES";
        long top = 0;
        int bestIndex = -1;
        for (int i = 0; i < games.Count; i++)
        {
            // The strict comparison keeps the earliest of equal best games; the second test picks
            // the first game even when its score is zero.
            if (games[i].Score > top || bestIndex < 0)
            {
                top = Math.Max(top, games[i].Score);
                bestIndex = i;
            }
        }

        // Round the scale up to a tidy number so the top line reads well.
        long scale = NiceCeiling(Math.Max(top, 1));
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = bars[i];
            var rect = bar.GetComponent<UIRect>()!;
            bar.GameObject.SetActive(i < games.Count);
            if (i >= games.Count) continue;
            // The 0.01 floor keeps a zero score visible as a 2.6 high sliver at the default
            // height. A best of 37 gives scale 50 and a bar of 260 * 0.74 = 192.4.
            float height = ChartHeight * MathF.Max(games[i].Score / (float)scale, 0.01f);
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
            // Moving up by half the height keeps the foot of a centre-pivoted bar on the baseline
            // as it grows.
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, height * 0.5f);
            // The last game's colour wins when it is also the best one.
            bar.Color = i == games.Count - 1 ? LastBarColor : i == bestIndex ? BestBarColor : BarColor;
        }

        if (chartTopText is not null) chartTopText.Text = scale.ToString(CultureInfo.InvariantCulture);
        if (chartCaptionText is not null)
        {
            chartCaptionText.Text = games.Count == 0
                ? "No games yet - your games show here"
                : games.Count.ToString(CultureInfo.InvariantCulture) + (games.Count == 1 ? " game" : " games") + ", since " + DateText(games[0].At)
                  + "   best " + top.ToString(CultureInfo.InvariantCulture) + "   last " + games[^1].Score.ToString(CultureInfo.InvariantCulture);
        }

        SetStatus(player + " - green: best, orange: last game");
    }

    /// <summary>The chart's height in reference pixels (the builder's chart area).</summary>
    public float ChartHeight = 260f;

    /// <summary>
    /// Gives the smallest 1, 2, 5 or 10 times a power of ten that is not below value, which must be
    /// at least 1. For 37 the step becomes 10 and 5 * 10 = 50 is the first to reach it; 100 stays
    /// 100.
    /// </summary>
    private static long NiceCeiling(long value)
    {
        long step = 1;
        while (step * 10 < value) step *= 10;
        foreach (long m in new long[] { 1, 2, 5, 10 })
        {
            if (m * step >= value) return m * step;
        }

        return 10 * step;
    }

    private void SetStatus(string text)
    {
        if (statusText is not null) statusText.Text = text;
    }

    /// <summary>
    /// Stored times are UTC, so they are converted before the comparison with the local day: a game
    /// from today shows its time, an older one its date.
    /// </summary>
    internal static string DateText(DateTime utc)
    {
        var local = utc.ToLocalTime();
        return local.Date == DateTime.Today ? local.ToString("HH:mm", CultureInfo.InvariantCulture) : local.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }
}
