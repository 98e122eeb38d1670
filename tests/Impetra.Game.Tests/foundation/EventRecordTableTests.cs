/*
 * Checks the table that assigns bus events their record classes, and the numbers of the events
 * themselves. The first tests examine EventRecordTypes and the enum directly; the last two run
 * EventUsageScanner, once over the game's own sources and once with a fixture added whose mistakes
 * are known. The fixture run shows that the scanner does report mismatches, without which an empty
 * result for the game would say little.
 */
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Foundation;

public sealed class EventRecordTableTests
{
    [Fact]
    public void Every_event_has_a_record_type_unless_it_is_kept_only_for_its_number()
    {
        // An enum member without a table entry has to be listed in Unused, and the second
        // assertion demands the reverse, so no event can be both mapped and unused. A new event
        // fails here until it is put in one of the two.
        var missing = Enum.GetValues<E>().Where(e => EventRecordTypes.Of(e) == null && !EventRecordTypes.Unused.Contains(e));
        Assert.Empty(missing);
        Assert.All(EventRecordTypes.Unused, e => Assert.Null(EventRecordTypes.Of(e)));
    }

    [Fact]
    public void Every_record_type_is_an_exact_class_the_bus_can_match()
    {
        Assert.All(EventRecordTypes.All, pair =>
        {
            Assert.True(typeof(IGameEvent).IsAssignableFrom(pair.Value), $"{pair.Key}: {pair.Value} is no record");
            Assert.True(pair.Value.IsSealed, $"{pair.Key}: {pair.Value} can be derived from, and a derived record would be refused");
        });
    }

    /// <summary>
    /// Scene settings refer to events by number, so inserting or removing an enum member in the
    /// middle could silently point them at other events. The samples lie at both ends and around
    /// the gaps at 163 and 242.
    /// </summary>
    [Theory]
    [InlineData(E.PopupText, 0)]
    [InlineData(E.TurnChange, 11)]
    [InlineData(E.GemDoublerUsed, 162)]
    [InlineData(E.PlayerHitResolved, 164)]
    [InlineData(E.HidePromptTooltip, 241)]
    [InlineData(E.AdShown, 243)]
    [InlineData(E.UpdateGemsDisplay, 248)]
    public void Event_numbers_stay_where_scene_settings_expect_them(E eventType, int number) => Assert.Equal(number, (int)eventType);

    [Fact]
    public void The_retired_numbers_carry_no_event()
    {
        // The numbers 0 to 248 make 249 values, and leaving out 163 and 242 gives 247. Adding an
        // event means raising the count and the range here.
        var values = Enum.GetValues<E>().Select(e => (int)e).ToHashSet();
        Assert.Equal(247, values.Count);
        Assert.DoesNotContain(163, values);
        Assert.DoesNotContain(242, values);
        Assert.Equal(Enumerable.Range(0, 249).Except([163, 242]), values.Order());
    }

    [Fact]
    public void Every_subscription_and_publication_in_the_game_uses_the_record_its_event_carries()
    {
        var result = EventUsageScanner.Scan();

        // Comes first because calls in code that does not compile may resolve to no symbol and be
        // skipped, which would leave Findings empty for the wrong reason.
        Assert.Empty(result.CompileErrors);
        Assert.Empty(result.Findings.Select(f => $"{f.Where}: {f.Problem}"));
    }

    /// <summary>
    /// Mixes right and wrong calls: direct and null-conditional ones, tuples, a record held in a
    /// variable and a typed Listen. The right ones, and the call whose event comes from the
    /// parameter configured, must yield no finding.
    /// </summary>
    private const string Fixture = """
        using Impetra.Game.Foundation;
        using E = Impetra.Game.Foundation.EventManager.EventTypes;

        namespace Fixture;

        public sealed class Usage
        {
            private void On(IGameEvent e) { }

            public void Run(EventManager bus, IGameEvent anyRecord, E configured)
            {
                bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<int>), On);
                bus.SubscribeToEvent(E.TurnComplete, typeof(SendObjectEventArgs<float>), On);
                EventManager.instance?.TriggerEvent(E.TurnComplete, new SendObjectEventArgs<int>(1));
                EventManager.instance?.TriggerEvent(E.GameOver, new SendObjectEventArgs<int>(1));
                bus.TriggerEvent(E.ModifyShieldOfID, new SendObjectEventArgs<(int, int)>((1000, 5)));
                bus.TriggerEvent(E.ModifyShieldOfID, new SendObjectEventArgs<(int, float)>((1000, 5f)));
                var record = new RequestAllIDArgs(_ => { });
                bus.TriggerEvent(E.RequestAllIDs, record);
                bus.TriggerEvent(E.PlayerHit, anyRecord);
                bus.TriggerEvent(E.SubmitID, new NoEventArgs());
                bus.TriggerEvent(configured, new NoEventArgs());
            }
        }

        public sealed class Lesson : Impetra.Game.Flow.TutorialTurn
        {
            public Lesson() : base(null!) => Listen<SendObjectEventArgs<float>>(E.NotifyDeath, _ => { });

            public override void DoTurn() { }
        }
        """;

    [Fact]
    public void The_scan_finds_each_kind_of_wrong_record()
    {
        var result = EventUsageScanner.Scan(Fixture);

        Assert.Empty(result.CompileErrors);
        // Drops findings from the game's own sources and keeps those of Fixture0.cs, the name Scan
        // gives its first extra source. They arrive in source order, and line numbers are left out
        // of the comparison.
        var problems = result.Findings.Where(f => f.Where.StartsWith("Fixture0.cs")).Select(f => f.Problem).ToList();
        Assert.Equal(
        [
            "TurnComplete carries SendObjectEventArgs<Int32>, but is subscribed with SendObjectEventArgs<Single>",
            "GameOver carries SendObjectEventArgs<Boolean>, but is published with SendObjectEventArgs<Int32>",
            "ModifyShieldOfID carries SendObjectEventArgs<ValueTuple<Int32, Int32>>, but is published with SendObjectEventArgs<ValueTuple<Int32, Single>>",
            "PlayerHit: the record is published as Impetra.Game.Foundation.IGameEvent, which does not show its exact class",
            "SubmitID carries no record, yet it is published",
            "NotifyDeath carries SendObjectEventArgs<Int32>, but is subscribed with SendObjectEventArgs<Single>",
        ], problems);
    }
}
