/*
 * Tests the way from a relic row to working passive effects. RelicTSVReader turns the row's groups
 * into effect records, and RelicController builds a runtime effect from each record. Most tests
 * feed the reader a row made by Row; the last loads the shipped relic table. The host captures the
 * log, where kinds that are not built yet are reported.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Foundation;

namespace Impetra.Game.Tests.Run;

/// <summary>Relic rows and runtime relics going through the passive-effect registries.</summary>
public sealed class RelicPassiveRegistryTests : IDisposable
{
    private readonly FoundationHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Groups are passed flat, three strings each: kind, parameter count and one parameter. The
    /// number of passives is thus the length divided by three, so six strings give 2, and a group
    /// of another length would make it wrong.
    /// </summary>
    private static string[] Row(params string[] groups) =>
        ["900", "0", "1", "Test Relic", "For tests", "-1", "Relics/t", "10", "N", (groups.Length / 3).ToString(System.Globalization.CultureInfo.InvariantCulture), .. groups];

    [Fact]
    public void A_relic_row_gets_the_records_of_its_groups_and_its_runtime_relic_real_effects()
    {
        var relic = new RelicTSVReader().CreateObjectFromString(Row("Heal", "1", "3", "IncreaseAttack", "1", "2"));

        Assert.Equal([PassiveEffect.Effects.Heal, PassiveEffect.Effects.IncreaseAttack], relic.passives.Select(p => p.effectType));
        Assert.Equal(3, Assert.IsType<HealPassiveEffectModel>(relic.passives[0]).healAmount);
        var controller = new RelicController(relic);
        Assert.Equal(2, controller.passives.Count);
        Assert.IsType<HealPassiveEffect>(Assert.IsType<AttachedPassiveEffect>(controller.passives[0]).Effect);
        // The copy shares the records; each runtime effect works on a copy of its own.
        Assert.Same(relic.passives[0], relic.DeepCopy().passives[0]);
        Assert.NotSame(relic.passives[0], ((AttachedPassiveEffect)controller.passives[0]).Effect.model);
    }

    /// <summary>
    /// The cases are a name that is no kind, an amount that is no number, and a count of zero that
    /// leaves the heal without its amount.
    /// </summary>
    [Theory]
    [InlineData("Healing", "1", "3")]
    [InlineData("Heal", "1", "three")]
    [InlineData("Heal", "0", "")]
    public void A_group_that_names_no_kind_or_that_its_kind_rejects_fails_the_row(string kind, string count, string parm)
    {
        // ThrowsAny also accepts exceptions derived from FormatException.
        Assert.ThrowsAny<FormatException>(() => new RelicTSVReader().CreateObjectFromString(Row(kind, count, parm)));
    }

    [Fact]
    public void A_kind_not_built_yet_is_named_in_the_log_and_the_row_keeps_its_other_groups()
    {
        var missing = PassiveKindTable.MissingKinds.FirstOrDefault();
        // FirstOrDefault gives the enum's default value on an empty set, so the kind may be used
        // only after this check.
        if (!PassiveKindTable.MissingKinds.Any()) return;
        var relic = new RelicTSVReader().CreateObjectFromString(Row(missing.ToString(), "1", "1", "Heal", "1", "2"));

        Assert.Equal([PassiveEffect.Effects.Heal], relic.passives.Select(p => p.effectType));
        // The text of the missing kind is kept although no record was made for it, so there are
        // two texts but one passive.
        Assert.Equal(2, relic.passiveTexts.Count);
        Assert.Single(_host.Lines, l => l.Contains($"Passive kind {missing} is not built yet"));
        Assert.Single(new RelicController(relic).passives);
    }

    [Fact]
    public void The_shipped_relic_table_loads_whole_and_logs_only_kinds_not_built_yet()
    {
        var relics = new RelicDatabase();
        relics.LoadDatabase(Constants.FileNames.relicTSVPath);

        Assert.DoesNotContain(_host.Log, l => l.kind == LogKind.Error);
        // Takes the word after "Passive kind " up to the next space, so it depends on the wording
        // of the log message.
        var named = _host.Lines.Where(l => l.Contains("is not built yet")).Select(l => l.Split("Passive kind ")[1].Split(' ')[0]).ToHashSet();
        // Subset takes the allowed set first: each kind named in the log must be among the missing
        // ones, but not every missing kind has to occur in the table.
        Assert.Subset(PassiveKindTable.MissingKinds.Select(k => k.ToString()).ToHashSet(), named);
        // Without this check a table that loaded no passives at all would pass.
        Assert.Contains(relics.relicDictionary.Values, r => r.passives.Count > 0);
    }
}
