using System.Text;
using AngleSharp.Dom;
using AngleSharp.Html.Dom;
using AngleSharp.Html.Parser;

namespace Skyfowl.Consent.Browser;

public enum ReaderBlockKind
{
    Heading1,
    Heading2,
    Heading3,
    Paragraph,
    ListItem,
}

/// <summary>A piece of text within a block: bold or not, and the address it links to, if any (already made absolute).</summary>
public readonly record struct ReaderRun(string Text, bool Bold, string? Href);

/// <summary>One block of the reader view; list items carry their marker ("" for a bullet, "3." when numbered) and nesting depth.</summary>
public sealed record ReaderBlock(ReaderBlockKind Kind, IReadOnlyList<ReaderRun> Runs, string? Marker = null, int Depth = 0)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>
/// A page reduced to what a reader view shows: headings, paragraphs, list items, bold and links. The HTML is
/// parsed by a full HTML5 parser with scripting off and no browsing context, so nothing in it is run and
/// nothing it names (images, styles, frames, scripts) is ever fetched; an image shows as its alternative text.
/// </summary>
public sealed class ReaderDocument
{
    /// <summary>More blocks than a policy page could need; a page past it is cut, not drawn slowly.</summary>
    public const int MaxBlocks = 2000;

    private static readonly HashSet<string> Skipped = new(StringComparer.OrdinalIgnoreCase)
    {
        "script", "style", "noscript", "template", "head", "iframe", "object", "embed", "svg", "canvas", "video", "audio",
        "form", "input", "button", "select", "textarea", "frame", "frameset", "map", "math",
    };

    private static readonly HashSet<string> Blocks = new(StringComparer.OrdinalIgnoreCase)
    {
        "p", "div", "section", "article", "main", "header", "footer", "nav", "aside", "blockquote", "address", "figure",
        "figcaption", "table", "thead", "tbody", "tfoot", "tr", "dl", "dt", "dd", "pre", "center", "details", "summary", "hr",
    };

    private readonly List<ReaderBlock> blocks = new();
    private readonly List<ReaderRun> pending = new();
    private readonly StringBuilder text = new();
    private readonly Uri? baseAddress;
    private bool pendingBold;
    private string? pendingHref;
    private ReaderBlockKind pendingKind = ReaderBlockKind.Paragraph;
    private string? pendingMarker;
    private int pendingDepth;

    private ReaderDocument(Uri? baseAddress) => this.baseAddress = baseAddress;

    public string Title { get; private set; } = "";

    public IReadOnlyList<ReaderBlock> Content => blocks;

    /// <summary>Reads <paramref name="html"/>; relative links are resolved against <paramref name="baseAddress"/> (the page's own address).</summary>
    public static ReaderDocument Parse(string html, Uri? baseAddress)
    {
        var parser = new HtmlParser(new HtmlParserOptions { IsScripting = false });
        using var document = parser.ParseDocument(html);
        var reader = new ReaderDocument(baseAddress);
        reader.Title = Collapse(document.Title ?? "").Trim();
        if (document.Body is { } body) reader.Walk(body, bold: false, href: null, depth: 0);
        reader.Flush();
        return reader;
    }

    private void Walk(INode node, bool bold, string? href, int depth)
    {
        foreach (var child in node.ChildNodes)
        {
            if (blocks.Count >= MaxBlocks) return;
            switch (child)
            {
                case IText t:
                    Append(t.Data, bold, href);
                    break;
                case IElement e:
                    Element(e, bold, href, depth);
                    break;
            }
        }
    }

