using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.EndToEnd;
using Impetra.Game.Tests.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Relics;

/// <summary>
/// Every relic an enemy can carry, spawned on the enemies of the first level of a new run on the real battle scene
/// and played by taps until the relic shows what it does.
/// </summary>
public sealed class EnemyRelicTests
{
    private const int Wolf = 10;
    private const int GoblinArcher = 12;
    private const int Goblin = 11;
    private const int LavaGolem = 41;
    private const int Relentless = 1007;
    // With this seed the first level draws the archer and the wolf.
    private const int TauntSeed = 2;
    // With this seed a run started with the shield deals Shield Bash and another blunt card.
    private const int ShieldSeed = 1;

    /// <summary>What a battle records of the enemies' relics at work.</summary>
    private sealed class Watch
    {
        public int fired;
        public readonly List<string> popups = [];
        public readonly HashSet<string> playerStatuses = [];
        public bool harder, playerCardsRaised, chainOff, shieldStance, trueHits, brokeHarder;
        public int playerBluntHit = -1;
        public readonly HashSet<string> enemyEffects = [];
        public readonly List<int> playerTargets = [];
    }

    // setup: "wolf" one sturdy wolf; "pack" two; "taunt" an archer and a wolf, the wolf alone with the relic;
    // "goblin" a goblin, whose attacks include blunt ones; "elite" one elite wolf; "relentless" an elite wolf that
    // also holds Relentless, for long strings; "open" the same against a player who never guards (a parry takes a
    // strike back from a count of strikes); "broke" one wolf against a player left with 1 impetra; "golem" a lava
    // golem, whose attacks are slower than any of the starting sword cards but one; "shield" one wolf against a run
    // started with the shield, whose two dealt cards are blunt with the seed used.
    [Theory]
    [InlineData(0, "wolf", "harder")]                 // Whetstone
    [InlineData(3, "wolf", "fires")]                  // Iron Buckler
    [InlineData(5, "wolf", "status:Shocked")]         // Storm Sigil
    [InlineData(6, "wolf", "fires")]                  // Quick Boots
    [InlineData(14, "wolf", "fires")]                 // Bloodstone
    [InlineData(16, "wolf", "fires")]                 // Berserker Torc
    [InlineData(21, "wolf", "fires")]                 // Ward Totem
    [InlineData(24, "pack", "fires")]                 // Rally Banner
    [InlineData(26, "wolf", "fires")]                 // Thorn Mail
    [InlineData(27, "goblin", "fires")]               // Heavy Maul
    [InlineData(1001, "wolf", "fires")]               // Frenzy
    [InlineData(1002, "wolf", "fires")]               // Stone Skin
    [InlineData(1003, "pack", "fires")]               // Twin Shot
    [InlineData(1004, "wolf", "fires")]               // Summoning Horn
    [InlineData(1005, "taunt", "taunt")]              // Guardian's Oath
    [InlineData(1006, "pack", "popup:Frenzy")]        // Pack Leader: it and its allies gain the frenzy
    [InlineData(1007, "elite", "attacks2")]           // Relentless
    [InlineData(1008, "wolf", "faster")]              // Swift
    [InlineData(1009, "wolf", "status:Poisoned")]     // Venom Gland
    [InlineData(1010, "wolf", "status:Burning")]      // Ember Heart
    [InlineData(1011, "wolf", "fires")]               // Splinter
    [InlineData(1015, "wolf", "effect:ImpetraDrain")] // Drain Touch
    [InlineData(1017, "wolf", "nochain")]             // Chain Breaker
    [InlineData(1018, "wolf", "fires")]               // Pounce
    [InlineData(1026, "wolf", "fires")]               // Spiteful: the wolf acts after the player
    [InlineData(1019, "wolf", "harder")]              // Flurry
    [InlineData(1020, "wolf", "shield")]              // Shield Stance
    [InlineData(1021, "wolf", "fires")]               // Regrowth
    [InlineData(1022, "wolf", "maximpetra")]          // Deep Reserves
    [InlineData(1023, "wolf", "fires")]               // Double Strike
    [InlineData(1024, "wolf", "maxhealth")]           // Ironhide
    [InlineData(1027, "wolf", "tougher")]             // Thick Hide
    [InlineData(1028, "wolf", "fires")]               // Berserk
    [InlineData(1025, "wolf", "truedamage")]          // Bloodlust
    [InlineData(1016, "broke", "fires")]              // Opportunist
    [InlineData(9, "relentless", "fires")]            // War Drum
    [InlineData(1014, "open", "fires")]               // Grudge: its third strike in a cycle stuns the player
    [InlineData(19, "golem", "fires")]                // Charging Horn: its slower attack gains damage
    [InlineData(1013, "shield", "atkmod")]            // Spiked Gauntlet: the player's hand holds two blunt cards
    [InlineData(1012, "shield", "breaks")]            // Crushing Blows: the player's blunt hits break it harder
    public void An_enemy_spawned_with_the_relic_shows_its_effect_in_battle(int relicId, string setup, string shows)
    {
        using var game = new BattleSceneGame(setup switch { "taunt" => TauntSeed, "shield" => ShieldSeed, _ => 1 }) { Guards = setup != "open" };
        var relentless = setup is "relentless" or "open";
        var carriers = setup switch { "goblin" => new[] { Goblin }, "golem" => [LavaGolem], "taunt" => [Wolf], _ => new[] { Wolf } };
        game.OpenBattle(atMenu: () =>
        {
            var db = DatabaseController.instance!;
            if (setup == "shield") game.Saves.playerUnlockables.unlockedWeapons = [AttackActionTypes.Weapon.Shield];
            var records = db.enemyDatabase.enemyDictionary.Values.ToList();
            foreach (var r in records.Where(r => r.regionID == 1)) r.regionID = 1001;
            foreach (var id in setup == "taunt" ? new[] { GoblinArcher, Wolf } : carriers)
            {
                var r = records.First(x => x.id == id);
                r.regionID = 1;
                // The archer beside a taunter is the weaker, so the player picks it first.
                r.health = r.maximumHealth = carriers.Contains(id) ? 40 : 10;
                r.relicIds = !carriers.Contains(id) ? [] : relentless ? [relicId, Relentless] : [relicId];
                r.elite = relentless || setup == "elite";
                // A relentless wolf with the impetra for a long string of attacks in one turn.
                if (relentless) r.impetra = r.maximumImpetra = 12;
            }
            if (setup is "pack" or "taunt") db.levelDatabase.GetLevelModel(1, 1)!.numEnemies = 2;
        });
        var relicName = DatabaseController.instance!.relicDatabase.GetRelicModel(relicId)!.relicName;
        var w = Listen(game);
        Assert.True(game.PlayUntil(() => game.Enemies.Any(), 600), game.Describe());
        var enemies = game.Enemies.ToList();
        var carrier = enemies.First(e => carriers.Contains(e.model.id));
        var table = DatabaseController.instance.enemyDatabase.enemyDictionary.Lookup(carrier.model.id)!;
        var planner = carrier.GameObject.GetComponent<EliteEnemyAttackPlanner>();
        if (setup == "broke") game.Player!.impetra = 1;
        if (setup == "shield")
        {
            var dealt = game.Saves.playerLoadout.playerDeck;
            Assert.True(dealt.Count == 2 && dealt.All(id => DatabaseController.instance.attackActionDatabase.GetAttackActionModel(id)!.blunt),
                "the shield run dealt " + string.Join(", ", dealt));
        }

        bool Shown()
        {
            w.chainOff |= game.Hand?.chainingDisabled == true;
            w.shieldStance |= game.Enemies.Any(e => e.weaponType == AttackActionTypes.Weapon.Shield);
            return shows switch
            {
                "fires" => w.fired > 0 && w.popups.Contains(relicName),
                "harder" => w.harder,
                "truedamage" => w.trueHits,
                "breaks" => w.brokeHarder,
                // Raised on the holder itself, not struck at it.
                "atkmod" => w.fired > 0 && carrier.atkMod > 0 && carrier.health == carrier.maxHealth,
                "nochain" => w.chainOff,
                "shield" => w.shieldStance,
                "taunt" => w.playerTargets.Count >= 3,
                "tougher" => w.fired > 0 && Math.Abs(carrier.incomingDamageMod - 0.75f) < 0.001f,
                "attacks2" => planner?.attackCountModifier == 2f,
                "faster" => carrier.animationSpeed == 1.5f,
                "maximpetra" => carrier.maximumImpetra > table.maximumImpetra,
                "maxhealth" => carrier.maxHealth > 40,
                _ when shows.StartsWith("popup:") => w.popups.Contains(shows["popup:".Length..]),
                _ when shows.StartsWith("status:") => w.playerStatuses.Contains(shows["status:".Length..] + "StatusEffectModel"),
                _ when shows.StartsWith("effect:") => w.enemyEffects.Any(n => n.StartsWith(shows["effect:".Length..], StringComparison.Ordinal)),
                _ => throw new ArgumentException(shows),
            };
        }

        var seen = game.PlayUntil(Shown, 30 * 60 * 3) || Shown();
        Assert.True(seen, $"{relicName} ({relicId}) did not show '{shows}': fired {w.fired}, frozen {game.Frozen}; " + game.Describe());
        // An enemy's relic never strengthens the player's own cards.
        Assert.False(w.playerCardsRaised, "the player's cards hit harder");
        if (shows == "taunt")
        {
            Assert.Contains(enemies, e => e != carrier);
            Assert.All(w.playerTargets, id => Assert.Equal(carrier.CharacterID, id));
        }
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// Kinds that answer only their holder's own parries. No enemy ever parries, so on an enemy such a relic would do
    /// nothing while the player is told the elite holds it.
    /// </summary>
    [Theory]
    [InlineData("ReflectDamagePerParry")]
    [InlineData("Counter")]
    public void No_enemy_able_relic_waits_only_for_its_holders_own_parry(string kind)
    {
        using var host = new FoundationHost();
        var relics = new RelicDatabase();
        relics.LoadDatabase(Constants.FileNames.relicTSVPath);

        var dead = relics.relicDictionary.Values.Where(r => r.enemyAble && r.passiveTexts.Any(p => p.kind == kind));
        Assert.Empty(dead.Select(r => $"{r.relicName} ({r.id})"));
    }

    private static Watch Listen(BattleSceneGame game)
    {
        var w = new Watch();
        var bus = EventManager.instance!;
        var cards = DatabaseController.instance!.attackActionDatabase;
        bus.SubscribeToEvent(E.RelicTriggered, typeof(SendObjectEventArgs<int>), e =>
        {
            if (((SendObjectEventArgs<int>)e).value != Constants.PlayerID) w.fired++;
        });
        // The impetra a blunt hit of the player's cost its target, against the hit's own damage.
        bus.SubscribeToEvent(E.BluntDamageDealt, typeof(BluntDamageDealtArgs), e =>
        {
            var b = (BluntDamageDealtArgs)e;
            if (b.attackerID == Constants.PlayerID && w.playerBluntHit >= 0 && b.damageDealt > w.playerBluntHit) w.brokeHarder = true;
        });
        bus.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs), e => w.popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
        bus.SubscribeToEvent(E.ApplyStatusEffect, typeof(ApplyStatusEffectArgs), e =>
        {
            var a = (ApplyStatusEffectArgs)e;
            if (a.targetID == Constants.PlayerID) w.playerStatuses.Add(a.effectModel.GetType().Name);
        });
        bus.SubscribeToEvent(E.AttackInitiated, typeof(AttackEventArgs), e =>
        {
            var a = (AttackEventArgs)e;
            if (a.attackerID != Constants.PlayerID && a.trueDamage && a.damage > 0 && a.targetID.Contains(Constants.PlayerID)) w.trueHits = true;
            if (a.attackAction == null || cards.GetAttackActionModel(a.attackAction.GetID()) is not { } printed) return;
            var model = a.attackAction.GetModel();
            var raised = model.damageList.Sum() > printed.damageList.Sum();
            if (a.attackerID == Constants.PlayerID)
            {
                if (a.attackStart) w.playerBluntHit = a.blunt ? a.damage : -1;
                w.playerCardsRaised |= raised;
                foreach (var t in a.targetID) w.playerTargets.Add(t);
                return;
            }
            w.harder |= raised;
            foreach (var fx in model.attackActionEffects) w.enemyEffects.Add(fx.GetType().Name);
        });
        return w;
    }
}
