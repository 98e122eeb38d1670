using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// The directions the game's folders must not depend in. Foundation is what every other folder builds on, so it may
/// use nothing declared above it; combat, passives and gear are the rules of play and never use presentation, which
/// answers what they say happened; a saved model is data and never shows itself, so nothing in it uses presentation.
/// The check compiles the game's sources and resolves every name written in a folder, so a qualified name, an alias,
/// a member, an extension or a global using is caught as well as a using line.
/// </summary>
public sealed class LayerDirectionTests
{
    private static readonly Dictionary<string, string> NamespaceOf = new(StringComparer.Ordinal)
    {
        ["foundation"] = "Impetra.Game.Foundation", ["flow"] = "Impetra.Game.Flow", ["combat"] = "Impetra.Game.Combat",
        ["passives"] = "Impetra.Game.Passives", ["presentation"] = "Impetra.Game.Presentation", ["gear"] = "Impetra.Game.Gear",
        ["progression"] = "Impetra.Game.Progression", ["services"] = "Impetra.Game.Services",
    };

    /// <summary>Each folder and the folders it must not use. Flow builds the scenes and may use every folder.</summary>
    public static TheoryData<string, string[]> Directions => new()
    {
        { "foundation", ["flow", "combat", "passives", "presentation", "gear", "progression", "services"] },
        { "combat", ["presentation"] },
        { "passives", ["presentation"] },
        { "gear", ["presentation"] },
    };

    private static string GameRoot => Path.Combine(EventUsageScanner.RepositoryRoot(), "src", "Impetra.Game");

    // One compilation of the game as it stands, shared by the rows; a probe compiles its own.
    private static readonly Lazy<Compilation> Game = new(() => Compiled());

    // The subsystem folder a source file sits in, or null for a file outside the game's folders.
    private static string? FolderOf(string path)
    {
        var relative = Path.GetRelativePath(GameRoot, path);
        if (relative.StartsWith("..", StringComparison.Ordinal)) return null;
        var parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Length > 1 ? parts[0] : null;
    }

    private static Compilation Compiled(params (string text, string path)[] extra)
    {
        var compilation = EventUsageScanner.Compile(extra);
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        Assert.True(errors.Count == 0, "the game's sources did not compile:\n" + string.Join("\n", errors.Take(10)));
        return compilation;
    }

