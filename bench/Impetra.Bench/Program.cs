using System.Diagnostics;
using Impetra.Bench;

// Each benchmark is a class implementing IBenchmark in its own file; name some on the command line to run only those.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No such benchmark. Available: " + string.Join(", ", all.Select(b => b.Name)));
    return 2;
}
foreach (var b in chosen)
{
    var sw = Stopwatch.StartNew();
    b.Run(new BenchReport(b.Name));
    Console.WriteLine($"  ({b.Name} took {sw.Elapsed.TotalSeconds:F1} s)");
}
return 0;
