using Impetra.ContentGen;
using Impetra.Game.Presentation.Art;

// Generates the game's pictures, clips, sounds and music into the asset folder, from the content tables.
// Usage: dotnet run --project tools/ContentGen [-- --assets DIR] [--tables DIR]
// The output is the same for the same tables: every random choice has a fixed seed.

string? assets = null, tables = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
    else if (args[i] == "--tables" && i + 1 < args.Length) tables = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown option '{args[i]}'. Options: --assets DIR, --tables DIR");
        return 2;
    }
}
if (assets == null)
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Impetra.slnx"))) dir = dir.Parent;
    if (dir == null)
    {
        Console.Error.WriteLine("Run from inside the repository or pass --assets.");
        return 2;
    }
    assets = Path.Combine(dir.FullName, "src", "Impetra.Game", "assets");
}
tables ??= Path.Combine(assets, "tables");

var content = ContentTables.ReadFolder(tables);
var plan = ContentPlan.Build(content);
Console.WriteLine($"Tables read from {tables}: {(content.TablesRead.Count > 0 ? string.Join(", ", content.TablesRead) : "none")}");
foreach (var p in plan.Problems) Console.WriteLine("problem: " + p);

// The generated folders are wholly ours: clear them so renamed content leaves nothing stale behind.
foreach (var folder in new[] { "Sprites", "Audio" })
{
    var path = Path.Combine(assets, folder);
    if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
}

var output = new Output(assets);
foreach (var t in plan.Templates) Characters.Write(output, t);
Icons.WriteAll(output, plan);
Relics.WriteAll(output, tables);
Gear.WriteAll(output, tables);
Chests.WriteAll(output, tables);
Unlocks.WriteAll(output, tables);
Environments.WriteAll(output, tables);
foreach (var bg in plan.Backgrounds) Scenery.Background(output, bg);
Scenery.Effects(output);
Audio.WriteSounds(output);
Audio.WriteMusic(output);
Console.WriteLine($"{plan.Templates.Count} templates, {plan.Cards.Count} cards, {plan.Backgrounds.Count} backgrounds; {output.Files} files, {output.Bytes / 1024} KiB");
return 0;
