using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Pawtrail.Bench;

/// <summary>
/// Frame-time and allocation benchmarks, run headless on BenchmarkDotNet:
/// `dotnet run -c Release --project bench/Pawtrail.Bench` runs them all; BenchmarkDotNet's own options pass
/// through after `--` (`--filter *Lakeside*`, `--job short` for a quick look). After its tables comes one line a
/// scenario: time a frame, the floor (the same world's physics steps alone), their ratio and bytes a frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Without a filter BenchmarkDotNet asks on the console which to run; the bench runs them all instead.
        string[] chooses = ["--filter", "-f", "--list", "--help", "-h", "--info", "--version", "-?"];
        if (!args.Any(a => chooses.Any(c => a == c || a.StartsWith(c + "=", StringComparison.Ordinal)))) args = [.. args, "--filter", "*"];
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance).ToList();
        if (summaries.Count == 0) return 0;
        FrameSummary.Print(summaries, Console.Out);
        var failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success));
        return failed ? 1 : 0;
    }
}

/// <summary>The bench's own summary of BenchmarkDotNet's: one line a scenario (and one a core benchmark).</summary>
internal static class FrameSummary
{
    public static void Print(IEnumerable<Summary> summaries, TextWriter o)
    {
        var reports = summaries.SelectMany(s => s.Reports).Where(r => r.Success && r.ResultStatistics is not null).ToList();
        if (reports.Count == 0) return;
        o.WriteLine();
        o.WriteLine($"{"scenario",-56} {"ms/frame",10} {"± sd",8} {"floor",8} {"ratio",6} {"bytes/frame",12}");
        foreach (var group in reports.GroupBy(r => r.BenchmarkCase.Descriptor.Type))
        {
            var title = group.Key.GetCustomAttribute<ScenarioAttribute>()?.Title ?? group.Key.Name;
            var floor = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
            foreach (var r in group.Where(r => !r.BenchmarkCase.Descriptor.Baseline))
            {
                var name = group.Count() - (floor is null ? 0 : 1) == 1 && floor is not null
                    ? title
                    : $"{title}: {r.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'')}";
                var ms = r.ResultStatistics!.Mean / 1e6;
                var sd = r.ResultStatistics.StandardDeviation / 1e6;
                var floorMs = floor?.ResultStatistics!.Mean / 1e6;
                var ratio = floorMs is > 0 ? (ms / floorMs.Value).ToString("0.00", CultureInfo.InvariantCulture) : "";
                var floorText = floorMs?.ToString("0.0000", CultureInfo.InvariantCulture) ?? "";
                o.WriteLine(FormattableString.Invariant($"{name,-56} {ms,10:0.0000} {sd,8:0.0000} {floorText,8} {ratio,6} {Bytes(r),12:0.0}"));
            }
            if (group.Key == typeof(MeadowBark)
                && group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(MeadowBark.Bark)) is { } bark
                && group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(MeadowBark.Stand)) is { } stand)
                o.WriteLine(FormattableString.Invariant($"{"  one bark, beyond the standing frames (bytes)",-56} {"",10} {"",8} {"",8} {"",6} {(Bytes(bark) - Bytes(stand)) * MeadowBark.Gap,12:0}"));
        }
    }

    private static double Bytes(BenchmarkReport r) => r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase) ?? double.NaN;
}
