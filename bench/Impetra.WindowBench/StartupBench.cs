using System.Diagnostics;
using System.Globalization;

namespace Impetra.WindowBench;

/// <summary>
/// Start-up to the main menu: the desktop program is started as a child process with --startup-time, each run on a
/// fresh data folder, and timed from just before Process.Start until it prints that the main menu's first frame was
/// presented. The child's own figure (since the process start time the system recorded) is shown beside it. The
/// loading scene holds the menu back on purpose for a fixed delay once everything it waits for is in, so the moment the
/// gate lets go (its log line, asked for with --debug-log) is timed too: start-up work up to there, and the hold and
/// the menu's build after it.
/// </summary>
public static class StartupBench
{
    private const string LinePrefix = "Main menu presented";
    private const string MarksPrefix = "Start-up marks";
    private const string GateLine = "All parts loaded, loading game.";

    public static int Run(string desktopDll, int runs)
    {
        if (!File.Exists(desktopDll))
        {
            Console.Error.WriteLine($"No desktop program at {desktopDll}; build it first (dotnet build -c Release src/Impetra.Desktop).");
            return 2;
        }
        Console.WriteLine($"Start-up to the main menu's first frame ({runs} runs, fresh data folder each, {desktopDll})");
        var parent = new List<double>();
        var child = new List<double>();
        var gates = new List<double>();
        var afterGate = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (outside, inside, gate) = Once(desktopDll);
            if (outside == null) return 1;
            parent.Add(outside.Value);
            if (inside != null) child.Add(inside.Value);
            if (gate != null)
            {
                gates.Add(gate.Value);
                afterGate.Add(outside.Value - gate.Value);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  run {i + 1}: {outside:F1} ms from Process.Start (loading gate let go at {gate?.ToString("F1", CultureInfo.InvariantCulture) ?? "?"} ms); "
                + $"child reports {inside?.ToString("F1", CultureInfo.InvariantCulture) ?? "?"} ms since its start time"));
        }
        Console.WriteLine($"  from Process.Start: {Stats.Of(parent)}");
        if (child.Count > 0) Console.WriteLine($"  child's own figure: {Stats.Of(child)}");
        if (gates.Count > 0)
        {
            Console.WriteLine($"  to the loading gate letting go: {Stats.Of(gates)}");
            Console.WriteLine($"  its fixed hold and the menu's build: {Stats.Of(afterGate)}");
        }
        return 0;
    }

    private static (double? outside, double? inside, double? gate) Once(string desktopDll)
    {
        var data = Directory.CreateTempSubdirectory("impetra-startup-");
        try
        {
            // A framework-dependent build is a .dll run by the dotnet host; a self-contained one is its own program.
            var framework = desktopDll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
            var info = new ProcessStartInfo(framework ? "dotnet" : desktopDll) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (framework) info.ArgumentList.Add(desktopDll);
            info.ArgumentList.Add("--startup-time");
            info.ArgumentList.Add("--debug-log");
            info.Environment["IMPETRA_DATA_DIR"] = data.FullName;
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info) ?? throw new InvalidOperationException("The desktop program did not start.");
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            double? outside = null, inside = null, gate = null;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (gate == null && line.Contains(GateLine, StringComparison.Ordinal)) gate = clock.Elapsed.TotalMilliseconds;
                if (line.StartsWith(MarksPrefix, StringComparison.Ordinal)) Console.WriteLine($"    {line}");
                if (!line.StartsWith(LinePrefix, StringComparison.Ordinal)) continue;
                outside = clock.Elapsed.TotalMilliseconds;
                var number = line[LinePrefix.Length..].Trim().Split(' ')[0];
                if (double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) inside = ms;
                break;
            }
            process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
            if (outside == null) Console.Error.WriteLine($"The desktop program exited ({process.ExitCode}) without reaching the main menu.");
            return (outside, inside, gate);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
