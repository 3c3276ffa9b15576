using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Consent.Browser;

/// <summary>
/// The in-window browser: an overlay over the game with a top bar and its back button, and a white page
/// that shows a fetched page as a reader view. Pages come over HTTP from the maker's site (or any web
/// address asked for); a load that fails raises <see cref="PageFailed"/>, whose handler shows a local page.
/// Same-site links open here; other web addresses go to the platform's browser; nothing else opens.
/// Scrolls with the wheel, a drag, the arrow keys, Page Up/Down, Home/End and the gamepad stick; Tab or the
/// shoulder buttons move between links and Return or the gamepad's first button follows one. The back button
/// closes it; Escape and the gamepad's back button raise <see cref="BackButtonPressed"/> (closing it when no
/// one listens). Closing raises <see cref="Closed"/>.
/// </summary>
public sealed class InAppBrowser : Behaviour
{
    public const string ObjectName = "InAppBrowser";

    private const float BarHeight = 64f;
    private const float ColumnWidth = 860f;
    private const float Margin = 28f;
    private const float WheelStep = 100f;
    private const float KeyStep = 48f;
    private const float HeldSpeed = 800f;
    private const float StickSpeed = 1100f;
    private static readonly Color LinkColor = new(0.08f, 0.33f, 0.72f);
    private static readonly Color FocusColor = new(0.82f, 0.92f, 1f);

    private readonly Dictionary<string, ReaderDocument> cache = new(StringComparer.Ordinal);
    private readonly List<GameObject> pieces = new();
    private readonly List<(GameObject Obj, float Top, float Bottom, string Href)> links = new();

    private BrowserDisplayOptions options = new();
    private Canvas? canvas;
    private GameObject? content;
    private GameObject? status;
    private GameObject? focus;
    private GameObject? scrollThumb;
    private UIText? statusText;
    private ReaderDocument? document;
    private Task<(PageResult Page, ReaderDocument? Document)>? loading;
    private CancellationTokenSource? cancel;
    private string? loadingUrl;
    private float scroll;
    private float pageHeight;
    private int laidWidth;
    private int laidHeight;
    private int focused = -1;
    private float? dragFrom;
    private bool closed;
    private readonly OverlayHold hold = new();

    private static int closedOnFrame = -1;
    private static InAppBrowser? current;

    /// <summary>Fetches a page; a run with no network puts its own answer here.</summary>
    internal static Func<Uri, TimeSpan, long, CancellationToken, Task<PageResult>> FetchPage = PageFetcher.FetchAsync;

    internal static void ResetForTests()
    {
        closedOnFrame = -1;
        current = null;
        FetchPage = PageFetcher.FetchAsync;
    }

    /// <summary>A page failed to load: its address and why.</summary>
    public event Action<string, string>? PageFailed;

    /// <summary>Escape, the phone's back key or the gamepad's back button, while open.</summary>
    public event Action? BackButtonPressed;

    /// <summary>The browser closed, whichever way.</summary>
    public event Action? Closed;

    /// <summary>The address of the page shown, or being loaded; a local page's name for a local page.</summary>
    public string? CurrentAddress { get; private set; }

    /// <summary>The last web address asked for, which a local page's retry link loads again.</summary>
    public string? LastRemoteAddress { get; private set; }

    public bool IsLoading => loading is not null;

    public bool IsOpen => !closed && !IsDestroyed;

    public ReaderDocument? Document => document;

    public float Scroll => scroll;

    public float MaxScroll => MathF.Max(0f, pageHeight - ViewHeight);

    /// <summary>The laid-out pieces of text, for tools and tests.</summary>
    public IReadOnlyList<GameObject> Pieces => pieces;

    public int FocusedLink => focused;

    /// <summary>The open browser of the world, or null.</summary>
    public static InAppBrowser? Find(World? world) => current is { IsOpen: true } browser && browser.World == world ? browser : null;

    /// <summary>
    /// True while a browser is open, and for the rest of the frame it closed in: the key that closed it must
    /// not also reach the screen behind (Escape would ask to quit).
    /// </summary>
    public static bool HoldsKeys(World? world) => Find(world) is not null || (world is not null && closedOnFrame == world.Time.FrameCount);

    /// <summary>Puts a new browser over the current scene (closing one already open) and returns it, showing nothing yet.</summary>
    public static InAppBrowser Open(World world, BrowserDisplayOptions options)
    {
        Find(world)?.Close();
        var obj = world.CreateObject(ObjectName);
        var browser = obj.AddComponent<InAppBrowser>(b => b.options = options);
        browser.Build();
        browser.hold.Take();
        current = browser;
        return browser;
    }