    /// <summary>Every name written in <paramref name="folder"/> that is declared only in one of <paramref name="forbidden"/>
    /// or names one of their namespaces.</summary>
    private static IReadOnlyList<string> ForbiddenUses(Compilation compilation, string folder, string[] forbidden)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in compilation.SyntaxTrees.Where(t => FolderOf(t.FilePath) == folder))
            Scan(compilation.GetSemanticModel(tree), tree.GetRoot(), forbidden, "", found);
        return found.ToList();
    }

    /// <summary>Every name written in a saved model (any part of a type marked as a saved record) that is declared in
    /// presentation/ or names its namespace.</summary>
    private static IReadOnlyList<string> ModelsShowingThemselves(Compilation compilation)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var tree in compilation.SyntaxTrees.Where(t => FolderOf(t.FilePath) != null))
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var declaration in tree.GetRoot().DescendantNodes().OfType<BaseTypeDeclarationSyntax>())
            {
                if (model.GetDeclaredSymbol(declaration) is not INamedTypeSymbol type || !IsSavedRecord(type)) continue;
                var root = (SyntaxNode)declaration;
                // A type nested in a saved model is scanned with it; report it once, under the outermost model.
                if (declaration.Ancestors().OfType<BaseTypeDeclarationSyntax>()
                    .Any(a => model.GetDeclaredSymbol(a) is INamedTypeSymbol outer && IsSavedRecord(outer))) continue;
                Scan(model, root, ["presentation"], $" in saved model {type.Name}", found);
            }
        }
        return found.ToList();
    }

    private static bool IsSavedRecord(INamedTypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.Name == "SavedRecordAttribute");

    private static void Scan(SemanticModel model, SyntaxNode root, string[] forbidden, string context, SortedSet<string> found)
    {
        var namespaces = forbidden.Select(f => NamespaceOf[f]).ToArray();
        foreach (var name in root.DescendantNodesAndSelf().OfType<SimpleNameSyntax>())
        {
            var info = model.GetSymbolInfo(name);
            var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
            if (symbol == null) continue;
            var where = $"{Path.GetFileName(name.SyntaxTree.FilePath)}:{name.GetLocation().GetLineSpan().StartLinePosition.Line + 1}{context}";
            if (symbol is INamespaceSymbol ns)
            {
                var full = ns.ToDisplayString();
                if (namespaces.Any(n => full == n || full.StartsWith(n + ".", StringComparison.Ordinal)))
                    found.Add($"{where} names the namespace {full}");
                continue;
            }
            var declared = symbol.OriginalDefinition.DeclaringSyntaxReferences.Select(r => FolderOf(r.SyntaxTree.FilePath)).ToList();
            if (declared.Count > 0 && declared.All(f => f != null && forbidden.Contains(f)))
                found.Add($"{where} uses {symbol.ToDisplayString()} of {declared[0]}/");
        }
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_folder_uses_nothing_declared_in_the_folders_it_must_not(string folder, string[] forbidden)
    {
        var found = ForbiddenUses(Game.Value, folder, forbidden);
        Assert.True(found.Count == 0, $"{folder}/ uses {string.Join(", ", forbidden.Select(f => f + "/"))}:\n" + string.Join("\n", found));
    }

    [Fact]
    public void No_saved_model_uses_presentation()
    {
        var found = ModelsShowingThemselves(Game.Value);
        Assert.True(found.Count == 0, "saved models show themselves:\n" + string.Join("\n", found));
    }

    [Fact]
    public void An_upward_using_a_qualified_name_and_an_upward_accessor_are_each_caught()
    {
        const string upward = """
            using Impetra.Game.Combat;
            using Impetra.Game.Flow;

            namespace Impetra.Game.Foundation;

            internal static class UpwardProbe
            {
                public static object? Card() => null as AttackActionModel;
                public static object? Level() => DatabaseController.instance?.levelDatabase;
                public static Type Mode() => typeof(Impetra.Game.Progression.GameModeModel);
            }
            """;
        var compilation = Compiled((upward, Path.Combine(GameRoot, "foundation", "UpwardProbe.cs")));
        var found = ForbiddenUses(compilation, "foundation", ["flow", "combat", "passives", "presentation", "gear", "progression", "services"]);

        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:1 names the namespace Impetra.Game.Combat", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:8 uses Impetra.Game.Combat.AttackActionModel", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:9 uses", StringComparison.Ordinal) && f.Contains("levelDatabase"));
        Assert.Contains(found, f => f.StartsWith("UpwardProbe.cs:10", StringComparison.Ordinal) && f.Contains("GameModeModel"));
    }

    [Fact]
    public void A_combat_file_that_plays_a_sound_or_flashes_a_sprite_itself_is_caught()
    {
        const string probe = """
            using Impetra.Engine;

            namespace Impetra.Game.Combat;

            internal sealed class PresentationProbe : Component
            {
                public void Hit() => Impetra.Game.Presentation.SFXManager.Live?.PlaySFX(Foundation.SoundPlayer.SFX.Hit);
                public void Flash() => GetComponent<Impetra.Game.Presentation.FlashWhiteComponent>()?.Flash();
            }
            """;
        var compilation = Compiled((probe, Path.Combine(GameRoot, "combat", "PresentationProbe.cs")));
        var found = ForbiddenUses(compilation, "combat", ["presentation"]);

        Assert.Contains(found, f => f.StartsWith("PresentationProbe.cs:7 uses Impetra.Game.Presentation.SFXManager", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("PresentationProbe.cs:7 uses Impetra.Game.Presentation.SFXManager.Live", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("PresentationProbe.cs:8 uses Impetra.Game.Presentation.FlashWhiteComponent", StringComparison.Ordinal));
        // The sound's name is the shared vocabulary and the lookup the engine's: neither counts.
        Assert.DoesNotContain(found, f => f.Contains(" uses Impetra.Game.Foundation.", StringComparison.Ordinal) || f.Contains(" uses Impetra.Engine.", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("PresentationProbe.cs:7 names the namespace Impetra.Game.Presentation", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_model_that_shows_itself_on_a_view_is_caught()
    {
        const string probe = """
            using Impetra.Engine;
            using Impetra.Game.Foundation.Save;

            namespace Impetra.Game.Progression;

            [SavedRecord("ViewProbe")]
            internal sealed class ViewProbe
            {
                public int value;

                public void Show(GameObject view) => view.GetComponent<Impetra.Game.Presentation.LootView>()?.Show(null, null, 1f);
            }
            """;
        var compilation = Compiled((probe, Path.Combine(GameRoot, "progression", "ViewProbe.cs")));
        var found = ModelsShowingThemselves(compilation);

        Assert.Contains(found, f => f.StartsWith("ViewProbe.cs:11 in saved model ViewProbe uses Impetra.Game.Presentation.LootView", StringComparison.Ordinal));
    }
}
