/*
 * Builds filled-in models for the save tests, so that a round trip has something to lose in each
 * kind of field. Card and Enemy are the building blocks of State, while Progress, Loadout, Stats
 * and Gear each make one model. Fill puts all of them into a SaveLoadController, with the account
 * and shop coming from SavedModelFixtures. Values are fixed or computed from ids and indexes, and
 * tests elsewhere assert some of them, so a changed number here can break those.
 */
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Save;

/// <summary>A run well under way, and an account to go with it, built only from records the game itself saves.</summary>
public static class RunFileFixtures
{
    /// <summary>
    /// Fields are derived from the id, so cards differ from each other but the same id gives the
    /// same values. For 1002 the last list entry is 1002 % 5 = 2, the float is 0.25 because 1002 %
    /// 3 is 0, and the two positions are 2 and 3.
    /// </summary>
    public static AttackActionModel Card(int id, AttackActionTypes.Weapon weapon) =>
        new(id, "Card " + id, "Hits " + id, "Cards/c" + id, "Attack" + id % 3, "Chain" + id % 2, id % 2 == 0, [2, 3, id % 5], id % 3 == 0,
            id % 4 == 0, id % 5 == 0, false, id % 7 == 0, true, id % 4, 1 + id % 10, weapon, 0.25f + id % 3 / 10f,
            (AttackAction.TransitionPosition)(id % 4), (AttackAction.TransitionPosition)((id + 1) % 4));

