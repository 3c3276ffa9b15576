namespace Skyfowl.Content;

/// <summary>
/// Packs rectangles onto pages with a skyline: each page keeps the height of its top edge per span,
/// and a rectangle goes where it leaves that edge lowest. Tallest first packs tight for sprite sets.
/// Every rectangle gets <see cref="Padding"/> pixels free on each side for edge extrusion.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<Skyline> pages = [];

    public AtlasPacker(int pageWidth = 2048, int pageHeight = 2048, int padding = 2)
    {
        if (pageWidth <= 0 || pageHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pageWidth), "Pages need a positive size.");
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        Padding = padding;
    }

    public int PageWidth { get; }

    public int PageHeight { get; }

    public int Padding { get; }

    public int PageCount => pages.Count;

    /// <summary>The part of a page in use (padding included), so pages can be cut down to it.</summary>
    public (int Width, int Height) UsedSize(int page) => (pages[page].UsedWidth, pages[page].UsedHeight);

    /// <summary>Places every size (width, height without padding); the result is in the same order as the input.</summary>
    public AtlasPlacement[] Pack(IReadOnlyList<(int Width, int Height)> sizes)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c == 0) c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var result = new AtlasPlacement[sizes.Count];
        foreach (int index in order)
        {
            int w = sizes[index].Width + 2 * Padding, h = sizes[index].Height + 2 * Padding;
            if (sizes[index].Width <= 0 || sizes[index].Height <= 0) throw new ArgumentException($"Rectangle {index} has no area.", nameof(sizes));
            if (w > PageWidth || h > PageHeight) throw new ArgumentException($"Rectangle {index} ({sizes[index].Width}x{sizes[index].Height}) does not fit a {PageWidth}x{PageHeight} page.", nameof(sizes));
            int page = -1, x = 0, y = 0;
            for (int p = 0; p < pages.Count && page < 0; p++)
            {
                if (pages[p].TryFind(w, h, out x, out y)) page = p;
            }

            if (page < 0)
            {
                pages.Add(new Skyline(PageWidth, PageHeight));
                page = pages.Count - 1;
                pages[page].TryFind(w, h, out x, out y);
            }

            pages[page].Place(x, y, w, h);
            result[index] = new AtlasPlacement(page, x + Padding, y + Padding);
        }

        return result;
    }

    private sealed class Skyline
    {
        private readonly List<(int X, int Y, int Width)> nodes;
        private readonly int width, height;

        public Skyline(int width, int height)
        {
            this.width = width;
            this.height = height;
            nodes = [(0, 0, width)];
        }

        public int UsedWidth { get; private set; }

        public int UsedHeight { get; private set; }

        public bool TryFind(int w, int h, out int bestX, out int bestY)
        {
            bestX = bestY = 0;
            int bestTop = int.MaxValue;
            for (int i = 0; i < nodes.Count; i++)
            {
                int x = nodes[i].X;
                if (x + w > width) break;
                int y = 0, left = w;
                for (int j = i; left > 0; j++)
                {
                    y = Math.Max(y, nodes[j].Y);
                    left -= nodes[j].Width;
                }

                if (y + h > height || y + h >= bestTop) continue;
                bestTop = y + h;
                bestX = x;
                bestY = y;
            }

            return bestTop != int.MaxValue;
        }

        public void Place(int x, int y, int w, int h)
        {
            int i = 0;
            while (nodes[i].X + nodes[i].Width <= x) i++;
            // Split the node the rectangle starts in, then cut the spans it covers.
            var first = nodes[i];
            if (first.X < x)
            {
                nodes[i] = (first.X, first.Y, x - first.X);
                nodes.Insert(++i, (x, first.Y, first.X + first.Width - x));
            }

            nodes.Insert(i, (x, y + h, w));
            int end = x + w;
            int k = i + 1;
            while (k < nodes.Count && nodes[k].X < end)
            {
                var n = nodes[k];
                int over = end - n.X;
                if (over >= n.Width)
                {
                    nodes.RemoveAt(k);
                    continue;
                }

                nodes[k] = (end, n.Y, n.Width - over);
                break;
            }

            for (int m = nodes.Count - 1; m > 0; m--)
            {
                if (nodes[m].Y != nodes[m - 1].Y) continue;
                nodes[m - 1] = (nodes[m - 1].X, nodes[m - 1].Y, nodes[m - 1].Width + nodes[m].Width);
                nodes.RemoveAt(m);
            }

            UsedWidth = Math.Max(UsedWidth, end);
            UsedHeight = Math.Max(UsedHeight, y + h);
        }
    }
}
