using System.Globalization;
using System.Text;

namespace Skyfowl.Play.Bench;

/// <summary>
/// The process's resident pages summed per mapping (the file, or the kind of anonymous memory), read
/// from /proc/self/smaps, largest first; and which code loaded each assembly, so a mapping can be
/// traced to the game code that pulled it in.
/// </summary>
internal static class Mappings
{
    public static void Write(string path)
    {
        var sums = new Dictionary<string, (long Rss, long Anonymous)>();
        string name = "?";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            if (fields[0].Contains('-') && !fields[0].EndsWith(':'))
            {
                // "start-end perms offset dev inode [path]": the path, or the anonymous kind.
                name = fields.Length >= 6 ? string.Join(' ', fields[5..]) : "[anonymous]";
                if (name.StartsWith('/')) name = name.Contains("memfd:doublemapper") ? "[JIT code: doublemapper]" : name;
                continue;
            }

            if (fields[0] is not ("Rss:" or "Anonymous:")) continue;
            long kb = long.Parse(fields[1], CultureInfo.InvariantCulture);
            var sum = sums.GetValueOrDefault(name);
            sums[name] = fields[0] == "Rss:" ? (sum.Rss + kb, sum.Anonymous) : (sum.Rss, sum.Anonymous + kb);
        }

        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{"rss kB",9} {"anon kB",9}  mapping");
        text.AppendLine(CultureInfo.InvariantCulture, $"{sums.Values.Sum(v => v.Rss),9} {sums.Values.Sum(v => v.Anonymous),9}  TOTAL");
        foreach (var (mapping, sum) in sums.OrderByDescending(p => p.Value.Rss))
        {
            if (sum.Rss > 0) text.AppendLine(CultureInfo.InvariantCulture, $"{sum.Rss,9} {sum.Anonymous,9}  {mapping}");
        }

        File.WriteAllText(path, text.ToString());
    }

    /// <summary>Prints each assembly as it loads, with the run's phase and the game's frames that asked for it.</summary>
    public static void TraceAssemblyLoads()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            var frames = new System.Diagnostics.StackTrace(1, false).GetFrames()
                .Select(System.Diagnostics.DiagnosticMethodInfo.Create)
                .Where(m => m?.DeclaringTypeName.StartsWith("Skyfowl", StringComparison.Ordinal) == true)
                .Take(6)
                .Select(m => $"{m!.DeclaringTypeName.Split('.')[^1]}.{m.Name}");
            Console.WriteLine($"  assembly {e.LoadedAssembly.GetName().Name} ({MemoryProbe.Phase}) <- {string.Join(" <- ", frames)}");
        };
    }
}
