using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// Runs started with gear equipped: the loadout is made through the save controller at the main menu and saved, the
/// game is closed, and a new start of the game reads it from its file and plays the battle scene with it.
/// </summary>
public sealed class GearRunTests
{
    private readonly List<float> _rarityAtTableBuild = [];

    private sealed class NoLoot : ILevelLootTable
    {
        public IReadOnlyList<ILevelLoot> RollLootTable(GearLootTable.DropType dropType, int rolls, int maxTier) => [];
    }

    private static GearAttribute Rolled(int row, float value)
    {
        var attribute = DatabaseController.instance!.gearAttributeDatabase.GetAttributeById(row)!;
        attribute.attributeModel!.SetValue(value);
        return attribute;
    }

    private static GearModel Piece(int set, GearModel.GearType slot, params GearAttribute[] attributes) =>
        Piece(set, slot, AttackActionTypes.Weapon.Sword, -1, attributes);

    private static GearModel Piece(int set, GearModel.GearType slot, AttackActionTypes.Weapon weapon, int main, params GearAttribute[] attributes)
    {
        var piece = new GearModel(set, [.. attributes], slot, GearModel.Rarity.Rare, weapon, main, 1);
        piece.SetAttributeOwners();
        return piece;
    }

    /// <summary>Equips the pieces through the save controller, saves, closes the game, and opens a new run on the saved files.</summary>
    private BattleSceneGame StartWith(int seed, Func<GearModel[]> pieces)
    {
        string dataPath;
        using (var first = new BattleSceneGame(seed))
        {
            dataPath = first.Game.App.DataPath;
            first.Game.Scenes.Load(Scenes.LoadingScene);
            Assert.True(first.Headless.RunUntil(() => first.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
            var gear = first.Saves.gearCollection;
            foreach (var piece in pieces())
            {
                gear.AddGear(piece);
                gear.EquipGear(piece);
            }
            first.Saves.SaveFiles();
            first.Quit();
        }
        var game = new BattleSceneGame(seed, dataPath) { Features = [PlayerUnlockables.FeatureUnlocks.Gear] };
        // The game has no gear loot tables yet; a stand-in notes the rarity bonus each level's table is built with.
        game.Game.Services.Replace(new RunLoot(_ =>
        {
            _rarityAtTableBuild.Add(Constants.Gear.magicFind);
            return new NoLoot();
        }));
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 900), game.Describe());
        return game;
    }

    private static int DefendedHit(CharacterController player, DefensiveAttackActionModifier.DefenseType type, IAttackAction attack) =>
        player.defensiveMods.FirstOrDefault(d => d.defenseType == type) is { } defence ? defence.ModifyAttack(attack, 10) : 10;

    [Fact]
    public void Worn_gear_raises_health_once_per_run_and_damage_defence_weapon_status_gold_and_rarity_at_every_level()
    {
        using var game = StartWith(5, () =>
        [
            Piece(1, GearModel.GearType.Armor, Rolled(2, 5), Rolled(18, 0.25f)),
            // The main attribute at level 2 (0.09) and a rolled one of the same row (0.2) sum to one health bonus.
            LevelTwo(Piece(3, GearModel.GearType.Helm, AttackActionTypes.Weapon.Sword, 1, Rolled(1, 0.2f))),
            Piece(5, GearModel.GearType.Weapon, AttackActionTypes.Weapon.Dagger, -1, Rolled(4, 2), Rolled(22, 2)),
            Piece(7, GearModel.GearType.Amulet, Rolled(14, 0.25f), Rolled(15, 0.05f)),
        ]);
        var statuses = new List<ApplyStatusEffectArgs>();
        EventManager.instance!.SubscribeToEvent(E.ApplyStatusEffect, typeof(ApplyStatusEffectArgs), e => statuses.Add((ApplyStatusEffectArgs)e));

        // Health: flat 5 first, then 29% of 15: the run starts at full, raised health.
        var player = game.Player!;
        Assert.Equal((19, 19), (player.health, player.maxHealth));
        AssertLevelBonuses(game, player);

        Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen + "; " + game.Describe());
        Assert.True(game.Outcomes[^1]);
        Assert.Contains(statuses, s => s.effectModel.statusType == StatusEffect.Effects.Bleeding && s.targetID != Constants.PlayerID && s.count >= 1);

