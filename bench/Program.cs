namespace ZombieSiege.Bench;

/// <summary>
/// `dotnet run -c Release --project bench -- [NAME]`: runs one benchmark, or all of them, prints a
/// table per benchmark and, as the last line, one JSON object {"bench": NAME, "rows": [...]}.
/// </summary>
public static class Program
{
    // The registry: one line per benchmark.
    private static readonly (string Name, Func<BenchReport> Run)[] Benchmarks =
    {
        ("core", CoreBench.Run),
        ("weapons", WeaponsBench.Run),
        ("sound", SoundBench.Run),
        ("npc", NpcBench.Run),
        ("crowd", NpcBench.RunCrowd),
        ("bursts", NpcBench.RunBursts),
        ("burst-profile", NpcBench.RunBurstProfile),
        ("burst-rounds", NpcBench.RunBurstRounds),
        ("render", RenderBench.Run),
        ("startup", StartupBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0] is "-h" or "--help"))
        {
            Console.Error.WriteLine("usage: bench [" + string.Join("|", Benchmarks.Select(b => b.Name)) + "]");
            return 2;
        }
        var chosen = args.Length == 0 ? Benchmarks : Benchmarks.Where(b => b.Name == args[0]).ToArray();
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", Benchmarks.Select(b => b.Name))}");
            return 2;
        }

        var reports = new List<BenchReport>();
        foreach (var (name, run) in chosen)
        {
            var report = run();
            report.PrintTable(Console.Out);
            if (chosen.Length > 1) Console.WriteLine(report.ToJson());
            reports.Add(report);
        }
        Console.WriteLine(chosen.Length == 1 ? reports[0].ToJson() : BenchReport.Combined(reports).ToJson());
        return 0;
    }
}
