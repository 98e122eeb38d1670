/*
 * Guards the direction of dependencies between the game's folders. UpwardReferences does the work:
 * it compiles the sources through EventUsageScanner, resolves the names in foundation files and
 * uses FolderOf to see where each symbol was declared. One test expects an empty result for the
 * real sources; the other adds a probe file in memory and expects its upward uses to be reported.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// Foundation is what every other folder of the game builds on, so it may use nothing declared above it: no type,
/// member or extension declared in another subsystem's folder, and no namespace of another subsystem. The check
/// compiles the game's sources and resolves every name written in foundation/, so a qualified name, an alias or a
/// global using is caught as well as a using line.
/// </summary>
public sealed class FoundationLayerTests
{
    /// <summary>
    /// Compared with the first folder below the game root, case included. A new subsystem has to be
    /// added here and to the namespaces below, or references to it go unnoticed.
    /// </summary>
    private static readonly string[] Above = ["flow", "combat", "passives", "presentation", "gear", "progression", "services"];

    private static readonly string[] NamespacesAbove =
        ["Impetra.Game.Flow", "Impetra.Game.Combat", "Impetra.Game.Passives", "Impetra.Game.Presentation", "Impetra.Game.Gear",
         "Impetra.Game.Progression", "Impetra.Game.Services"];

    private static string GameRoot => Path.Combine(EventUsageScanner.RepositoryRoot(), "src", "Impetra.Game");

    // The subsystem folder a source file sits in, or null for a file outside the game's folders.
    private static string? FolderOf(string path)
    {
        // For foundation/sub/A.cs this gives foundation. A file directly in the game root has one
        // part and gives null, and so does a path outside the root, which starts with two dots.
        var relative = Path.GetRelativePath(GameRoot, path);
        if (relative.StartsWith("..", StringComparison.Ordinal)) return null;
        var parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Length > 1 ? parts[0] : null;
    }

    private static IReadOnlyList<string> UpwardReferences(params (string text, string path)[] extra)
    {
        var compilation = EventUsageScanner.Compile(extra);
        // A name that fails to bind has no symbol and would be passed over below, so errors must
        // stop the check instead of letting it succeed.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        Assert.True(errors.Count == 0, "the game's sources did not compile:\n" + string.Join("\n", errors.Take(10)));
        // Gives a stable order and merges equal reports, as when one line uses the same symbol
        // twice.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in compilation.SyntaxTrees.Where(t => FolderOf(t.FilePath) == "foundation"))
        {
            var model = compilation.GetSemanticModel(tree);
            // Visits the parts of a qualified name one by one, so both its namespace and its type
            // are examined.
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                // When binding settles on no single symbol, the first candidate stands in, so the
                // name is still checked.
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                var where = $"{Path.GetFileName(tree.FilePath)}:{name.GetLocation().GetLineSpan().StartLinePosition.Line + 1}";
                if (symbol is INamespaceSymbol ns)
                {
                    var full = ns.ToDisplayString();
                    // The added dot limits prefix matches to real child namespaces:
                    // Impetra.Game.Gear.Items would match, Impetra.Game.Gearbox would not.
                    if (NamespacesAbove.Any(n => full == n || full.StartsWith(n + ".", StringComparison.Ordinal)))
                        found.Add($"{where} names the namespace {full}");
                    continue;
                }
                // Symbols from libraries have no declaring syntax and are ignored. A partial type
                // is reported only if all its declarations lie above, so one with a part in
                // foundation may be used there.
                var declared = symbol.OriginalDefinition.DeclaringSyntaxReferences.Select(r => FolderOf(r.SyntaxTree.FilePath)).ToList();
                if (declared.Count > 0 && declared.All(f => f != null && Above.Contains(f)))
                    found.Add($"{where} uses {symbol.ToDisplayString()} of {declared[0]}/");
            }
        }
        return found.ToList();
    }

    [Fact]
    public void Foundation_uses_nothing_declared_in_the_folders_above_it()
    {
        var found = UpwardReferences();
        Assert.True(found.Count == 0, "foundation reaches above itself:\n" + string.Join("\n", found));
    }

    [Fact]
    public void An_upward_using_a_qualified_name_and_an_upward_accessor_are_each_caught()
    {
        const string upward = """
            using Impetra.Game.Combat;

            namespace Impetra.Game.Foundation;

            internal static class UpwardProbe
            {
                public static object? Card() => null as AttackActionModel;
                public static object? Level() => DatabaseController.instance?.levelDatabase;
                public static Type Mode() => typeof(Impetra.Game.Progression.GameModeModel);
            }
            """;
        // The path places the probe in foundation, which is what gets it examined; the file is
        // never written to disk.
        var found = UpwardReferences((upward, Path.Combine(GameRoot, "foundation", "UpwardProbe.cs")));

        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:1 names the namespace Impetra.Game.Combat", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:7 uses Impetra.Game.Combat.AttackActionModel", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:8 uses", StringComparison.Ordinal) && f.Contains("levelDatabase"));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:9", StringComparison.Ordinal) && f.Contains("GameModeModel"));
    }
}
