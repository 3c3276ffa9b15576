namespace Skyfowl.Engine.Raylib;

/// <summary>
/// Finds a bold sans-serif TrueType font the machine already has, so text need not use the library's
/// small bitmap font. Only single-font files qualify: the loader reads .ttf and .otf, not collections.
/// </summary>
public static class SystemFontSearch
{
    /// <summary>Linux file names, best first.</summary>
    public static readonly IReadOnlyList<string> LinuxNames = ["DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf"];

    // Where distributions put them; looked at before walking the whole tree.
    private static readonly string[] LinuxFolders =
    [
        "truetype/dejavu", "truetype/noto", "truetype/liberation", "truetype/liberation2", "truetype/freefont",
        "dejavu", "dejavu-sans-fonts", "noto", "google-noto", "liberation", "liberation-sans", "gnu-free", "TTF",
    ];

    private static readonly string[] MacFiles =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Helvetica Bold.ttf",
        "/Library/Fonts/Helvetica Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    ];

    private static readonly string[] WindowsNames = ["arialbd.ttf", "segoeuib.ttf"];

    /// <summary>Every usable font file on this machine, best first; empty when there is none.</summary>
    public static List<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string windows = Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows";
            var found = new List<string>();
            foreach (var name in WindowsNames)
            {
                string path = Path.Combine(windows, "Fonts", name);
                if (File.Exists(path)) found.Add(path);
            }

            return found;
        }

        if (OperatingSystem.IsMacOS())
        {
            var found = new List<string>();
            foreach (var path in MacFiles)
            {
                if (File.Exists(path)) found.Add(path);
            }

            return found;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return FindUnder(["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts")], LinuxNames);
    }

    /// <summary>
    /// Files with one of <paramref name="names"/> under the roots, in the order of the names (then of the
    /// roots). The usual folders are tried first; only if they hold none is every folder searched.
    /// </summary>
    public static List<string> FindUnder(IReadOnlyList<string> roots, IReadOnlyList<string> names)
    {
        var found = new List<string>();
        foreach (var name in names)
        {
            foreach (var root in roots)
            {
                foreach (var folder in LinuxFolders)
                {
                    string path = Path.Combine(root, folder, name);
                    if (File.Exists(path) && !found.Contains(path)) found.Add(path);
                }
            }
        }

        if (found.Count > 0) return found;

        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        var byName = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            foreach (var path in Directory.EnumerateFiles(root, "*.ttf", options))
            {
                string file = Path.GetFileName(path);
                if (!byName.TryGetValue(file, out var paths)) byName[file] = paths = new List<string>();
                paths.Add(path);
            }
        }

        foreach (var name in names)
        {
            if (!byName.TryGetValue(name, out var paths)) continue;
            // The walk's order depends on the file system; the result should not.
            paths.Sort(StringComparer.Ordinal);
            found.AddRange(paths);
        }

        return found;
    }
}
