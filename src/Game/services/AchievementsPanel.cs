/*
 * Fills a panel with one row per achievement from the unlock days a LocalGameServices object
 * answers with. Open shows the overlay with a loading text and asks for the days; the answer comes
 * through a callback into Fill, which walks GameServiceIds.All() and writes entry i to medals[i],
 * titles[i] and details[i]. Open and Back share a request counter that decides whether an answer
 * still counts.
 */
using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>The ten achievements, locked or unlocked with the day they were won.</summary>
public class AchievementsPanel : ServicesOverlay
{
    public static readonly Color LockedColor = new(0.45f, 0.42f, 0.4f, 0.35f);
    public static readonly Color UnlockedColor = Color.White;
    public static readonly Color LockedText = new(0.45f, 0.38f, 0.3f);
    public static readonly Color UnlockedText = new(0.22f, 0.13f, 0.05f);

    public UIText? statusText;
    public UIButton? backButton;
    public UIImage[] medals = [];
    public UIText[] titles = [];
    public UIText[] details = [];

    private int request;

    /// <summary>What was shown: each achievement and when it was unlocked (null while locked).</summary>
    public IReadOnlyList<(AchievementInfo Info, DateTime? Unlocked)> Shown { get; private set; } = [];

    protected override void OnCreated() => backButton?.AddClickHandler(Back);

    public void Open(LocalGameServices services)
    {
        OpenOverlay();
        if (statusText is not null) statusText.Text = "Loading...";
        // Opening takes ticket 1 and Back moves the counter to 2, so an answer to ticket 1 that
        // comes later is dropped.
        int ticket = ++request;
        services.LoadAchievements(unlocked => { if (ticket == request) Fill(unlocked); });
    }

    internal void Fill(IReadOnlyDictionary<string, DateTime> unlocked)
    {
        var all = GameServiceIds.All();
        var shown = new List<(AchievementInfo, DateTime?)>(all.Count);
        int won = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var info = all[i];
            DateTime? at = unlocked.TryGetValue(info.Id, out var t) ? t : null;
            shown.Add((info, at));
            if (at is not null) won++;
            // Achievements beyond the last row still count towards the total and appear in Shown.
            // Only the length of medals is tested, so titles and details need at least as many
            // entries.
            if (i >= medals.Length) continue;
            medals[i].Color = at is null ? LockedColor : UnlockedColor;
            titles[i].Text = info.Title;
            titles[i].Color = at is null ? LockedText : UnlockedText;
            details[i].Text = at is { } when ? "won " + LeaderboardPanel.DateText(when) : info.Description;
            details[i].Color = at is null ? LockedText : UnlockedText;
        }

        Shown = shown;
        if (statusText is not null) statusText.Text = won.ToString(CultureInfo.InvariantCulture) + " of " + all.Count.ToString(CultureInfo.InvariantCulture) + " won";
    }

    protected override void Back()
    {
        SoundFxManager.GetInstance()?.PlayClickSound();
        // Makes an answer that is still on its way stale.
        request++;
        CloseOverlay();
    }

    protected override void PanelFrame()
    {
        if (SubmitPressed()) Back();
    }
}
