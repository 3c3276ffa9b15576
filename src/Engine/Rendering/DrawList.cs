using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// What to draw this frame: passes in drawing order (each camera by ascending depth, then the UI
/// overlay), each with its items in drawing order. Rebuilt in every frame's present phase into the same
/// buffers; the backend reads it after the frame and must not keep the spans.
/// </summary>
public sealed class DrawList
{
    private DrawPass[] passes = new DrawPass[4];
    private DrawItem[] items = new DrawItem[256];
    private Vector2[] points = new Vector2[256];
    private int passCount;
    private int itemCount;
    private int pointCount;

    /// <summary>The frame that built the list; 0 before the first.</summary>
    public int FrameCount { get; internal set; }

    public int PassCount => passCount;

    public int ItemCount => itemCount;

    public ReadOnlySpan<DrawPass> Passes => passes.AsSpan(0, passCount);

    /// <summary>Every item of every pass, in drawing order.</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, itemCount);

    public ReadOnlySpan<DrawItem> ItemsOf(int passIndex)
    {
        if ((uint)passIndex >= (uint)passCount) throw new ArgumentOutOfRangeException(nameof(passIndex));
        ref readonly var pass = ref passes[passIndex];
        return items.AsSpan(pass.FirstItem, pass.ItemCount);
    }

    /// <summary>The points of a line or polygon item, in screen pixels.</summary>
    public ReadOnlySpan<Vector2> PointsOf(in DrawItem item) => points.AsSpan(item.PointStart, item.PointCount);

    internal void Clear()
    {
        // Dropping references lets destroyed renderers and their sprites go.
        Array.Clear(items, 0, itemCount);
        Array.Clear(passes, 0, passCount);
        passCount = 0;
        itemCount = 0;
        pointCount = 0;
    }

    /// <summary>Opens a pass; items added from now on belong to it.</summary>
    internal void BeginPass(in DrawPass pass)
    {
        if (passCount == passes.Length) Array.Resize(ref passes, passes.Length * 2);
        passes[passCount] = pass;
        passes[passCount].FirstItem = itemCount;
        passes[passCount].ItemCount = 0;
        passCount++;
    }

    internal void Add(in DrawItem item)
    {
        if (passCount == 0) throw new InvalidOperationException("No pass is open.");
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = item;
        passes[passCount - 1].ItemCount++;
    }

    /// <summary>Room for <paramref name="count"/> points; the span is valid until the next reservation.</summary>
    internal Span<Vector2> ReservePoints(int count, out int start)
    {
        if (pointCount + count > points.Length)
        {
            Array.Resize(ref points, Math.Max(points.Length * 2, pointCount + count));
        }

        start = pointCount;
        pointCount += count;
        return points.AsSpan(start, count);
    }
}
