using System.Globalization;
using Impetra.WindowBench;

// Window benchmarks; they need a display (tools/bench-window.sh starts a virtual one).
//   frames  [--empty N] [--settle N] [--battle N] [--seed N] [--screenshot FILE]
//   startup [--runs N] [--desktop PATH/Impetra.dll] [--compare PATH/Impetra.dll]
//   gear    [--pieces N] [--blocks N] [--scroll] [--draw-every-frame] [--screenshot FILE]
//   capture [--settle N] [--battle N] [--seed N]
// With no mode, frames and startup run.
var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
int Int(string name, int fallback)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
string? Text(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

var rc = 0;
if (mode is "frames" or "all")
    rc |= FrameBench.Run(new FrameBench.Settings(Warmup: 60, EmptyFrames: Int("--empty", 400), Settle: Int("--settle", 120),
        BattleFrames: Int("--battle", 1000), Seed: Int("--seed", 8), Screenshot: Text("--screenshot")));
if (mode is "startup" or "all")
{
    rc |= StartupBench.Run(Path.GetFullPath(Text("--desktop") ?? DefaultDesktop()), Int("--runs", 5));
    // Side by side: the same program published ahead of time (tools/bench-window.sh publishes it).
    if (Text("--compare") is { } other) rc |= StartupBench.Run(Path.GetFullPath(other), Int("--runs", 5));
}
if (mode is "gear")
    rc |= GearScreenBench.Run(new GearScreenBench.Settings(Pieces: Int("--pieces", 600), Blocks: Int("--blocks", 10),
        Scroll: args.Contains("--scroll"), Screenshot: Text("--screenshot"), DrawEveryFrame: args.Contains("--draw-every-frame")));
if (mode is "capture")
    rc |= CaptureBench.Run(new CaptureBench.Settings(Settle: Int("--settle", 120), Frames: Int("--battle", 2400), Seed: Int("--seed", 8)));
if (mode is not ("frames" or "startup" or "all" or "gear" or "capture"))
{
    Console.Error.WriteLine($"Unknown mode '{mode}': frames, startup, gear, capture or none for frames and startup.");
    rc = 2;
}
return rc;

// The Release build of the desktop program in the same checkout as this bench.
static string DefaultDesktop()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Impetra.slnx"))) dir = dir.Parent;
    var root = dir?.FullName ?? Directory.GetCurrentDirectory();
    return Path.Combine(root, "src", "Impetra.Desktop", "bin", "Release", "net10.0", "Impetra.dll");
}