        // The next level: the once-per-run health is not raised again; the per-level bonuses come again, once.
        var loads = game.SceneLoads;
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 1200));
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 900), game.Describe());
        Assert.Equal(19, game.Player!.maxHealth);
        AssertLevelBonuses(game, game.Player!);
        Assert.Equal([0.05f, 0.05f], _rarityAtTableBuild);
        Assert.Empty(game.Faults);
    }

    private static GearModel LevelTwo(GearModel piece)
    {
        piece.level = 2;
        return piece;
    }

    private static void AssertLevelBonuses(BattleSceneGame game, CharacterController player)
    {
        var cards = DatabaseController.instance!.attackActionDatabase;
        var hand = game.Hand!.attackCards.Where(c => c.model.weaponType == AttackActionTypes.Weapon.Dagger).ToList();
        Assert.NotEmpty(hand);
        foreach (var card in hand)
        {
            var printed = cards.GetAttackActionModel(card.model.id)!.damageList;
            Assert.Equal(card.model.blunt ? printed : printed.Select(d => d + 2).ToList(), card.model.damageList);
            Assert.Contains(card.model.attackActionEffects, e => e is ApplyStatusAttackActionEffect { count: 2 });
        }
        var attack = new AttackAction(cards.GetAttackActionModel(hand[0].model.id)!);
        Assert.Equal(8, DefendedHit(player, DefensiveAttackActionModifier.DefenseType.Defense, attack));
        Assert.Equal(10, game.Find<CoinController>()!.GoldPerEnemy);
        Assert.Equal(0.05f, Constants.Gear.magicFind);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 11)]
    [InlineData(3, 11)]
    [InlineData(4, 12)]
    public void A_minor_set_adds_its_bonus_once_for_every_two_pieces_worn(int pieces, int maxHealth)
    {
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Boots };
        using var game = StartWith(2, () => [.. slots.Take(pieces).Select(s => Piece(1, s))]);
        Assert.Equal((maxHealth, maxHealth), (game.Player!.health, game.Player!.maxHealth));
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(3, 10)]
    [InlineData(4, 9)]
    public void A_major_set_needs_four_pieces_and_its_defence_joins_the_worn_defence_row(int pieces, int hit)
    {
        var slots = new[] { GearModel.GearType.Helm, GearModel.GearType.Armor, GearModel.GearType.Gloves, GearModel.GearType.Boots };
        using var game = StartWith(2, () => [.. slots.Take(pieces).Select(s => Piece(2, s))]);
        var card = game.Hand!.attackCards.First(c => !c.model.blunt);
        var attack = new AttackAction(DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(card.model.id)!);
        Assert.Equal(hit, DefendedHit(game.Player!, DefensiveAttackActionModifier.DefenseType.Defense, attack));
        Assert.Empty(game.Faults);
    }
}