    // --- Pages ---------------------------------------------------------------------------------------

    /// <summary>Loads a web address; the page shows once it arrives.</summary>
    public void Navigate(string url)
    {
        if (closed) return;
        CancelLoad();
        CurrentAddress = url;
        LastRemoteAddress = url;
        if (cache.TryGetValue(url, out var cached))
        {
            Show(cached);
            return;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !AppInfo.IsWebAddress(url, out _))
        {
            Fail(url, "not a web address");
            return;
        }

        ShowStatus("Loading...");
        cancel = new CancellationTokenSource();
        loadingUrl = url;
        var timeout = TimeSpan.FromSeconds(Math.Clamp(GameSettings.PageTimeoutSeconds, 0.1f, 60f));
        loading = FetchAndRead(uri, timeout, Math.Max(1, GameSettings.PageSizeCap), cancel.Token);
    }

    /// <summary>Shows a page shipped with the game.</summary>
    public void LoadLocalPage(string name)
    {
        if (closed) return;
        CancelLoad();
        CurrentAddress = name;
        ShowHtml(LocalPages.Read(name) ?? "<h1>Page not found</h1><p>Use the back button above to return to the game.</p>", null);
    }

    /// <summary>Shows a page the game already holds; its relative links resolve against <paramref name="baseAddress"/>.</summary>
    public void ShowHtml(string html, Uri? baseAddress)
    {
        if (closed) return;
        CancelLoad();
        Show(ReaderDocument.Parse(html, baseAddress));
    }

    public void ClearCache() => cache.Clear();

    /// <summary>Closes the browser and raises <see cref="Closed"/>; nothing happens when it is closed already.</summary>
    public void Close()
    {
        if (closed) return;
        Log.Info("InAppBrowser::Close");
        Finish();
        World.Destroy(GameObject);
        RaiseClosed();
    }

    /// <summary>Follows a link as a press on it would.</summary>
    public void FollowLink(string href)
    {
        if (href == LocalPages.RetryLink)
        {
            if (LastRemoteAddress is { } again)
            {
                Log.Info("InAppBrowser: trying " + again + " again");
                Navigate(again);
            }

            return;
        }

        if (href.StartsWith('#')) return;
        if (!AppInfo.IsWebAddress(href, out var uri))
        {
            Log.Info("InAppBrowser refused a link that is not a web address: " + href);
            return;
        }

        if (IsSameSite(uri))
        {
            Navigate(uri.AbsoluteUri);
            return;
        }

        Log.Info("InAppBrowser: " + uri.AbsoluteUri + " is another site's; offering it to the platform's browser");
        World.App.OpenUrl(uri.AbsoluteUri);
    }

    /// <summary>The maker's site, or the site of the page shown.</summary>
    private bool IsSameSite(Uri uri)
    {
        if (Uri.TryCreate(GameSettings.SiteAddress, UriKind.Absolute, out var site) && SameOrigin(site, uri)) return true;
        return Uri.TryCreate(CurrentAddress, UriKind.Absolute, out var current) && SameOrigin(current, uri);
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    // --- Frame ----------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (closed) return;
        if (Screen.Width != laidWidth || Screen.Height != laidHeight) Relayout();
        PollLoad();
        if (closed) return;
        ReadInput();
    }

    protected override void OnDestroyed()
    {
        // Gone with its scene: the screen still hears that it closed.
        if (closed) return;
        Finish();
        RaiseClosed();
    }

    /// <summary>Fetches and reads the page away from the frame: a long page takes a while to parse.</summary>
    private static async Task<(PageResult, ReaderDocument?)> FetchAndRead(Uri uri, TimeSpan timeout, long cap, CancellationToken cancel)
    {
        var page = await FetchPage(uri, timeout, cap, cancel).ConfigureAwait(false);
        if (!page.Succeeded) return (page, null);
        try
        {
            return (page, ReaderDocument.Parse(page.Html!, page.Address));
        }
        catch (Exception e)
        {
            return (page with { Html = null, Error = "unreadable page (" + e.Message + ")" }, null);
        }
    }

    private void PollLoad()
    {
        if (loading is not { IsCompleted: true } task) return;
        loading = null;
        string url = loadingUrl ?? "";
        PageResult page;
        ReaderDocument? read;
        try
        {
            (page, read) = task.Result;
        }
        catch (Exception e)
        {
            (page, read) = (new PageResult(new Uri("about:blank"), null, e.Message), null);
        }

        if (read is null)
        {
            Fail(url, page.Error ?? "failed");
            return;
        }

        Log.Info("InAppBrowser loaded " + url);
        cache[url] = read;
        Show(read);
    }

