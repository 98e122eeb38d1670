/*
 * Tests how a curse swaps a combatant's relics and hands them back, and how running statuses and
 * buildup survive a save. The curse tests build a scene with a chosen relic list, apply the curse,
 * then start turns until it ends, reading the give and take lines the scene logs. The save tests
 * write a live record into a level snapshot, load it and set a second combatant up from the
 * result. The last class skips the file and spawns a combatant from a record that already holds a
 * status. Reading a scene's log also empties it, so each check sees only what happened since the
 * previous read.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Tests.Save;
using S = Impetra.Game.Combat.StatusEffect.Effects;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Status;

// Relics of the shipped table: 0 and 2 are level-1 relics whose cursed forms are 100 and 102; 1004 is a level-1
// relic with no cursed form; 100 is itself a cursed relic.
public sealed class CurseTests : IDisposable
{
    /// <summary>
    /// Null until a test calls Scene(), which stores the scene here so that Dispose() can reach it.
    /// A second call in one test would overwrite the first scene without disposing it.
    /// </summary>
    private StatusScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// The relics go straight into the owner's list before any status is applied, so filling it
    /// adds no give or take lines to the log.
    /// </summary>
    private StatusScene Scene(int id, params int[] relics)
    {
        _scene = new StatusScene(id: id, withRelics: true);
        _scene.Owner.relicIds.AddRange(relics);
        return _scene;
    }

    /// <summary>
    /// Keeps the order of the lines but drops popups and duration reports. Take() empties the log,
    /// so the dropped lines cannot be checked afterwards.
    /// </summary>
    private static List<string> RelicLines(StatusScene s) => s.Take().Where(l => l.StartsWith("give") || l.StartsWith("take")).ToList();

    /// <summary>
    /// Three turn starts match the default length of a curse, which goes 3, 2, 1, 0 and ends at 0.
    /// </summary>
    private static void RunOut(StatusScene s)
    {
        for (var i = 0; i < 3; i++) s.StartTurn();
    }

    [Fact]
    public void The_player_gets_the_cursed_forms_of_its_relics_and_exactly_its_own_relics_back()
    {
        var s = Scene(Constants.PlayerID, 0, 2, 100);
        s.Apply(new CursedStatusEffectModel(), 100);
        // Each cursed form is given before the plain relic is taken. Relic 100, held from the
        // start, is already cursed and causes no line of its own.
        Assert.Equal(["give 100", "take 0", "give 102", "take 2"], RelicLines(s));
        var record = (CursedStatusEffectModel)s.Record.statusEffectControllerModel.effects[S.Cursed];
        Assert.Equal([0, 2], record.convertedRelics);
        Assert.Equal([100, 102], record.createdRelics);

        RunOut(s);

        // The record's two lists drive the return: created relics are taken first, then converted
        // ones are given back. Only one "take 100" appears although 100 was also held beforehand,
        // so the player's own copy stays.
        Assert.Equal(["take 100", "take 102", "give 0", "give 2"], RelicLines(s));
        Assert.Empty(record.convertedRelics);
        Assert.Empty(record.createdRelics);
    }

    /// <summary>
    /// Conversion goes through the relics in order and stops at the first one with no cursed form.
    /// Holding 0, 1004, 2 converts 0, stops at 1004 and leaves 2 alone; holding 1004, 0 converts
    /// nothing, so nothing comes back at the end either.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1004, 2 }, new[] { "give 100", "take 0" }, new[] { "take 100", "give 0" })]
    [InlineData(new[] { 1004, 0 }, new string[0], new string[0])]
    public void A_relic_without_a_cursed_form_stays_with_the_player_and_is_not_handed_out_again(int[] held, string[] atStart, string[] atEnd)
    {
        var s = Scene(Constants.PlayerID, held);
        s.Apply(new CursedStatusEffectModel(), 100);
        Assert.Equal(atStart, RelicLines(s));
        Assert.Contains(s.Host.Lines, l => l.Contains("Trying to convert 1004 to cursed, but none found!"));

        RunOut(s);

        // The player never gave up 1004, so getting it back would make it a duplicate.
        Assert.Equal(atEnd, RelicLines(s));
    }

    [Fact]
    public void A_restored_curse_does_not_convert_again_and_still_gives_the_relics_back()
    {
        var s = Scene(Constants.PlayerID, 100, 2);
        // Mimics a loaded curse with one turn left: relic 0 has already been swapped for 100,
        // while relic 2 is still plain and would be converted if the curse were applied afresh.
        var restored = new CursedStatusEffectModel { duration = 1, maxDuration = 3, convertedRelics = [0], createdRelics = [100] };
        s.Controller.AddStatusEffect(restored);
        // The whole log is compared, so any give or take line on restoring would fail here.
        Assert.Equal(["popup Cursed", "duration 1000 Cursed 1/3"], s.Take());
        Assert.Contains(s.Host.Lines, l => l.Contains("Cursed has already been applied, don't apply again"));

        // One turn start is enough, because it takes the duration from 1 to 0. The return relies
        // only on the lists in the restored record.
        s.StartTurn();

        Assert.Equal(["take 100", "give 0"], RelicLines(s));
    }

    [Fact]
    public void Another_combatant_loses_its_relics_that_are_not_cursed_until_the_curse_ends()
    {
        // Any id other than the player's takes this path, where relics are removed from and added
        // to the owner directly and no cursed forms are handed out.
        var s = Scene(7, 100, 0, 2);
        s.Apply(new CursedStatusEffectModel(), 100);
        Assert.Equal(["remove 0", "remove 2"], s.Owner.relicCalls);
        Assert.Equal([100], s.Owner.relicIds);

        RunOut(s);

        // Unlike the scene's log, relicCalls is not emptied by reading, so the two removals from
        // the start of the curse are still in front.
        Assert.Equal(["remove 0", "remove 2", "add 0", "add 2"], s.Owner.relicCalls);
        Assert.Empty(RelicLines(s));
    }
}

public sealed class StatusSaveTests : IDisposable
{
    private readonly SaveScratch _scratch = new();
    private readonly StatusScene _scene = new();

    public void Dispose()
    {
        _scene.Dispose();
        _scratch.Dispose();
    }

    [Fact]
    public void A_running_status_and_buildup_come_back_from_the_saved_level_snapshot_and_go_on()
    {
        var burning = new BurningStatusEffectModel();
        // Raises the damage per turn from 2 to 3 and the length from 3 to 4 turns, so the loaded
        // values differ from a default record's.
        burning.ModifyStatusEffect(new StatusEffectModifier(1, 1, 0f));
        // Copying the modified record sets its full length to 4, which is the maximum the loaded
        // record must show.
        _scene.Apply(burning.DeepCopy(), 100);
        _scene.StartTurn();
        // Applied after the turn start, so the 40 has not faded when the record is saved.
        _scene.Apply(new PoisonedStatusEffectModel(), 40);
        _scene.Record.statusResists.AddResist(S.Frozen, 0.5f);
        _scene.Take();

        var snapshot = new LevelState(LevelModel.LevelType.Enemy, 2, 3, [], []);
        snapshot.characterModels.Add(_scene.Record);
        var file = new LevelStateSaveLoad(_scratch.Environment());
        file.Save(snapshot);
        var loaded = file.Load();

        var record = Assert.Single(loaded.characterModels);
        Assert.NotSame(_scene.Record, record);
        var stored = Assert.IsType<BurningStatusEffectModel>(record.statusEffectControllerModel.effects[S.Burning]);
        Assert.Equal((3, 4, 3), (stored.duration, stored.maxDuration, stored.damagePerTurn));
        Assert.Equal("Take 3 damage each turn", stored.statusEffectDescription);
        Assert.Equal(40, record.statusEffectControllerModel.statusEffectCounts[S.Poisoned]);
        Assert.Equal(0.5f, record.statusResists.GetResist(S.Frozen));

        // Setting up a combatant from the loaded record restarts the status and reports its
        // buildup under the new id 8, without any new hit.
        var (_, restored) = _scene.MakeCombatant(8, record);

        Assert.Equal(["popup Burning", "duration 8 Burning 3/4", "count 8 Poisoned 40/100"], _scene.Take());
        // The saved resist of 0.5 raises the threshold from 100 to 150.
        Assert.Equal(150, restored.statusProcThreshold[S.Frozen]);
        Assert.Contains(_scene.Host.Lines, l => l == "Burning, 3/4");
        _scene.StartTurn(8);
        // Both parts go on from their saved values: Burning hits for 3 and drops from 3 to 2
        // turns, and Poisoned fades from 40 by 34 to 6.
        Assert.Equal(["hit 8>8 3 true", "popup Burning", "duration 8 Burning 2/4", "count 8 Poisoned 6/100"], _scene.Take());
    }

    [Fact]
    public void Every_status_record_is_stored_under_its_saved_name()
    {
        var types = SavedTypes.Game;
        // Goes over the enum itself, so a newly added kind is checked too and fails until its
        // record type is among the saved types.
        foreach (var kind in Enum.GetValues<S>())
        {
            var made = StatusEffectModel.InitializeFactories().ExecuteCreation(kind);
            Assert.True(types.Contains(made.GetType()), made.GetType().Name);
        }
        Assert.True(types.Contains(typeof(S)));
        Assert.True(types.Contains(typeof(StatusEffectControllerModel)));
        Assert.True(types.Contains(typeof(StatusEffectResists)));
        Assert.True(types.Contains(typeof(StatusEffectModifier)));

        // The kind map names the kinds and the record base in the namespace the first saves used.
        var record = new CharacterModel(3, "Wolf", 1, 5, 5, 1, 1, 0, "wolf", [], [], [], false, false);
        record.statusEffectControllerModel.effects[S.Shocked] = new ShockedStatusEffectModel();
        // The serialized bytes are read as text so that the type names inside them can be searched
        // for.
        var graph = System.Text.Encoding.UTF8.GetString(new LevelStateSaveLoad(_scratch.Environment()).SerializeToByteArray(
            new LevelState(LevelModel.LevelType.Enemy, 1, 1, [], []) { characterModels = [record] }));
        Assert.Contains("[[Assets.Scripts.StatusEffects.StatusEffect+Effects, GameAssembly", graph);
        Assert.Contains("Assets.Scripts.StatusEffects.IStatusEffectModel, GameAssembly", graph);
        Assert.Contains("ShockedStatusEffectModel", graph);
    }
}

public sealed class CombatantStatusTests : IDisposable
{
    private readonly Combat.CombatStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_combatant_set_up_from_a_record_with_a_running_status_restarts_it_and_is_afflicted()
    {
        var record = new CharacterModel(7, "Wolf", 1, 20, 20, 5, 5, 0, "wolf", [], [], [], false, false);
        // Placed straight into the record, so the status is running without any buildup having
        // been applied.
        record.statusEffectControllerModel.effects[S.Shocked] = new ShockedStatusEffectModel();
        var durations = new List<UpdateStatusCountArgs>();
        // Must subscribe before Spawn(), because the duration report is raised while the combatant
        // is being set up.
        _stage.Bus.SubscribeToEvent(EventManager.EventTypes.UpdateStatusDuration, typeof(UpdateStatusCountArgs), e => durations.Add((UpdateStatusCountArgs)e));

        var wolf = _stage.Spawn("Prefab/wolf", record, null);

        Assert.True(wolf.shocked);
        var report = Assert.Single(durations);
        Assert.Equal((wolf.CharacterID, S.Shocked, 1, 1), (report.characterID, report.effectType, report.count, report.threshold));

        // Shows that the spawned combatant also listens for new statuses: 100 reaches the
        // threshold and freezes it at once.
        _stage.Bus.TriggerEvent(EventManager.EventTypes.ApplyStatusEffect, new ApplyStatusEffectArgs(wolf.CharacterID, new FrozenStatusEffectModel(), 100));
        Assert.True(wolf.frozen);
    }
}
