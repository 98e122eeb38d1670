using System.Text.RegularExpressions;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// A reader finds a type's code by its namespace, so every game file declares the namespace of the subsystem folder
/// it sits in (Impetra.Game.Flow for flow/ and its subfolders, or a namespace below that one).
/// </summary>
public sealed partial class NamespaceFolderTests
{
    // Parts of one partial class whose other part lives in another subsystem's folder: C# keeps a partial class in
    // one namespace, and the class names are the ones the game's records and tables use.
    private static readonly Dictionary<string, string> PartialParts = new()
    {
        ["gear/GearConstants.cs"] = "gear's part of Constants (Constants.Gear), beside the gear model it describes",
        ["combat/status/StatusIcons.cs"] = "the status icons' part of Constants, beside the status effects",
        ["progression/shop/LootChestPanel.cs"] = "the chest screen's part of LootChestPanel, whose chest kinds gear declares",
        ["presentation/gear/GearFilter.cs"] = "the filter view's part of GearFilterArgs, whose record gear declares",
    };

    private static string GameRoot => Path.Combine(EventUsageScanner.RepositoryRoot(), "src", "Impetra.Game");

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>The files whose namespace is not their folder's, each with what it declares instead.</summary>
    public static IReadOnlyList<string> Misplaced(IEnumerable<(string relative, string text)> files)
    {
        var found = new List<string>();
        foreach (var (relative, text) in files)
        {
            var parts = relative.Split('/');
            if (parts.Length < 2 || PartialParts.ContainsKey(relative)) continue;
            var expected = "Impetra.Game." + char.ToUpperInvariant(parts[0][0]) + parts[0][1..];
            foreach (Match m in NamespaceLine().Matches(text))
            {
                var ns = m.Groups[1].Value;
                if (ns != expected && !ns.StartsWith(expected + ".", StringComparison.Ordinal))
                    found.Add($"{relative} declares {ns}, not {expected}");
            }
        }
        return found;
    }

    private static IEnumerable<(string, string)> GameFiles() =>
        Directory.EnumerateFiles(GameRoot, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameRoot, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(r => !r.StartsWith("obj/", StringComparison.Ordinal) && !r.StartsWith("bin/", StringComparison.Ordinal))
            .Select(r => (r, File.ReadAllText(Path.Combine(GameRoot, r))));

    [Fact]
    public void Every_game_file_declares_its_folders_namespace()
    {
        var found = Misplaced(GameFiles());
        Assert.True(found.Count == 0, "files outside their folder's namespace:\n" + string.Join("\n", found));
    }

    [Theory]
    [InlineData("flow/LevelDatabase.cs", "namespace Impetra.Game.Foundation;", true)]
    [InlineData("presentation/battle/BattleScreen.cs", "namespace Impetra.Game.Flow;", true)]
    [InlineData("progression/save/SaveLoadController.cs", "namespace Impetra.Game.Foundation.Save;", true)]
    [InlineData("presentation/gear/GearGrid.cs", "namespace Impetra.Game.Presentation.GearScreens;", false)]
    [InlineData("services/cloud/CloudSave.cs", "namespace Impetra.Game.Services\n{\n}", false)]
    [InlineData("gear/GearConstants.cs", "namespace Impetra.Game.Foundation;", false)]
    public void A_file_in_another_subsystems_namespace_is_caught(string relative, string text, bool caught) =>
        Assert.Equal(caught, Misplaced([(relative, text)]).Count == 1);
}
