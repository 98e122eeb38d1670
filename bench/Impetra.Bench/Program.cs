using System.Diagnostics;
using System.Reflection;
using Impetra.Bench;

// Each benchmark is a class implementing IBenchmark in its own file; name some on the command line to run only those.
// Every benchmark runs in a process of its own (this program started again with --alone NAME), so none is measured
// warm from another's JIT, caches or heap: a figure is the same whatever runs before it. Steady figures are taken of
// fully optimised code (tiered compilation off), not of whatever tier a short warm-up happened to reach.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var alone = Array.IndexOf(args, "--alone");
if (alone >= 0)
{
    var name = alone + 1 < args.Length ? args[alone + 1] : "";
    var bench = all.FirstOrDefault(b => b.Name == name);
    if (bench == null)
    {
        Console.Error.WriteLine("No such benchmark: " + name);
        return 2;
    }
    var sw = Stopwatch.StartNew();
    bench.Run(new BenchReport(bench.Name));
    Console.WriteLine($"  ({bench.Name} took {sw.Elapsed.TotalSeconds:F1} s, in a process of its own)");
    return 0;
}

var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No such benchmark. Available: " + string.Join(", ", all.Select(b => b.Name)));
    return 2;
}

// Unoptimised game code measures the debugger's build, not the game's: say which it is, and refuse it unless asked.
var unoptimised = Optimisation.Unoptimised();
Console.WriteLine(unoptimised.Count == 0
    ? "Optimised code (Release): " + string.Join(", ", Optimisation.Measured.Select(a => a.GetName().Name))
    : "UNOPTIMISED code (Debug): " + string.Join(", ", unoptimised));
if (unoptimised.Count > 0 && !args.Contains("--debug-ok"))
{
    Console.Error.WriteLine("Run it optimised: dotnet run -c Release --project bench/Impetra.Bench (or pass --debug-ok).");
    return 3;
}

var rc = 0;
foreach (var b in chosen)
{
    var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
    var entry = Assembly.GetEntryAssembly()!.Location;
    if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(entry);
    info.ArgumentList.Add("--alone");
    info.ArgumentList.Add(b.Name);
    if (!b.ColdStart) info.Environment["DOTNET_TieredCompilation"] = "0";
    Console.WriteLine(b.ColdStart
        ? $"{b.Name}: default tiered compilation, as the game starts"
        : $"{b.Name}: every method fully optimised from its first call (tiered compilation off)");
    using var child = Process.Start(info) ?? throw new InvalidOperationException("The benchmark process did not start.");
    child.WaitForExit();
    if (child.ExitCode != 0)
    {
        Console.Error.WriteLine($"  {b.Name} failed with exit code {child.ExitCode}");
        rc = 1;
    }
}
return rc;

internal static class Optimisation
{
    public static readonly Assembly[] Measured =
        [typeof(IBenchmark).Assembly, typeof(Impetra.Engine.GameHost).Assembly, typeof(Impetra.Game.GameEntry).Assembly];

    public static List<string> Unoptimised() =>
        Measured.Where(a => a.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
            .Select(a => a.GetName().Name ?? "?").ToList();
}