/// <summary>
/// A whole run with gear unlocked: what the enemies dropped is in the saved inventory at the end and listed on the
/// game-over screen, where a tap on a piece opens its detail.
/// </summary>
public sealed class GearDropRunTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(8)]
    public void A_run_ends_with_the_gear_and_scrolls_it_dropped_in_the_inventory_and_on_the_game_over_screen(int seed)
    {
        using var game = new BattleSceneGame(seed) { Features = [PlayerUnlockables.FeatureUnlocks.Gear], StayOnGameOver = true };
        game.OpenBattle();
        var before = game.Saves.gearCollection.gearList.Count;

        Assert.NotNull(WholeRun.Play(output, game, acceptRevive: true));
        var loadout = game.Saves.playerLoadout;
        var dropped = loadout.droppedGear.ToList();
        var scrolls = loadout.droppedScrolls.GroupBy(s => s.scrollType).ToList();
        output.WriteLine($"dropped {dropped.Count} pieces and {loadout.droppedScrolls.Count} scrolls");
        Assert.NotEmpty(dropped);
        Assert.NotEmpty(scrolls);
        // In the inventory and in its file, with the scroll counts raised per slot.
        var saved = global::Impetra.Game.Progression.GearCollectionSaveLoad.instance.Load();
        Assert.Equal(before + dropped.Count, saved.gearList.Count);
        Assert.All(dropped, p => Assert.Contains(saved.gearList, s => s.id == p.id));
        Assert.All(scrolls, g => Assert.Equal(g.Count(), saved.gearScrollCounts[g.Key]));
        // The panel listed the pieces by name, then each slot's scrolls with their count.
        Assert.True(game.GameOverLoot.shown);
        Assert.Equal([.. dropped.Select(p => p.gearName), .. scrolls.Select(g => "x" + g.Count())], game.GameOverLoot.captions);

        // A tap on the first piece opens its detail over the end screens; nothing is worn at a run's end, so it
        // offers no equip; its X closes it and leaves the game-over screen up.
        var firstButton = game.UIRect("LootList").Children.First(c => c.GameObject.ActiveSelf);
        game.Headless.TapNow(BattleSceneGame.Centre((Impetra.Engine.UI.RectTransform)firstButton));
        game.Headless.RunFrames(2);
        Assert.True(game.Shown("GearDetail"));
        Assert.Equal(dropped[0].gearName, game.UIRect("DetailName").GameObject.GetComponent<Impetra.Engine.UI.Label>()!.Text);
        Assert.False(game.Shown("EquipButton"));
        game.Headless.TapNow(BattleSceneGame.Centre(game.UIRect("CloseGearDetail")));
        game.Headless.RunFrames(2);
        Assert.False(game.Shown("GearDetail"));
        Assert.True(game.Shown("GameOverScreen"));
        // Escape closes it as its X does, and leaves the game-over screen as it is.
        game.Headless.TapNow(BattleSceneGame.Centre((Impetra.Engine.UI.RectTransform)firstButton));
        game.Headless.RunFrames(2);
        Assert.True(game.Shown("GearDetail"));
        game.Headless.PressKey(Impetra.Engine.Key.Escape);
        game.Headless.RunFrames(2);
        Assert.False(game.Shown("GearDetail"));
        Assert.True(game.Shown("GameOverScreen"));
    }
}

/// <summary>The loot panel of a run lost before gear is unlocked: it says nothing was found and lies under the game-over card.</summary>
public sealed class EmptyLootPanelTests
{
    [Fact]
    public void A_lost_run_that_found_nothing_says_so_under_the_game_over_card()
    {
        using var game = new BattleSceneGame(8) { Guards = false, StayOnGameOver = true };
        game.OpenBattle();
        Assert.True(game.PlayRun(revive: false, maxFramesPerLevel: 30 * 60 * 10) == BattleSceneGame.RunEnd.Lost, game.Frozen + " " + game.Describe());
        game.Headless.RunSeconds(1f);

        Assert.Empty(game.Saves.playerLoadout.droppedGear);
        var loot = game.UIRect("GameOverLootPanel");
        var heading = Impetra.Engine.UI.UIInspector.Find(loot, "LootHeading")!.GameObject.GetComponentInChildren<Impetra.Engine.UI.Label>()!;
        Assert.Equal(GameOverLootPanel.NoneFound, heading.Text);
        var card = Impetra.Engine.UI.UIInspector.Find(game.UIRect("GameOverScreen"), "Card")!;
        Impetra.Engine.UI.LayoutEngine.EnsureUpToDate(card);
        Assert.True(game.Shown("GameOverLootPanel"));
        Assert.True(card.ScreenRect.YMax <= loot.ScreenRect.Y, $"the card ends at {card.ScreenRect.YMax}, the loot panel starts at {loot.ScreenRect.Y}");
    }
}
