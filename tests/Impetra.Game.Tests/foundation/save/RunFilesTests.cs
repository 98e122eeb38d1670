/*
 * Round-trips the eight saved models through the save controller and checks the stored graph, the
 * values of a first start and the loadout's own rules. RunFilesTests fills a controller from
 * RunFileFixtures, saves, loads, and compares both the models and their serialized graphs, since
 * equality alone may skip fields. It also decodes a graph to check record names and event fields.
 * PlayerLoadoutTests works on single loadouts with a clock it can move, to show which changes
 * stamp them and how relic ids reach the player record.
 */
using System.Formats.Nrbf;
using System.Reflection;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

/// <summary>The run's files beside the account's: all eight models through the save controller, and the loadout's rules.</summary>
public sealed class RunFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so each one gets its own host and disposes
    /// it.
    /// </summary>
    private readonly ControllerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Each model with its handler's graph of it, read from the controller's field of that name.</summary>
    private static readonly Dictionary<string, Func<SaveLoadController, (object model, byte[] graph)>> Models = new()
    {
        ["levelProgress"] = s => (s.levelProgress, LevelProgressSaveLoad.instance.SerializeToByteArray(s.levelProgress)),
        ["levelState"] = s => (s.levelState, LevelStateSaveLoad.instance.SerializeToByteArray(s.levelState)),
        ["playerLoadout"] = s => (s.playerLoadout, PlayerLoadoutSaveLoad.instance.SerializeToByteArray(s.playerLoadout)),
        ["playerStats"] = s => (s.playerStats, PlayerStatsSaveLoad.instance.SerializeToByteArray(s.playerStats)),
        ["challengeRewardLoadout"] = s => (s.challengeRewardLoadout, ChallengeRewardLoadoutSaveLoad.instance.SerializeToByteArray(s.challengeRewardLoadout)),
        ["playerUnlockables"] = s => (s.playerUnlockables, PlayerUnlockablesSaveLoad.instance.SerializeToByteArray(s.playerUnlockables)),
        ["iapShopState"] = s => (s.iapShopState, IAPShopStateSaveLoad.instance.SerializeToByteArray(s.iapShopState)),
        ["gearCollection"] = s => (s.gearCollection, GearCollectionSaveLoad.instance.SerializeToByteArray(s.gearCollection)),
    };

    /// <summary>
    /// A row holds just the model's name, which keeps test names readable; the test looks up the
    /// delegate itself.
    /// </summary>
    public static TheoryData<string> ModelNames => new(Models.Keys);

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void Every_model_comes_back_equal_from_its_file_through_the_controller(string name)
    {
        var saves = _host.Start();
        RunFileFixtures.Fill(saves, ControllerHost.Now);
        // The graph is taken before saving, so a change that SaveFiles made to the model would
        // also show up as a difference.
        var (before, graph) = Models[name](saves);
        saves.SaveFiles();

        saves.LoadFiles();

        var (after, graphAfter) = Models[name](saves);
        // Without this, a LoadFiles that left the old object in place would pass the comparisons
        // below.
        Assert.NotSame(before, after);
        // The gear inventory compares pieces by id only and has no equality of its own: its graph stands for it.
        if (before is not GearCollection) Assert.Equal(before, after);
        // The graphs hold every stored field, so equal graphs show nothing was lost that equality does not compare.
        Assert.Equal(graph, graphAfter);
        // SaveLoad is generic, so reaching its marker takes some type argument; object serves. The
        // marker in the log would mean a file could not be read.
        Assert.DoesNotContain(_host.Foundation.Lines, l => l.Contains(SaveLoad<object>.UnreadableMarker));
    }

    [Fact]
    public void The_controller_writes_the_eight_files_and_reads_back_what_the_battle_changed()
    {
        var saves = _host.Start();
        RunFileFixtures.Fill(saves, ControllerHost.Now);
        saves.SaveFiles();

        saves.LoadFiles();

        // The names are compared in order, and files with other extensions are filtered out first.
        Assert.Equal(["challengeReward.gd", "gearCollection-beta.gd", "iapShopState.gd", "levelProgress.gd", "levelState.gd", "playerLoadout.gd",
            "playerStats.gd", "playerUnlockables.gd"], _host.FilesOnDisk().Where(f => f.EndsWith(".gd")));
        var enemy = saves.levelState.characterModels[0];
        Assert.Equal(("Elite Enemy 1005", 14, 30), (enemy.characterName, enemy.health, enemy.maximumHealth));
        Assert.Equal(AttackAction.TransitionPosition.Front, enemy.possibleAttackActions![0][1].startingPosition);
        Assert.Equal(0.3f, enemy.defenseModels[DefensiveAttackActionModifier.DefenseType.Toughness].percentModifier);
        Assert.IsType<ShockedStatusEffectModel>(enemy.statusEffectControllerModel.effects[StatusEffect.Effects.Shocked]);
        Assert.Equal(1, enemy.statusModifiers[StatusEffect.Effects.Poisoned].modifier);
        Assert.Equal("Thorn", Assert.Single(enemy.relics).relicName);
        var shared = saves.levelState.characterModels[1].possibleAttackActions!;
        // Reference identity is the point here: two equal copies would pass an ordinary comparison
        // but would mean the shared card had been split.
        Assert.Same(shared[0][0], shared[1][0]);
        var loadout = saves.playerLoadout;
        // Reset gave 0 and 14, and 27 was added through playerRelics, so this also shows that the
        // addition reached the player record before saving.
        Assert.Equal([0, 14, 27], loadout.playerModel.relicIds);
        Assert.Equal([GearModel.GearType.Boots, GearModel.GearType.Helm], loadout.droppedScrolls.Select(s => s.scrollType));
        Assert.Equal(GearModel.Rarity.Epic, Assert.Single(loadout.droppedGear).rarity);
        Assert.Equal(4, loadout.healthOverflow);
    }

    [Fact]
    public void Stored_combatants_name_their_records_as_the_format_does()
    {
        var graph = LevelStateSaveLoad.instance.SerializeToByteArray(RunFileFixtures.State());

        // The decoder lists the records without creating the game's types, so the names are seen
        // exactly as stored.
        NrbfDecoder.Decode(new MemoryStream(graph), out var records);

        var names = records.Values.Select(r => r.TypeName.FullName).ToHashSet();
        Assert.Contains("CharacterModel", names);
        Assert.Contains("AttackActionModel", names);
        Assert.Contains("ShockedStatusEffectModel", names);
        Assert.Contains("DefensiveAttackActionModifierModel", names);
        // Start and fragment are checked separately, which leaves the version details between them
        // out of the test. The stored names follow the saved records, not the C# namespaces.
        Assert.Contains(names, n => n.StartsWith("System.Collections.Generic.Dictionary`2[[Assets.Scripts.StatusEffects.StatusEffect+Effects, GameAssembly")
            && n.Contains("[Assets.Scripts.StatusEffects.IStatusEffectModel, GameAssembly"));
        Assert.Contains(names, n => n.StartsWith("System.Collections.Generic.Dictionary`2[[DefensiveAttackActionModifier+DefenseType, GameAssembly")
            && n.Contains("[DefensiveAttackActionModifierModel, GameAssembly"));
        var card = records.Values.OfType<ClassRecord>().First(r => r.TypeName.FullName == "AttackActionModel");
        // The event's backing field keeps its place as the first member, with null as its value.
        // Leaving it out would change the stored layout.
        Assert.Equal("OnValuesChanged", card.MemberNames.First());
        Assert.Null(card.GetRawValue("OnValuesChanged"));
    }

    [Fact]
    public void A_card_with_listeners_is_stored_without_them()
    {
        var state = RunFileFixtures.State();
        var card = state.characterModels[0].possibleAttackActions![0][0];
        var heard = 0;
        // The event is reached by reflection, as is its private backing field of the same name
        // further down.
        typeof(AttackActionModel).GetEvent("OnValuesChanged")!.AddEventHandler(card, new EventHandler((_, _) => heard++));
        var handler = LevelStateSaveLoad.instance;

        Assert.True(handler.DeSerializeFromByteArray(handler.SerializeToByteArray(state), out var loaded));

        var field = typeof(AttackActionModel).GetField("OnValuesChanged", BindingFlags.Instance | BindingFlags.NonPublic)!;
        // Storing must not strip the live card: its listener is still attached, while the loaded
        // card has none.
        Assert.NotNull(field.GetValue(card));
        Assert.Null(field.GetValue(loaded.characterModels[0].possibleAttackActions![0][0]));
    }

    [Fact]
    public void A_first_start_gives_the_fresh_run_models_of_their_handlers()
    {
        var saves = _host.Start();

        Assert.Equal(new LevelProgress(0, 1, 1, false, false), saves.levelProgress);
        var state = saves.levelState;
        Assert.Equal((LevelModel.LevelType.Enemy, 0, 0), (state.levelType, state.regionNumber, state.levelNumber));
        Assert.Empty(state.objectIdHealth);
        Assert.Empty(state.objectIdImpetra);
        Assert.Empty(state.characterModels);
        var loadout = saves.playerLoadout;
        Assert.Equal((10, 10, 0, 10, 10), (loadout.playerHealth, loadout.playerMaximumHealth, loadout.playerGold, loadout.playerImpetra, loadout.playerMaximumImpetra));
        Assert.Equal([0, 1], loadout.playerDeck);
        Assert.Empty(loadout.playerRelics);
        Assert.Equal(DateTime.MinValue, loadout.lastModifiedTime);
        Assert.Equal(new PlayerStats(), saves.playerStats);
        // Starting up creates the models in memory but writes no save file, and the missing files
        // are not logged.
        Assert.DoesNotContain(_host.FilesOnDisk(), f => f.EndsWith(".gd"));
        Assert.Empty(_host.Foundation.Lines);
    }

    [Fact]
    public void A_stored_loadout_without_a_player_record_gets_a_fresh_one_and_keeps_its_time()
    {
        var loadout = RunFileFixtures.Loadout();
        var stamp = new DateTime(2023, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // Imitates a stored loadout with no player record. The field is set directly, and the
        // stamp is assigned afterwards so that it is the time that gets saved.
        typeof(PlayerLoadout).GetField("_playerModel", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(loadout, null);
        loadout.lastModifiedTime = stamp;
        // Saved before the controller starts, so that its first load finds this file.
        PlayerLoadoutSaveLoad.instance.Save(loadout);

        var saves = _host.Start();

        var player = saves.playerLoadout.playerModel;
        Assert.Equal((Constants.PlayerID, "Player", "player"), (player.id, player.characterName, player.template));
        // The fresh record begins at 10 for all four figures, not at the 23 and 31 the fixture was
        // reset with.
        Assert.Equal((10, 10, 10, 10), (player.health, player.maximumHealth, player.impetra, player.maximumImpetra));
        Assert.Empty(player.relicIds);
        Assert.Empty(player.possibleAttackActionIds);
        // Filling in the record must not stamp; a new time would make this copy look newer than it
        // is. The gold of 145 shows that the rest of the file was kept.
        Assert.Equal(stamp, saves.playerLoadout.lastModifiedTime);
        Assert.Equal(145, saves.playerLoadout.playerGold);
    }
}

/// <summary>The loadout's stamps, its observed lists and its relic ids.</summary>
public sealed class PlayerLoadoutTests : IDisposable
{
    private static readonly DateTime T0 = new(2024, 6, 1, 9, 0, 0, DateTimeKind.Utc);
    private DateTime _now = T0;
    /// <summary>
    /// Collects log lines as soon as it is constructed: the debug line test reads Lines without
    /// asking for an environment.
    /// </summary>
    private readonly SaveScratch _scratch = new();

    private readonly ClockHost _clock;

    public PlayerLoadoutTests() => _clock = new ClockHost(() => _now);

    public void Dispose()
    {
        _clock.Dispose();
        _scratch.Dispose();
    }

    /// <summary>
    /// Left unstamped by its constructor, which is why it loses to any copy that has been changed.
    /// </summary>
    private static PlayerLoadout Fresh() => new(10, 10, 0, 10, 10, [0, 1], []);

    [Fact]
    public void A_fresh_loadout_loses_to_a_stamped_copy_and_a_reset_one_wins_against_an_older_copy()
    {
        var stamped = Fresh();
        stamped.playerGold = 5;
        Assert.False(Fresh().VerifyIfWeAreUpToDate(stamped));

        // Reset stamps with the moved clock, so this loadout is one minute newer than the changed
        // copy.
        _now = T0.AddMinutes(1);
        var reset = Fresh();
        reset.Reset(10, 10, 0, 10, 10, [2, 3], []);
        Assert.True(reset.VerifyIfWeAreUpToDate(stamped));
        Assert.Equal([2, 3], reset.playerDeck);
        Assert.Empty(reset.droppedGear);
    }

    /// <summary>
    /// Each row gives a label, a change and whether it should stamp. Replacing a whole list does
    /// not, while editing a list in place or setting a figure does.
    /// </summary>
    public static TheoryData<string, Action<PlayerLoadout>, bool> Changes => new()
    {
        { "set deck", l => l.playerDeck = new([4, 5]), false },
        { "add to deck", l => l.playerDeck.Add(4), true },
        { "add scroll", l => l.droppedScrolls.Add(new ScrollModel(GearModel.GearType.Amulet)), true },
        { "set gear relics", l => l.gearRelics = new([9]), false },
        { "clear gear relics", l => l.gearRelics.Clear(), true },
        { "add relic id", l => l.playerRelics.Add(3), true },
        { "set health", l => l.playerHealth = 12, true },
        { "set overflow", l => l.healthOverflow = 2, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Setting_a_list_does_not_stamp_while_changing_one_or_a_figure_does(string what, Action<PlayerLoadout> change, bool stamps)
    {
        var loadout = Fresh();
        _now = T0.AddHours(1);

        change(loadout);

        // Compares the outcome with the expectation in both directions, and the label names the
        // row on failure.
        Assert.True((loadout.lastModifiedTime == _now) == stamps, what);
    }

    [Fact]
    public void Relic_ids_live_in_the_player_record_and_every_read_is_a_new_copy()
    {
        var loadout = Fresh();
        var first = loadout.playerRelics;
        first.Add(14);

        var second = loadout.playerRelics;
        Assert.NotSame(first, second);
        Assert.Equal([14], loadout.playerModel.relicIds);
        Assert.Equal([14], second);

        // The copies pass on single changes, not their whole content. The record goes from 14 to
        // 14, 27 and then, when the older copy removes 14, to 27; had that copy overwritten the
        // record, 27 would be gone.
        second.Add(27);
        first.Remove(14);
        Assert.Equal([27], loadout.playerModel.relicIds);
    }

    [Fact]
    public void Overflow_health_is_the_player_records_and_the_stored_field_stays_zero()
    {
        var loadout = Fresh();
        loadout.healthOverflow = 6;

        Assert.Equal(6, loadout.playerModel.overflowHealth);
        // The loadout's own field remains in the class but stays at 0, so code that needs the
        // overflow must go through the property.
        Assert.Equal(0, typeof(PlayerLoadout).GetField("_healthOverflow", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(loadout));
    }

    [Fact]
    public void A_loadout_read_back_watches_each_list_once_and_fills_a_list_an_older_save_lacks()
    {
        var handler = new PlayerLoadoutSaveLoad(_scratch.Environment());
        var loadout = RunFileFixtures.Loadout();
        // A null list stands for a save that has no such field; reading the property after loading
        // must give an empty list.
        typeof(PlayerLoadout).GetField("_droppedScrolls", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(loadout, null);
        handler.Save(loadout);
        var loaded = handler.Load();
        // Drops what saving and loading logged, so the count below covers just the steps that
        // follow.
        _scratch.Lines.Clear();

        Assert.Empty(loaded.droppedScrolls);
        _ = loaded.playerDeck;
        _ = loaded.playerDeck;
        _now = T0.AddDays(1);
        loaded.playerDeck.Add(40);

        Assert.Equal(_now, loaded.lastModifiedTime);
        // One addition after two reads must log once. If each read attached another handler, the
        // same change would stamp and log twice.
        Assert.Single(_scratch.Lines, l => l.StartsWith("Player loadout last modified at"));
    }

    [Fact]
    public void The_debug_line_lists_figures_cards_and_relics()
    {
        var loadout = new PlayerLoadout(8, 10, 3, 4, 10, [0, 11], [14]);

        loadout.LogObject();

        // The line leaves out the gold of 3, and the expected text stops before the time so the
        // clock does not matter.
        Assert.Contains(_scratch.Lines, l => l.Contains("PlayerLoadout:  playerHealth: 8   playerMaxHealth: 10   playerImpetra: 4   playerMaxImpetra: 10   "
            + "playerCards:   0, 11, playerRelics:   14, lastModifiedTime: "));
    }
}