    /// <summary>An enemy as a level holds it in battle: resolved cards, relic records, defences, statuses and gear modifiers.</summary>
    public static CharacterModel Enemy(int id)
    {
        var enemy = new CharacterModel(id, "Elite Enemy " + id, 3, 14, 30, 2, 6, 0, "enemy" + id, [[1000, 1001], [], [1002]], [1001, 1005],
            [new RelicModel(1001, 0, 1, "Thorn", "Hurts back", "Relics/thorn", -1, 0, true, [])], elite: true, boss: false);
        // The resolved cards mirror the id lists given to the constructor, including the empty
        // middle string, which has to survive storage as well.
        enemy.SetPossibleAttackActionModels([[Card(1000, AttackActionTypes.Weapon.Enemy), Card(1001, AttackActionTypes.Weapon.Enemy)], [],
            [Card(1002, AttackActionTypes.Weapon.Relic)]]);
        enemy.defenseModels[DefensiveAttackActionModifier.DefenseType.Toughness] = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Toughness, 0.3f);
        enemy.defenseModels[DefensiveAttackActionModifier.DefenseType.Defense_Slow] = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Defense_Slow, 0.15f);
        enemy.statusResists.AddResist(StatusEffect.Effects.Burning, 0.5f);
        enemy.statusResists.AddResist(StatusEffect.Effects.Cursed, 1f);
        enemy.ModifyStatusEffectModifier(StatusEffect.Effects.Poisoned, new StatusEffectModifier(1, 2, 0.1f));
        // One effect has a model and another merely a count, so both dictionaries of the
        // controller hold an entry.
        enemy.statusEffectControllerModel.effects[StatusEffect.Effects.Shocked] = new ShockedStatusEffectModel { duration = 1 };
        enemy.statusEffectControllerModel.statusEffectCounts[StatusEffect.Effects.Frozen] = 4;
        return enemy;
    }

    public static LevelProgress Progress()
    {
        var progress = new LevelProgress(2, 1, 1, true, true);
        // Twenty pairs, five for each first number from 1 to 4: index 0 gives (1, 0), index 7
        // gives (2, 2) and index 19 gives (4, 4).
        progress.InitializeLevels(Enumerable.Range(0, 20).Select(i => (1 + i / 5, i % 5)).ToList());
        for (var i = 0; i < 7; i++) progress.BeatLevel();
        progress.regionEnvironments[2] = 3;
        progress.SetupEliteLevels(new() { [1] = 3, [2] = 2 });
        progress.previousRunRegion = 3;
        progress.previousRunLevel = 4;
        progress.reviveUsed = true;
        return progress;
    }

    public static LevelState State()
    {
        var state = new LevelState(LevelModel.LevelType.Elite, 2, 3, [(14, 1), (27, 1)], []) { bossPhase = 1 };
        state.extraEliteRelics[1005] = [1001, 1005];
        // Both enemies carry equal cards built by separate calls, so nothing is shared between
        // them.
        state.characterModels = [Enemy(1005), Enemy(1010)];
        // The level shares one card record between two strings; it comes back shared.
        state.characterModels[1].possibleAttackActions![1].Add(state.characterModels[1].possibleAttackActions![0][0]);
        state.Stamp();
        return state;
    }

    public static PlayerLoadout Loadout()
    {
        var loadout = new PlayerLoadout(10, 10, 0, 10, 10, [0, 1], []);
        // Reset comes first because it replaces the figures and lists. The relic ids become 0 and
        // 14, and adding 27 below gives the 0, 14, 27 that a test expects.
        loadout.Reset(23, 31, 145, 7, 12, [0, 1, 11, 24, 31], [0, 14]);
        loadout.playerRelics.Add(27);
        loadout.healthOverflow = 4;
        loadout.gearRelics.Add(1);
        loadout.AddGear(new GearModel(2, [new GearAttribute { id = 7, attributeName = "Speed", attributeType = Impetra.Game.Gear.Attribute.AttributeType.Speed, gearType = GearModel.GearType.Any, minValue = 1, maxValue = 3, iterator = 1 }],
            GearModel.GearType.Weapon, GearModel.Rarity.Epic, AttackActionTypes.Weapon.Axe, 4, 3));
        loadout.droppedScrolls.Add(new ScrollModel(GearModel.GearType.Boots));
        loadout.droppedScrolls.Add(new ScrollModel(GearModel.GearType.Helm));
        loadout.playerModel.defenseModels[DefensiveAttackActionModifier.DefenseType.Defense] = new DefensiveAttackActionModifierModel(DefensiveAttackActionModifier.DefenseType.Defense, 0.2f);
        // One full relic record beside three relic ids: the ids and the records are stored
        // separately.
        loadout.playerModel.relics = [new RelicModel(14, 0, 2, "Iron Apple", "Heals", "Relics/apple", 114, 40, false, [])];
        return loadout;
    }

    public static PlayerStats Stats() => new()
    {
        numGamesPlayed = 40, numGamesWon = 9, currentTimesParried = 12, currentTimesBlocked = 20, currentTimesHit = 8, currentStreak = 3,
        currentGameMaxStreak = 11, currentStreakCooldown = 2, totalGoldGained = 560,
    };

    /// <summary>
    /// The index picks the variety: piece 7 has id 2, type 1, rarity 3 and level 7. Ids repeat
    /// every five pieces.
    /// </summary>
    public static GearCollection Gear(int pieces)
    {
        var gear = new GearCollection();
        for (var i = 0; i < pieces; i++)
        {
            var type = (GearModel.GearType)(i % 6);
            var piece = new GearModel(i % 5, [new GearAttribute { id = i, attributeName = "A" + i, tag = "t", minValue = 1, maxValue = 4, iterator = 0.5f }],
                type, (GearModel.Rarity)(i % 4), AttackActionTypes.Weapon.Sword, i % 3 - 1, 1 + i % 4) { level = i % 12, seen = true };
            gear.AddGear(piece);
            // Type and tab share the parity of i, so tab 0 receives types 0, 2 and 4 and tab 1 the
            // odd ones. Later pieces replace earlier ones; with 24 pieces, numbers 18 to 23
            // remain.
            gear.gearTabs[i % 2][type] = piece;
        }
        gear.gearScrollCounts[GearModel.GearType.Helm] = 12;
        // Set after the pieces are added, so the collection ends with a fixed time.
        gear.lastModifiedTime = SavedModelFixtures.Stamp;
        return gear;
    }

    /// <summary>Fills every model of the controller; the account is stamped with <paramref name="now"/> and the running version, as a save leaves it.</summary>
    public static void Fill(SaveLoadController saves, DateTime now)
    {
        saves.levelProgress = Progress();
        saves.levelState = State();
        saves.playerLoadout = Loadout();
        saves.playerStats = Stats();
        var challenges = new ChallengeRewardLoadout();
        challenges.regionLevelChallengeRewardDictionary[(1, 3)] = (4, 7);
        challenges.regionLevelChallengeRewardDictionary[(2, 5)] = (2, 1);
        challenges.lastModifiedTime = SavedModelFixtures.Stamp;
        saves.challengeRewardLoadout = challenges;
        var account = SavedModelFixtures.Account();
        account.applicationVersion = saves.ApplicationVersion;
        // Written after the version, so that the account ends with exactly this time.
        account.lastModifiedTime = now;
        saves.playerUnlockables = account;
        saves.iapShopState = SavedModelFixtures.Shop();
        saves.gearCollection = Gear(24);
    }
}