    private void Fail(string url, string error)
    {
        Log.Warning("InAppBrowser could not load " + url + ": " + error);
        var handlers = PageFailed;
        if (handlers is null)
        {
            LoadLocalPage(LocalPages.NoConnection);
            return;
        }

        try
        {
            handlers(url, error);
        }
        catch (Exception e)
        {
            Log.Exception(e, "InAppBrowser page-failed handler");
        }
    }

    private void ReadInput()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back) || input.GetJoystickButtonDown(1) || input.GetJoystickButtonDown(6))
        {
            DeviceBack();
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        float before = scroll;
        float target = scroll - input.ScrollWheel * WheelStep;
        if (input.GetKeyDown(Key.Down)) target += KeyStep;
        if (input.GetKeyDown(Key.Up)) target -= KeyStep;
        if (input.GetKey(Key.Down)) target += HeldSpeed * dt;
        if (input.GetKey(Key.Up)) target -= HeldSpeed * dt;
        if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.Space)) target += ViewHeight - KeyStep;
        if (input.GetKeyDown(Key.PageUp)) target -= ViewHeight - KeyStep;
        if (input.GetKeyDown(Key.Home)) target = 0f;
        if (input.GetKeyDown(Key.End)) target = MaxScroll;
        float stick = input.Frame.Vertical;
        if (MathF.Abs(stick) > 0.25f) target -= stick * StickSpeed * dt;
        target = Drag(input, target);
        if (target != before) ScrollTo(target);

        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) MoveFocus(back ? -1 : 1);
        if (input.GetJoystickButtonDown(5)) MoveFocus(1);
        if (input.GetJoystickButtonDown(4)) MoveFocus(-1);
        if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(0)) && focused >= 0 && focused < links.Count)
        {
            FollowLink(links[focused].Href);
        }
    }

    /// <summary>A press on the page drags it, as a finger would.</summary>
    private float Drag(InputState input, float target)
    {
        float scale = canvas?.ScaleFactor ?? 1f;
        if (input.PointerPressed && input.PointerPosition.Y < Screen.Height - BarHeight * scale) dragFrom = input.PointerPosition.Y;
        if (!input.PointerHeld)
        {
            dragFrom = null;
            return target;
        }

        if (dragFrom is not float from) return target;
        float y = input.PointerPosition.Y;
        dragFrom = y;
        return target + (y - from) / MathF.Max(scale, 0.01f);
    }

    private void DeviceBack()
    {
        Log.Info("InAppBrowser: back key");
        var handlers = BackButtonPressed;
        if (handlers is null)
        {
            Close();
            return;
        }

        try
        {
            handlers();
        }
        catch (Exception e)
        {
            Log.Exception(e, "InAppBrowser back-button handler");
            Close();
        }
    }

    public void ScrollTo(float value)
    {
        scroll = Math.Clamp(value, 0f, MaxScroll);
        PlaceContent();
    }

    private void MoveFocus(int step)
    {
        if (links.Count == 0) return;
        focused = focused < 0 ? (step > 0 ? 0 : links.Count - 1) : (focused + step + links.Count) % links.Count;
        ScrollIntoView(links[focused]);
        ShowFocus();
    }

    private void ScrollIntoView((GameObject Obj, float Top, float Bottom, string Href) link)
    {
        if (link.Top < scroll + 10f) ScrollTo(link.Top - 10f);
        else if (link.Bottom > scroll + ViewHeight - 10f) ScrollTo(link.Bottom - ViewHeight + 10f);
    }

    /// <summary>
    /// Scrolls the page's first link of that name into view, as a reader would before pressing it; pieces
    /// far out of view are switched off, so a written walk could not reach them otherwise. True if one was found.
    /// </summary>
    public bool Reveal(string name)
    {
        foreach (var link in links)
        {
            if (link.Obj.Name != name) continue;
            ScrollIntoView(link);
            return true;
        }

        return false;
    }

    // --- Building ---------------------------------------------------------------------------------------

    private float ReferenceWidth => Screen.Width / MathF.Max(canvas?.ScaleFactor ?? 1f, 0.01f);

    private float ReferenceHeight => Screen.Height / MathF.Max(canvas?.ScaleFactor ?? 1f, 0.01f);

    /// <summary>The page's height below the bar, in reference pixels.</summary>
    private float ViewHeight => MathF.Max(ReferenceHeight - BarHeight, 1f);

    private void Build()
    {
        var ink = BrowserDisplayOptions.ParseColor(options.TextColor, Color.Black);
        canvas = GameObject.AddComponent<Canvas>(c => c.SortingOrder = 90);
        FitCanvas();
        var page = Place("Page", GameObject);
        page.GetComponent<UIRect>()!.StretchToParent();
        page.AddComponent<UIImage>(i => i.Color = BrowserDisplayOptions.ParseColor(options.BackgroundColor, Color.White));

        content = Place("Content", GameObject);
        var rect = content.GetComponent<UIRect>()!;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(ColumnWidth, 1f);
        focus = Place("Focus", content);
        focus.AddComponent<UIImage>(i =>
        {
            i.Color = FocusColor;
            i.BlocksPresses = false;
        });
        focus.SetActive(false);

        status = Place("Status", GameObject);
        status.GetComponent<UIRect>()!.SizeDelta = new Vector2(600f, 60f);
        statusText = status.AddComponent<UIText>(t =>
        {
            t.FontSize = 30f;
            t.Color = ink;
        });

        // Where the view is in a longer page.
        scrollThumb = Place("ScrollThumb", GameObject);
        var thumbRect = scrollThumb.GetComponent<UIRect>()!;
        thumbRect.AnchorMin = thumbRect.AnchorMax = thumbRect.Pivot = new Vector2(1f, 1f);
        scrollThumb.AddComponent<UIImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.3f);
            i.BlocksPresses = false;
        });
        scrollThumb.SetActive(false);

        // The bar comes last so that the page scrolls under it.
        var bar = Place("TopBar", GameObject);
        var barRect = bar.GetComponent<UIRect>()!;
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = new Vector2(1f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, BarHeight);
        bar.AddComponent<UIImage>(i => i.Color = BrowserDisplayOptions.ParseColor(options.BarBackgroundColor, Color.White));
        var back = Place("BackButton", bar);
        var backRect = back.GetComponent<UIRect>()!;
        backRect.AnchorMin = new Vector2(0f, 0.5f);
        backRect.AnchorMax = new Vector2(0f, 0.5f);
        backRect.Pivot = new Vector2(0f, 0.5f);
        backRect.AnchoredPosition = new Vector2(12f, 0f);
        backRect.SizeDelta = new Vector2(230f, BarHeight - 12f);
        var backImage = back.AddComponent<UIImage>(i => i.Color = new Color(1f, 1f, 1f, 0.25f));
        back.AddComponent<UIButton>(b =>
        {
            b.TargetImage = backImage;
            // A button of the game's like any other: it clicks.
            b.AddClickHandler(() =>
            {
                SoundFxManager.GetInstance()?.PlayClickSound();
                Close();
            });
        });
        var label = Place("Text", back);
        label.GetComponent<UIRect>()!.StretchToParent();
        label.AddComponent<UIText>(t =>
        {
            t.Text = options.BackButtonText;
            t.FontSize = 26f;
            t.Color = ink;
        });
        if (options.PageTitle.Length > 0)
        {
            var title = Place("Title", bar);
            title.GetComponent<UIRect>()!.SizeDelta = new Vector2(500f, BarHeight);
            title.AddComponent<UIText>(t =>
            {
                t.Text = ReaderLayout.Readable(options.PageTitle);
                t.FontSize = 26f;
                t.Color = ink;
            });
        }

        laidWidth = Screen.Width;
        laidHeight = Screen.Height;
    }

    private GameObject Place(string name, GameObject parent)
    {
        var obj = World.CreateObject(name, parent.Transform);
        obj.AddComponent<UIRect>();
        return obj;
    }

    private void FitCanvas()
    {
        if (canvas is not null) CanvasFit.Apply(canvas, Screen.Width, Screen.Height, 720f);
    }

    private void Relayout()
    {
        laidWidth = Screen.Width;
        laidHeight = Screen.Height;
        FitCanvas();
        if (document is null) return;
        float fraction = MaxScroll > 0f ? scroll / MaxScroll : 0f;
        LayDocument();
        ScrollTo(fraction * MaxScroll);
    }

    private void Show(ReaderDocument page)
    {
        document = page;
        LayDocument();
        ScrollTo(0f);
        status?.SetActive(false);
    }

    private void ShowStatus(string text)
    {
        ClearPieces();
        document = null;
        pageHeight = 0f;
        if (statusText is not null) statusText.Text = text;
        status?.SetActive(true);
        PlaceContent();
    }

    private void ClearPieces()
    {
        foreach (var piece in pieces) World.Destroy(piece);
        pieces.Clear();
        links.Clear();
        focused = -1;
        focus?.SetActive(false);
    }

    private void LayDocument()
    {
        ClearPieces();
        if (document is null || content is null) return;
        var ink = BrowserDisplayOptions.ParseColor(options.TextColor, Color.Black);
        float column = MathF.Min(ColumnWidth, ReferenceWidth - 2f * Margin);
        content.GetComponent<UIRect>()!.SizeDelta = new Vector2(column, 1f);
        var layout = ReaderLayout.Lay(document.Content, column, World.TextMeasure);
        pageHeight = layout.Height + 2f * Margin;
        foreach (var bullet in layout.Bullets)
        {
            var dot = Piece("Bullet", bullet.X - bullet.Size / 2f, bullet.Y - bullet.Size / 2f, bullet.Size, bullet.Size);
            dot.AddComponent<UIImage>(i =>
            {
                i.Color = ink;
                i.BlocksPresses = false;
            });
        }

        foreach (var p in layout.Pieces)
        {
            var obj = Piece(p.Href is null ? "Text" : "Link", p.X, p.Y, p.Width + 2f, p.Size * ReaderLayout.LineSpacing);
            bool link = p.Href is not null;
            obj.AddComponent<UIText>(t =>
            {
                t.Text = p.Text;
                t.FontSize = p.Size;
                t.Alignment = TextOrigin.MiddleLeft;
                t.Color = link ? LinkColor : ink;
                if (p.Bold)
                {
                    // The font is bold already: a second stroke a pixel to the right makes bold heavier.
                    t.ShadowColor = t.Color;
                    t.ShadowOffset = new Vector2(1f, 0f);
                }
            });
            if (!link) continue;
            var underline = World.CreateObject("Underline", obj.Transform);
            underline.AddComponent<UIRect>(r =>
            {
                r.AnchorMin = new Vector2(0f, 0f);
                r.AnchorMax = new Vector2(1f, 0f);
                r.Pivot = new Vector2(0.5f, 0f);
                r.AnchoredPosition = new Vector2(0f, p.Size * 0.12f);
                r.SizeDelta = new Vector2(-2f, 2f);
            });
            var line = underline.AddComponent<UIImage>(i =>
            {
                i.Color = LinkColor;
                i.BlocksPresses = false;
            });
            string href = p.Href!;
            obj.AddComponent<UIButton>(b =>
            {
                b.TargetImage = line;
                b.AddClickHandler(() => FollowLink(href));
            });
            float top = p.Y + Margin;
            links.Add((obj, top, top + p.Size * ReaderLayout.LineSpacing, href));
        }
    }

    private GameObject Piece(string name, float x, float y, float width, float height)
    {
        var obj = World.CreateObject(name, content!.Transform);
        obj.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(0f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = new Vector2(x, -(y + Margin));
            r.SizeDelta = new Vector2(width, height);
        });
        pieces.Add(obj);
        return obj;
    }

    /// <summary>Moves the column by the scroll and keeps only the pieces in view active.</summary>
    private void PlaceContent()
    {
        if (content is null) return;
        content.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, -BarHeight + scroll);
        if (scrollThumb is not null)
        {
            float max = MaxScroll;
            scrollThumb.SetActive(max > 0f);
            float view = ViewHeight;
            float length = MathF.Max(40f, view * view / MathF.Max(pageHeight, view));
            var thumb = scrollThumb.GetComponent<UIRect>()!;
            thumb.SizeDelta = new Vector2(8f, length);
            thumb.AnchoredPosition = new Vector2(-6f, -(BarHeight + (max > 0f ? (view - length) * scroll / max : 0f)));
        }

        float top = scroll - 100f, bottom = scroll + ViewHeight + 100f;
        foreach (var piece in pieces)
        {
            var rect = piece.GetComponent<UIRect>()!;
            float y = -rect.AnchoredPosition.Y;
            piece.SetActive(y + rect.SizeDelta.Y >= top && y <= bottom);
        }
    }

    private void ShowFocus()
    {
        if (focus is null || focused < 0 || focused >= links.Count) return;
        var target = links[focused].Obj.GetComponent<UIRect>()!;
        var rect = focus.GetComponent<UIRect>()!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = target.AnchoredPosition + new Vector2(-4f, 0f);
        rect.SizeDelta = target.SizeDelta + new Vector2(8f, 0f);
        focus.SetActive(true);
    }

    // --- Leaving --------------------------------------------------------------------------------------

    private void CancelLoad()
    {
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
        loading = null;
        loadingUrl = null;
    }

    private void Finish()
    {
        closed = true;
        if (current == this) current = null;
        closedOnFrame = World.Time.FrameCount;
        CancelLoad();
        // The press that closed the browser must not also reach a button behind it.
        hold.Release(afterGrace: true);
    }

    private void RaiseClosed()
    {
        try
        {
            Closed?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "InAppBrowser closed handler");
        }
    }
}