    private void Element(IElement e, bool bold, string? href, int depth)
    {
        string tag = e.LocalName;
        if (Skipped.Contains(tag) || e.HasAttribute("hidden")) return;
        switch (tag)
        {
            case "h1":
            case "h2":
            case "h3":
            case "h4":
            case "h5":
            case "h6":
                Start(tag switch { "h1" => ReaderBlockKind.Heading1, "h2" => ReaderBlockKind.Heading2, _ => ReaderBlockKind.Heading3 }, null, depth);
                Walk(e, bold, href, depth);
                Flush();
                return;
            case "ul":
            case "ol":
                Flush();
                int number = 1;
                if (tag == "ol" && int.TryParse(e.GetAttribute("start"), out int start)) number = start;
                foreach (var item in e.Children)
                {
                    if (blocks.Count >= MaxBlocks) return;
                    if (item.LocalName != "li")
                    {
                        Element(item, bold, href, depth + 1);
                        continue;
                    }

                    Start(ReaderBlockKind.ListItem, tag == "ol" ? number++ + "." : "", depth + 1);
                    Walk(item, bold, href, depth + 1);
                    Flush();
                }

                return;
            case "li":
                Start(ReaderBlockKind.ListItem, "", depth + 1);
                Walk(e, bold, href, depth + 1);
                Flush();
                return;
            case "br":
                Flush();
                return;
            case "b":
            case "strong":
            case "th":
                Walk(e, true, href, depth);
                return;
            case "a":
                Walk(e, bold, Resolve(e.GetAttribute("href")) ?? href, depth);
                return;
            case "img":
                var alt = Collapse(e.GetAttribute("alt") ?? "").Trim();
                if (alt.Length > 0) Append("[" + alt + "]", bold, href);
                return;
            case "td":
                Append(" ", bold, href);
                Walk(e, bold, href, depth);
                Append(" ", bold, href);
                return;
        }

        if (Blocks.Contains(tag))
        {
            // A block inside a list item keeps the item's marker when nothing came before it.
            if (text.Length > 0 || pending.Count > 0) Flush();
            Walk(e, bold, href, depth);
            Flush();
            return;
        }

        Walk(e, bold, href, depth);
    }

    /// <summary>An absolute address for a link, or null for none, a fragment on this page or a scheme that means script.</summary>
    private string? Resolve(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return null;
        raw = raw.Trim();
        if (raw.StartsWith('#')) return raw;
        // Against the page's address first: on some systems "/path" alone would read as a file.
        Uri? uri = null;
        if (baseAddress is not null && Uri.TryCreate(baseAddress, raw, out var combined)) uri = combined;
        else if (Uri.TryCreate(raw, UriKind.Absolute, out var absolute)) uri = absolute;
        if (uri is null) return null;
        if (uri.Scheme.Equals("javascript", StringComparison.OrdinalIgnoreCase) || uri.Scheme.Equals("data", StringComparison.OrdinalIgnoreCase)) return null;
        return uri.AbsoluteUri;
    }

    private void Start(ReaderBlockKind kind, string? marker, int depth)
    {
        Flush();
        pendingKind = kind;
        pendingMarker = marker;
        pendingDepth = depth;
    }

    private void Append(string raw, bool bold, string? href)
    {
        if (raw.Length == 0) return;
        if (bold != pendingBold || href != pendingHref) CloseRun();
        pendingBold = bold;
        pendingHref = href;
        // Whitespace collapses across runs, as a browser shows it.
        foreach (char c in raw)
        {
            if (char.IsWhiteSpace(c))
            {
                if (text.Length > 0 ? text[^1] != ' ' : !EndsWithSpace()) text.Append(' ');
            }
            else
            {
                text.Append(c);
            }
        }
    }

    private bool EndsWithSpace() => pending.Count == 0 || pending[^1].Text.EndsWith(' ');

    private void CloseRun()
    {
        if (text.Length == 0) return;
        pending.Add(new ReaderRun(text.ToString(), pendingBold, pendingHref));
        text.Clear();
    }

    private void Flush()
    {
        CloseRun();
        // Leading and trailing spaces of the block go; inner ones stay with their runs.
        var runs = new List<ReaderRun>(pending.Count);
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            string t = r.Text;
            if (runs.Count == 0) t = t.TrimStart();
            if (i == pending.Count - 1) t = t.TrimEnd();
            if (t.Length > 0) runs.Add(r with { Text = t });
        }

        pending.Clear();
        if (runs.Count > 0 && blocks.Count < MaxBlocks) blocks.Add(new ReaderBlock(pendingKind, runs, pendingMarker, pendingDepth));
        pendingKind = ReaderBlockKind.Paragraph;
        pendingMarker = null;
        pendingDepth = 0;
    }

    private static string Collapse(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (char.IsWhiteSpace(c))
            {
                if (b.Length == 0 || b[^1] != ' ') b.Append(' ');
            }
            else
            {
                b.Append(c);
            }
        }

        return b.ToString();
    }
}
