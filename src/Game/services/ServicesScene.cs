/*
 * Builds the services object tree once and wires it together, then hands back the one manager on
 * every later call. Ensure is the way in: it creates the root object, and only when there is a
 * store folder adds the canvas, the three panels, the proxy and the achievement popup. Each panel
 * method draws its widgets with Panel, Text and Button, then passes them to Attach, which puts the
 * overlay component on the veil and hides it. The panels have to exist before the proxy, which
 * receives them as fields, and the proxy before the manager, which receives it in turn. Nothing
 * here runs per frame.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// Builds the game services: the scene-surviving "GameServices" object with the manager, the desktop proxy
/// over the local store and the hunt's reporter, and the panels (name dialog, leaderboard, achievements)
/// on a canvas of their own above the scene's dialogs. A scene built later gets a copy of the manager only,
/// which hands that scene's buttons to the first and goes.
/// </summary>
public static class ServicesScene
{
    /// <summary>
    /// Only the lasting root gets this name. The copy made for a later scene is called
    /// "GameServicesManager", so the two can be told apart by name.
    /// </summary>
    public const string ObjectName = "GameServices";
    public const int CanvasOrder = 40;

    /// <summary>
    /// Taken from the scene widgets, so the panels' text keeps the colours of the other screens.
    /// </summary>
    private static readonly Color Ink = SceneWidgets.Ink;
    private static readonly Color Cream = SceneWidgets.Cream;

    /// <summary>
    /// Where the store lives; null runs without game services. The game's default is the setting or the
    /// state folder; tests set their own folder (or none).
    /// </summary>
    public static Func<string?> StoreFolder = LocalGameServices.StoreFolder;

    /// <summary>
    /// Leaves the store off rather than restoring the default folder, so a test that sets no folder
    /// of its own does not touch a player's real store.
    /// </summary>
    internal static void ResetForTests() => StoreFolder = () => null;

    public static GameServicesManager Ensure(World world, ContentLibrary content)
    {
        // The check comes before anything is created, so calling Ensure again adds no second
        // canvas, proxy or reporter. The caller gets the first manager, not the new copy.
        if (GameServicesManager.GetInstance() is { } existing)
        {
            world.CreateObject("GameServicesManager").AddComponent<GameServicesManager>();
            return existing;
        }

        var root = world.CreateObject(ObjectName);
        LocalGameServices? proxy = null;
        // A null folder skips this whole block: no canvas, no panels and no popup are made. The
        // manager below is still created, with a null proxy, so code that looks for a manager
        // finds one either way.
        if (StoreFolder() is { } folder)
        {
            // A null client means the shared board is switched off. The time-out is held between
            // 0.2 and 10 seconds, so a setting of 0 becomes 0.2, which HttpClient accepts where it
            // would reject zero, and a setting of 60 cannot block the worker for a minute per
            // call.
            SharedBoardClient? shared = GameSettings.ServicesSharedBoard
                ? new SharedBoardClient(GameSettings.SiteAddress, TimeSpan.FromSeconds(Math.Clamp(GameSettings.ServicesSharedBoardTimeoutSeconds, 0.2f, 10f)))
                : null;
            // Narrower than the screens' reference, so in a tall window the panels fill its width and stay legible.
            var canvas = world.CreateObject("GameServicesCanvas", root.Transform).AddComponent<Canvas>(c =>
            {
                c.SortingOrder = CanvasOrder;
                c.ReferenceResolution = new Vector2(900f, 800f);
            });
            // Sits on the canvas and not on a panel, because closing a panel deactivates its
            // object, while the dialog flag is only given back more than one frame after that.
            canvas.GameObject.AddComponent<ServicesOverlayGuard>();
            var nameDialog = NameDialog(world, content, canvas.GameObject);
            var board = Leaderboard(world, content, canvas.GameObject);
            var medals = Achievements(world, content, canvas.GameObject);
            // The fields are filled in the callback, so the proxy knows its panels before Open is
            // called on it.
            proxy = root.AddComponent<LocalGameServices>(p =>
            {
                p.nameDialog = nameDialog;
                p.leaderboardPanel = board;
                p.achievementsPanel = medals;
                p.panels = canvas.GameObject;
            });
            // On the worker: the scene is built without waiting for the file and its check.
            proxy.Open(folder, shared);
            UnlockedPopup(world, canvas.GameObject, proxy);
            // Asked for only after Open, since the scores still to be sent come from the store,
            // and only with a client to send them through.
            if (shared is not null) proxy.UploadPending();
        }

        // The proxy is null here when there is no store folder.
        var manager = root.AddComponent<GameServicesManager>(m => m.gameServiceProxy = proxy);
        root.AddComponent<HuntServicesReporter>();
        return manager;
    }

    // --- Panels -----------------------------------------------------------------------------------------

    private static GameObject Panel(World world, ContentLibrary content, string name, GameObject canvas, Vector2 size)
    {
        // The veil is the outer object and the panel its child. The method returns the inner
        // panel, so callers place widgets relative to the frame, and Attach climbs back to the
        // veil through the parent.
        var holder = world.CreateObject(name, canvas.Transform);
        holder.AddComponent<UIRect>(r => r.StretchToParent());
        // The veil keeps presses from reaching the scene while the panel is open.
        holder.AddComponent<UIImage>(i => i.Color = new Color(0.05f, 0.07f, 0.12f, 0.55f));
        var panel = SceneWidgets.UiPlace(world, "Panel", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.AddComponent<UIImage>(i => i.Sprite = content.Sprite("panel"));
        // A plain sheet inside the wooden frame: rows of text read badly across the planks' seams.
        var sheet = world.CreateObject("Sheet", panel.Transform);
        // A negative size delta on a stretched rect makes it that much smaller than its parent: in
        // a panel of 640 by 440 the sheet measures 576 by 376, a margin of 32 on each side. It is
        // created before the panel's widgets, which are added after it as later siblings.
        sheet.AddComponent<UIRect>(r =>
        {
            r.StretchToParent();
            r.SizeDelta = new Vector2(-64f, -64f);
        });
        sheet.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.99f, 0.95f, 0.84f, 0.96f);
            i.BlocksPresses = false;
        });
        return panel;
    }

    private static UIText Text(World world, string name, GameObject parent, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextOrigin align = TextOrigin.MiddleCenter)
    {
        // The label helper takes no alignment, so it is set on the finished component.
        var label = SceneWidgets.UiLabel(world, name, parent, text, size, color, anchor, position, box).GetComponent<UIText>()!;
        label.Alignment = align;
        return label;
    }

    private static UIButton Button(World world, ContentLibrary content, string name, GameObject parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 26f) => SceneWidgets.UiButton(world, content, name, parent, label, anchor, position, size, parent, null, fontSize).GetComponent<UIButton>()!;

    /// <summary>The panel's component goes on its veil, which holds it; the panel waits hidden.</summary>
    private static T Attach<T>(GameObject panel, Action<T> set) where T : ServicesOverlay, new()
    {
        // Works only with the object Panel returned, whose parent is the veil. Opening and closing
        // an overlay switch its own GameObject, so with the component on the veil, veil and panel
        // appear and vanish together. On the inner panel instead, the veil would stay behind. The
        // object is deactivated last, once the component is in place and its fields are set.
        var holder = panel.Transform.Parent!.GameObject;
        var component = holder.AddComponent(set);
        holder.SetActive(false);
        return component;
    }

    private static PlayerNameDialog NameDialog(World world, ContentLibrary content, GameObject canvas)
    {
        var panel = Panel(world, content, "PlayerNameDialog", canvas, new Vector2(640f, 440f));
        // Measured from the middle of the top edge, so the negative y values below run downwards.
        var top = new Vector2(0.5f, 1f);
        Text(world, "Title", panel, "WHO IS HUNTING?", 40f, Ink, top, new Vector2(0f, -62f), new Vector2(560f, 50f));
        var box = SceneWidgets.UiPlace(world, "NameBox", panel, top, new Vector2(0f, -136f), new Vector2(440f, 70f));
        box.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.16f, 0.1f, 0.05f, 0.85f);
            i.BlocksPresses = false;
        });
        var name = Text(world, "Name", box, "_", 40f, Cream, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 60f));
        var hint = Text(world, "Hint", panel, "type a name, or spell it with up, down and right - Tab: a known hunter", 17f, Ink, top, new Vector2(0f, -196f),
            new Vector2(580f, 26f));
        var players = new UIButton[4];
        // The centres lie at -216, -72, 72 and 216, symmetric about the panel's middle. With
        // buttons 136 wide and steps of 144, a gap of 8 is left between neighbours. A different
        // number of buttons needs a new start value to stay centred.
        for (int i = 0; i < players.Length; i++)
        {
            players[i] = Button(world, content, "Player" + i, panel, "", top, new Vector2(-216f + i * 144f, -268f), new Vector2(136f, 52f), 20f);
        }

        var ok = Button(world, content, "OkButton", panel, "PLAY AS", new Vector2(0.5f, 0f), new Vector2(-110f, 62f), new Vector2(190f, 70f));
        var cancel = Button(world, content, "CancelButton", panel, "CANCEL", new Vector2(0.5f, 0f), new Vector2(110f, 62f), new Vector2(190f, 70f));
        // The labels start empty or neutral; the dialog gets references to the widgets it has to
        // change, while the title needs none.
        return Attach<PlayerNameDialog>(panel, d =>
        {
            d.nameText = name;
            d.hintText = hint;
            d.okButton = ok;
            d.cancelButton = cancel;
            d.playerButtons = players;
        });
    }

    private static LeaderboardPanel Leaderboard(World world, ContentLibrary content, GameObject canvas)
    {
        var size = new Vector2(820f, 640f);
        var panel = Panel(world, content, "LeaderboardPanel", canvas, size);
        var top = new Vector2(0.5f, 1f);
        var title = Text(world, "Title", panel, "LEADERBOARD", 40f, Ink, top, new Vector2(0f, -64f), new Vector2(700f, 50f));
        // The order sets each tab's index in the array the panel receives, so reordering the names
        // changes which index stands for which page.
        string[] tabNames = ["TODAY", "ALL TIME", "HISTORY"];
        var tabs = new UIButton[tabNames.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Centres at -200, 0 and 200, which keeps three tabs centred; a fourth would land at
            // 400, across the edge of a panel whose half-width is 410.
            tabs[i] = Button(world, content, "Tab" + i, panel, tabNames[i], top, new Vector2(-200f + i * 200f, -116f), new Vector2(180f, 50f), 22f);
        }

        var status = Text(world, "Status", panel, "", 20f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(720f, 30f));
        var back = Button(world, content, "BackButton", panel, "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(190f, 62f));
        var signOut = Button(world, content, "SignOutButton", panel, "SIGN OUT", new Vector2(0f, 0f), new Vector2(150f, 58f), new Vector2(170f, 54f), 20f);
        // Two short lines in the room between BACK and the frame, clear of both at every window shape.
        Text(world, "Keys", panel, "arrows: pages   X: sign out\nEsc: back", 16f, Ink, new Vector2(1f, 0f), new Vector2(-178f, 58f), new Vector2(240f, 46f));

        // The board: ten rows under the tabs.
        var boardPage = SceneWidgets.UiPlace(world, "Board", panel, top, new Vector2(0f, -342f), new Vector2(700f, 380f));
        // Ten rows of 37 take 370 of the page's 380 units, so another row or a taller one would
        // run out of the page.
        const int rows = 10;
        const float rowHeight = 37f;
        var backs = new UIImage[rows];
        var ranks = new UIText[rows];
        var names = new UIText[rows];
        var scores = new UIText[rows];
        var dates = new UIText[rows];
        for (int i = 0; i < rows; i++)
        {
            // The half step puts the centre of row 0 at -18.5 and that of row 9 at -351.5. The 3
            // units taken off the height show as a gap between rows.
            var row = SceneWidgets.UiPlace(world, "Row" + i, boardPage, top, new Vector2(0f, -rowHeight * (i + 0.5f)), new Vector2(700f, rowHeight - 3f));
            backs[i] = row.AddComponent<UIImage>(im =>
            {
                im.Color = LeaderboardPanel.RowColor;
                im.BlocksPresses = false;
            });
            var left = new Vector2(0f, 0.5f);
            // Columns are given by centre and width from the row's left edge: rank 5 to 75, name
            // 90 to 340, score 380 to 510, date 515 to 685. They must not overlap and must end
            // within the row's 700.
            ranks[i] = Text(world, "Rank", row, "", 24f, Ink, left, new Vector2(40f, 0f), new Vector2(70f, rowHeight), TextOrigin.MiddleRight);
            names[i] = Text(world, "Name", row, "", 24f, Ink, left, new Vector2(215f, 0f), new Vector2(250f, rowHeight), TextOrigin.MiddleLeft);
            scores[i] = Text(world, "Score", row, "", 24f, Ink, left, new Vector2(445f, 0f), new Vector2(130f, rowHeight), TextOrigin.MiddleRight);
            dates[i] = Text(world, "Date", row, "", 18f, Ink, left, new Vector2(600f, 0f), new Vector2(170f, rowHeight), TextOrigin.MiddleRight);
        }

        // The history: one bar per game, left to right from the oldest.
        var historyPage = SceneWidgets.UiPlace(world, "History", panel, top, new Vector2(0f, -342f), new Vector2(700f, 380f));
        const float chartWidth = 640f, chartHeight = 260f;
        // Moved 20 to the right, so the chart runs from -300 to 340 across the page and leaves
        // room on its left for the scale labels.
        var chart = SceneWidgets.UiPlace(world, "Chart", historyPage, new Vector2(0.5f, 0.5f), new Vector2(20f, 10f), new Vector2(chartWidth, chartHeight));
        chart.AddComponent<UIImage>(im =>
        {
            im.Color = new Color(0.16f, 0.1f, 0.05f, 0.18f);
            im.BlocksPresses = false;
        });
        var axis = SceneWidgets.UiPlace(world, "Axis", chart, new Vector2(0.5f, 0f), new Vector2(0f, -1f), new Vector2(chartWidth, 2f));
        axis.AddComponent<UIImage>(im => im.Color = Ink);
        var topLine = SceneWidgets.UiPlace(world, "TopLine", chart, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(chartWidth, 1f));
        topLine.AddComponent<UIImage>(im => im.Color = new Color(Ink.R, Ink.G, Ink.B, 0.4f));
        // One bar for each game the local store's history can hold, so the chart follows that
        // constant without a change here.
        var bars = new UIImage[LocalGameServices.HistoryLength];
        // The chart's width is shared equally. With 20 bars, for example, a slot would be 32 wide
        // and its bar about 23, the rest being the gap.
        float slot = chartWidth / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            // Anchored to the chart's lower left corner, in the middle of its slot on the base
            // line. The height of 1 is only where it starts; the panel receives the bars and the
            // chart's height.
            var bar = SceneWidgets.UiPlace(world, "Bar" + i, chart, Vector2.Zero, new Vector2(slot * (i + 0.5f), 0f), new Vector2(slot * 0.72f, 1f));
            bars[i] = bar.AddComponent<UIImage>(im =>
            {
                im.Color = LeaderboardPanel.BarColor;
                im.BlocksPresses = false;
            });
        }

        // The label's box ends at -300, the chart's left edge, and its text is right-aligned
        // against it. The 10 repeats the chart's own vertical offset, so this label sits at 140
        // and the zero at -120; moving the chart means moving both.
        var chartTop = Text(world, "ChartTop", historyPage, "", 18f, Ink, new Vector2(0.5f, 0.5f), new Vector2(-335f, 10f + chartHeight * 0.5f), new Vector2(70f, 24f),
            TextOrigin.MiddleRight);
        Text(world, "ChartZero", historyPage, "0", 18f, Ink, new Vector2(0.5f, 0.5f), new Vector2(-335f, 10f - chartHeight * 0.5f), new Vector2(70f, 24f), TextOrigin.MiddleRight);
        var caption = Text(world, "ChartCaption", historyPage, "", 20f, Ink, new Vector2(0.5f, 1f), new Vector2(20f, -22f), new Vector2(660f, 28f));

        return Attach<LeaderboardPanel>(panel, p =>
        {
            p.titleText = title;
            p.statusText = status;
            p.tabs = tabs;
            p.backButton = back;
            p.signOutButton = signOut;
            p.boardPage = boardPage;
            p.rowBacks = backs;
            p.rankTexts = ranks;
            p.nameTexts = names;
            p.scoreTexts = scores;
            p.dateTexts = dates;
            p.historyPage = historyPage;
            p.chartArea = chart.GetComponent<UIRect>();
            p.bars = bars;
            p.chartTopText = chartTop;
            p.chartCaptionText = caption;
            // Passed on so that the panel scales to the height the chart was built with.
            p.ChartHeight = chartHeight;
        });
    }

    private static AchievementsPanel Achievements(World world, ContentLibrary content, GameObject canvas)
    {
        var panel = Panel(world, content, "AchievementsPanel", canvas, new Vector2(860f, 640f));
        var top = new Vector2(0.5f, 1f);
        Text(world, "Title", panel, "ACHIEVEMENTS", 40f, Ink, top, new Vector2(0f, -64f), new Vector2(700f, 50f));
        var status = Text(world, "Status", panel, "", 22f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(700f, 30f));
        var back = Button(world, content, "BackButton", panel, "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(190f, 62f));
        const int count = 10;
        var medals = new UIImage[count];
        var titles = new UIText[count];
        var details = new UIText[count];
        for (int i = 0; i < count; i++)
        {
            // Score achievements on the left, birds on the right.
            int column = i / 5, line = i % 5;
            var cell = SceneWidgets.UiPlace(world, "Achievement" + i, panel, top, new Vector2(-195f + column * 390f, -130f - line * 76f), new Vector2(370f, 68f));
            var medal = SceneWidgets.UiPlace(world, "Medal", cell, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(62f, 50f));
            medals[i] = medal.AddComponent<UIImage>(im =>
            {
                im.Sprite = content.Sprite("crown");
                im.BlocksPresses = false;
            });
            titles[i] = Text(world, "Title", cell, "", 24f, Ink, new Vector2(0f, 0.5f), new Vector2(225f, 14f), new Vector2(280f, 30f), TextOrigin.MiddleLeft);
            details[i] = Text(world, "Detail", cell, "", 17f, Ink, new Vector2(0f, 0.5f), new Vector2(225f, -16f), new Vector2(280f, 26f), TextOrigin.MiddleLeft);
        }

        // The three arrays share one index: medal, title and detail number i belong to the same
        // cell.
        return Attach<AchievementsPanel>(panel, p =>
        {
            p.statusText = status;
            p.backButton = back;
            p.medals = medals;
            p.titles = titles;
            p.details = details;
        });
    }

    /// <summary>A timed text popup under the top edge that tells of each newly won achievement, one after another.</summary>
    private static void UnlockedPopup(World world, GameObject canvas, LocalGameServices proxy)
    {
        var popups = canvas.AddComponent<Popups.NuvoPopupManager>();
        // A child of the canvas itself and not of a panel, so it can show during play while every
        // panel is hidden.
        var obj = SceneWidgets.UiPlace(world, "AchievementPopup", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(620f, 70f));
        obj.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0.16f, 0.1f, 0.05f, 0.8f);
            i.BlocksPresses = false;
        });
        var text = Text(world, "Text", obj, "", 28f, Cream, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        var popup = obj.AddComponent<Popups.NuvoTimedTextPopup>(p =>
        {
            p.textField = text;
            p.durationIsSeconds = 2.5f;
        });
        obj.SetActive(false);
        // Every achievement goes through this one popup object; only the text differs from one to
        // the next.
        proxy.AchievementUnlocked += info => popups.AddPopup(popup, "ACHIEVEMENT: " + info.Title);
    }
}
