using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Lays out the canvases and their UI each frame. It is the pointer router's overlay layer: a press goes
/// to the top-most button or slider under it (an image that blocks presses hides what lies beneath, and
/// so does a canvas that takes all presses), before any collider is asked; in the animation phase it plays the popups' animations on real time; in the present phase, after the render
/// system, it appends the overlay pass: every canvas in ascending sorting order, each in hierarchy order
/// (parents before children), then screen flashes on top.
/// </summary>
public sealed class UISystem : WorldSystem, IPointerLayer
{
    public const int UIOrder = RenderSystem.PresentOrder + 10;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> drawOrder = new();
    private readonly List<UIElement> elements = new();
    private readonly List<UIPopup> animating = new();
    private readonly List<ScreenFlash> flashes = new();
    private UIElement? pressed;
    private UIElement? over;
    private int laidOutFrame = -1;
    // Elements from this index on belong to the top-most canvas that takes all presses; -1 when none does.
    private int modalStart = -1;

    public override int Order => UIOrder;

    /// <summary>The drawn elements as last laid out, in drawing order.</summary>
    public IReadOnlyList<UIElement> Elements => elements;

    /// <summary>The button or slider a press began on, while the pointer is held.</summary>
    public UIElement? Pressed => pressed;

    /// <summary>The UI system, with the render system it draws into, added on first use.</summary>
    public static UISystem Ensure(World world)
    {
        world.GetOrAddSystem<RenderSystem>();
        return world.GetOrAddSystem<UISystem>();
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void AddFlash(ScreenFlash flash)
    {
        if (!flashes.Contains(flash)) flashes.Add(flash);
    }

    internal void RemoveFlash(ScreenFlash flash) => flashes.Remove(flash);

    internal void Animate(UIPopup popup)
    {
        if (!animating.Contains(popup)) animating.Add(popup);
    }

    public int PointerPriority => PointerRouter.OverlayPriority;

    protected internal override void OnAdded() => PointerRouter.Of(World).AddLayer(this);

    bool IPointerLayer.HitTest(Vector2 point)
    {
        LayoutForInput();
        over = HitTest(point, out bool blocked);
        return blocked;
    }

    void IPointerLayer.Route(in PointerRoute route)
    {
        LayoutForInput();
        var position = route.Position;
        // Only the top layer has the pointer; beneath another layer nothing of the UI is under it.
        var under = route.IsTop ? over : null;
        over = null;
        if (pressed is { IsActiveAndEnabled: false }) pressed = null;

        if (route.Pressed)
        {
            pressed = route.TakesPress && under is { AcceptsPointer: true } ? under : null;
            if (pressed is not null) Deliver(pressed, PointerEvent.Down, position, false);
        }
        else if (route.Held && pressed is not null)
        {
            Deliver(pressed, PointerEvent.Drag, position, false);
        }

        if (route.Released && pressed is not null)
        {
            var released = pressed;
            pressed = null;
            Deliver(released, PointerEvent.Up, position, under == released && released.AcceptsPointer);
        }

        var hovered = route.Held ? null : under;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.HandlesPointer) e.ShowPointerState(e == hovered, e == pressed, e == under);
        }
    }

    private void LayoutForInput()
    {
        int frame = World.Time.FrameCount;
        if (laidOutFrame == frame) return;
        laidOutFrame = frame;
        Layout();
    }

    protected internal override void OnAnimate()
    {
        float seconds = World.Time.UnscaledDeltaTime;
        for (int i = animating.Count - 1; i >= 0; i--)
        {
            if (i >= animating.Count) continue;
            var popup = animating[i];
            bool done;
            try
            {
                done = popup.Advance(seconds);
            }
            catch (Exception e)
            {
                World.ReportException(popup, nameof(UIPopup.Advance), e);
                done = true;
            }

            if (done) animating.Remove(popup);
        }
    }

    protected internal override void OnPresent()
    {
        Layout();
        var list = World.GetOrAddSystem<RenderSystem>().DrawList;
        var screen = new PixelRect(0f, 0f, World.Screen.Width, World.Screen.Height);
        list.BeginPass(new DrawPass { IsOverlay = true, Rect = screen, Ambient = Color.White, Depth = float.PositiveInfinity });
        for (int i = 0; i < elements.Count; i++)
        {
            try
            {
                elements[i].AppendItems(list);
            }
            catch (Exception e)
            {
                World.ReportException(elements[i], nameof(UIElement.AppendItems), e);
            }
        }

        for (int i = 0; i < flashes.Count; i++)
        {
            var flash = flashes[i];
            if (!flash.IsActiveAndEnabled) continue;
            var color = flash.CurrentColor;
            if (color.A <= 0f) continue;
            list.Add(new DrawItem
            {
                Kind = DrawItemKind.Rectangle,
                Position = new Vector2(screen.Width * 0.5f, screen.Height * 0.5f),
                Size = new Vector2(screen.Width, screen.Height),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = color,
                Owner = flash,
            });
        }
    }

    private enum PointerEvent
    {
        Down,
        Drag,
        Up,
    }

    private void Deliver(UIElement element, PointerEvent kind, Vector2 position, bool over)
    {
        try
        {
            switch (kind)
            {
                case PointerEvent.Down:
                    element.PointerDown(position);
                    break;
                case PointerEvent.Drag:
                    element.PointerDrag(position);
                    break;
                default:
                    element.PointerUp(over);
                    break;
            }
        }
        catch (Exception e)
        {
            World.ReportException(element, "Pointer" + kind, e);
        }
    }

    /// <summary>
    /// The element a press at this point goes to: the top-most blocking element, or the handler above it.
    /// <paramref name="blocked"/> tells whether the UI takes the point at all (a panel with no handler, or a
    /// canvas that takes all presses, eats the press).
    /// </summary>
    private UIElement? HitTest(Vector2 point, out bool blocked)
    {
        int lowest = modalStart >= 0 ? modalStart : 0;
        for (int i = elements.Count - 1; i >= lowest; i--)
        {
            var e = elements[i];
            if (!e.BlocksPointer || !e.ScreenRect.Contains(point.X, point.Y)) continue;
            blocked = true;
            return e.HandlesPointer ? e : HandlerAbove(e.GameObject);
        }

        blocked = modalStart >= 0;
        return null;
    }

    // A press on a button's own picture or label goes to the button.
    private static UIElement? HandlerAbove(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            bool isCanvas = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UIElement { HandlesPointer: true, IsActiveAndEnabled: true } handler) return handler;
                if (components[i] is Canvas) isCanvas = true;
            }

            if (isCanvas) break;
        }

        return null;
    }

    private void Layout()
    {
        elements.Clear();
        drawOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            // Stable by sorting order: equal orders keep the order the canvases were enabled in.
            int at = drawOrder.Count;
            while (at > 0 && drawOrder[at - 1].SortingOrder > canvas.SortingOrder) at--;
            drawOrder.Insert(at, canvas);
        }

        var screen = World.Screen;
        var rect = new PixelRect(0f, 0f, screen.Width, screen.Height);
        modalStart = -1;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            if (drawOrder[i].TakesAllPresses) modalStart = elements.Count;
            float scale = drawOrder[i].ScaleFor(screen.Width, screen.Height);
            Walk(drawOrder[i].GameObject, rect, new Vector2(scale), root: true);
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas { IsActiveAndEnabled: true }) return true;
            }
        }

        return false;
    }

    private void Walk(GameObject obj, PixelRect parent, Vector2 scale, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.ComponentList;
        UIRect? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIRect { IsDestroyed: false } r)
            {
                layout = r;
                break;
            }
        }

        PixelRect rect;
        Vector2 inner;
        if (root)
        {
            // The canvas itself always covers the screen.
            rect = parent;
            inner = scale;
        }
        else
        {
            var local = obj.Transform.LocalScale;
            var own = new Vector2(local.X, local.Y);
            inner = scale * own;
            rect = layout is not null ? layout.Layout(parent, scale, own) : ScaledAboutCenter(parent, own);
        }

        if (layout is not null) layout.ScreenRect = rect;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement { IsActiveAndEnabled: true } element) continue;
            element.ScreenRect = rect;
            element.LayoutScale = inner;
            elements.Add(element);
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].GameObject, rect, inner, root: false);
        }
    }

    private static PixelRect ScaledAboutCenter(PixelRect rect, Vector2 scale)
    {
        float width = rect.Width * scale.X, height = rect.Height * scale.Y;
        float cx = rect.X + rect.Width * 0.5f, cy = rect.Y + rect.Height * 0.5f;
        return UIRect.Normalised(cx - width * 0.5f, cy - height * 0.5f, width, height);
    }
}
