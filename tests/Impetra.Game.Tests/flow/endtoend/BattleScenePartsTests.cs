using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.EndToEnd;

/// <summary>
/// The parts of the battle screen that follow the level and the turns, met in the real battle scene: the region's
/// palette and air, a boss's title, the hand that slides away while the enemies act, the card-replacement box, and
/// the starting hand that heals nothing.
/// </summary>
public sealed class BattleScenePartsTests
{
    private static List<T> Record<T>(BattleSceneGame game, E type) where T : class, IGameEvent
    {
        var seen = new List<T>();
        game.Game.Scenes.SceneLoaded += _ => EventManager.instance?.SubscribeToEvent(type, typeof(T), e => seen.Add((T)e));
        return seen;
    }

    [Theory]
    // region, its level, dark background, the veil of the region's air that shows
    [InlineData(1, 1, false, null)]
    [InlineData(3, 1, false, "FrostVeil")]
    [InlineData(4, 1, true, "EmberGlow")]
    [InlineData(5, 1, true, null)]
    [InlineData(6, 1, true, null)]
    public void A_level_announces_its_regions_palette_and_shows_only_its_regions_air(int region, int level, bool dark, string? air)
    {
        using var game = new BattleSceneGame(region);
        var palette = Record<SendObjectEventArgs<bool>>(game, E.PaletteSwapLight);
        game.OpenLevel((region, level));
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());

        Assert.Equal([dark], palette.Select(p => p.value));
        Assert.Equal(dark ? Constants.Color.ColorNames.Dark : Constants.Color.ColorNames.Light, Constants.Color.currentBackgroundPalette);
        foreach (var veil in new[] { "FrostVeil", "EmberGlow" })
            Assert.Equal(veil == air, game.Shown(veil));
    }

    [Fact]
    public void A_boss_level_shows_the_bosss_name_over_the_battle_until_it_falls()
    {
        using var game = new BattleSceneGame(11);
        game.OpenLevel((1, 8));
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());

        var boss = game.Enemies.First(e => e.model.elite);
        var title = UIInspector.Get(game.UIRect("BossTitle"), "Title").GameObject.GetComponent<Label>()!;
        Assert.True(game.Shown("BossTitle") && title.Enabled, "no boss title shown");
        Assert.Equal(boss.model.characterName, title.Text);
        // One entry per relic the boss carries, each with the relic's name.
        var entries = UIInspector.Get(game.UIRect("BossTitle"), "Relics").Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.GameObject.GetComponentInChildren<Label>()!.Text).ToList();
        Assert.Equal(boss.model.relics.Select(r => r.relicName), entries);
        // Their bullets stand over the light sky of the first region: dark, as the names are.
        var bullets = UIInspector.Get(game.UIRect("BossTitle"), "Relics").Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => UIInspector.Get((RectTransform)c, "Bullet").GameObject.GetComponent<Image>()!.Color).ToList();
        Assert.NotEmpty(bullets);
        Assert.All(bullets, c => Assert.Equal(Constants.Color.colorValues[Constants.Color.ColorNames.Dark], c));

        // An ordinary level has no title.
        using var plain = new BattleSceneGame(12);
        plain.OpenLevel((1, 1));
        Assert.True(plain.PlayUntil(() => plain.Turns?.CurrentTurn is PlanningTurn, 30 * 20), plain.Describe());
        Assert.False(UIInspector.Get(plain.UIRect("BossTitle"), "Title").GameObject.GetComponent<Label>()!.Enabled);
    }

    [Fact]
    public void On_the_battle_camera_what_stands_higher_draws_behind_and_an_attacker_at_its_targets_spot_in_front()
    {
        using var game = new BattleSceneGame(5);
        game.OpenLevel((1, 6));
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());
        // Markers drawn by the scene's own camera: a back-row figure, a front-row one and an attacker come to it.
        var order = new List<string>();
        foreach (var (name, at) in new[] { ("front", new Vector3(2, -1, 0)), ("attacker", new Vector3(2, -1, -0.1f)), ("back", new Vector3(3, 0.5f, 0)) })
        {
            var marker = new GameObject(name, host: game.Game);
            marker.Transform.Position = at;
            marker.AddComponent<DrawMarker>(m => m.Order = order);
        }
        game.Headless.RunFrame();
        Assert.Equal(["back", "front", "attacker"], order);
    }

    private sealed class DrawMarker : Renderer
    {
        public List<string> Order = null!;

        public override void Render(RenderContext context) => Order.Add(Name);
    }

    [Fact]
    public void The_hand_slides_down_while_an_enemy_acts_and_comes_back_for_the_players_choice()
    {
        using var game = new BattleSceneGame(5);
        game.OpenLevel((1, 2));
        var tray = game.UIRect("HandTray");
        var atPlanning = new List<float>();
        var duringEnemyTurns = new List<float>();
        // Played until an enemy has struck for two seconds (or the level ends), looking where the hand is each frame.
        game.PlayUntil(() =>
        {
            var y = tray.ScreenCenter.Y;
            if (game.Turns?.CurrentTurn is PlanningTurn) atPlanning.Add(y);
            if (game.Turns?.CurrentTurn is CharacterTurn && game.Enemies.Any(e => e.CharacterID == CurrentActor(game))) duringEnemyTurns.Add(y);
            return atPlanning.Count > 30 && duringEnemyTurns.Count > 60 || game.Outcomes.Count > 0;
        }, 30 * 60 * 3);

        // Seen from the top of the screen: up on the screen at planning, below its bottom edge while an enemy strikes.
        var onScreen = game.Game.DesignHeight;
        Assert.Contains(atPlanning, y => y < onScreen);
        Assert.Contains(duringEnemyTurns, y => y > onScreen);
    }

    [Fact]
    public void An_attack_that_cannot_be_blocked_is_marked_on_its_target_until_it_ends()
    {
        // The void's enemies strike with lances and rakes that no guard stops.
        using var game = new BattleSceneGame(21);
        game.OpenLevel((5, 1));
        UnblockableAttackDisplay? marked = null;
        Assert.True(game.PlayUntil(() => (marked = game.All<UnblockableAttackDisplay>().FirstOrDefault(d => d.currentAttack != null)) != null,
            30 * 60 * 4), "no unblockable attack was aimed: " + game.Describe());

        var attack = marked!.currentAttack!;
        Assert.True(attack.currentAttack.IsUnblockable());
        Assert.Contains(marked.characterController!.CharacterID, attack.targetIDs);
        Assert.True(UIInspector.IsVisible(marked.Transform));
        Assert.Contains(CombatantReadoutLayer.UnblockableCaption, UIInspector.VisibleTexts(marked.Transform));

        // The strike lands (or is parried): the mark goes.
        Assert.True(game.PlayUntil(() => marked.IsDestroyed || marked.currentAttack == null, 30 * 20), game.Describe());
        Assert.True(marked.IsDestroyed || !marked.GameObject.ActiveSelf);
    }

    private static int? CurrentActor(BattleSceneGame game) =>
        (game.Turns?.CurrentTurn as CharacterTurn)?.characterID;

    /// <summary>Opens a level with a full hand: the loadout's deck holds four cards of the player's weapon.</summary>
    private static void OpenWithFullHand(BattleSceneGame game) =>
        game.OpenLevel((1, 1), atMenu: () =>
        {
            var deck = game.Saves.playerLoadout.playerDeck;
            var weapon = DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(deck[0])!.weaponType;
            var more = DatabaseController.instance.attackActionDatabase.attackActionDictionary.Values
                .Where(c => c.weaponType == weapon && c.id < AttackActionDatabase.FirstSpecialId && !deck.Contains(c.id))
                .Select(c => c.id).Take(4 - deck.Count).ToList();
            foreach (var id in more) deck.Add(id);
            Assert.Equal(4, deck.Count);
        });

    [Fact]
    public void A_fifth_card_says_what_to_do_keys_do_not_give_up_a_card_and_the_hand_can_be_kept()
    {
        using var game = new BattleSceneGame(9);
        OpenWithFullHand(game);
        var deck = game.Saves.playerLoadout.playerDeck.ToList();
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Describe());
        Assert.True(game.Outcomes[^1], "the level was lost");
        var screen = game.Find<ReplaceAttackActionScreen>()!;
        Assert.True(game.Headless.RunUntil(() => screen.Deciding, 30 * 20), "no replacement was asked for: " + game.Describe());
        game.Headless.RunFrames(15);

        var newCard = screen.currentCard!.model;
        var texts = UIInspector.VisibleTexts(game.UIRect("ReplaceCard"));
        Assert.Contains("Your hand is full", texts);
        Assert.Contains(newCard.attackName, texts);
        Assert.Contains(BattleScreen.ReplacePromptText, texts);
        Assert.Contains(BattleScreen.KeepHandCaption, texts);
        Assert.True(game.Reachable(game.UIRect("KeepHandButton")));

        // A stray key while the choice is open throws nothing away.
        foreach (var key in new[] { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4 })
        {
            game.Headless.PressKey(key);
            game.Headless.RunFrames(30);
        }
        Assert.True(screen.Deciding);
        Assert.Equal(4, game.Hand!.attackCards.Count);

        // Keeping the hand refuses the new card: the saved deck is the four it was.
        game.Headless.TapNow(game.UIRect("KeepHandButton"));
        game.Headless.RunFrames(10);
        Assert.False(screen.Deciding);
        Assert.False(game.Shown("ReplaceCard/Panel"));
        Assert.Equal(deck, game.Saves.playerLoadout.playerDeck);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_starting_hand_heals_nothing_and_a_card_won_in_the_level_heals()
    {
        using var game = new BattleSceneGame(4);
        var healed = Record<SendObjectEventArgs<int>>(game, E.GainPlayerHealth);
        game.OpenLevel((1, 1), atMenu: () => game.Saves.playerLoadout.playerHealth = 5);
        Assert.True(game.PlayUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());

        Assert.Empty(healed);
        Assert.Equal(5, game.Player!.health);

        // The level's reward card joins a hand that has room and heals as it arrives.
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Describe());
        Assert.True(game.Outcomes[^1], "the level was lost");
        Assert.True(game.Headless.RunUntil(() => healed.Count > 0, 30 * 20), "the reward card healed nothing");
        Assert.Equal([Constants.CONSTHEALTHGAINPERATTACKCARD], healed.Select(h => h.value));
    }
}

/// <summary>The main menu grants what an account earned under an older version, once.</summary>
public sealed class MenuUpgradeTests
{
    [Fact]
    public void An_account_that_finished_the_first_pass_has_gear_granted_back_by_the_menu_once()
    {
        string data;
        using (var first = new BattleSceneGame(1))
        {
            data = first.Game.App.DataPath;
            first.Game.Scenes.Load(Scenes.LoadingScene);
            Assert.True(first.Headless.RunUntil(() => first.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
            var account = first.Saves.playerUnlockables;
            account.unlockedFeatures.Remove(PlayerUnlockables.FeatureUnlocks.Gear);
            account.completedBattlePassIDs.Add(0);
            first.Saves.SaveFiles();

            // The menu again, as after a run.
            first.Game.Scenes.Load(Scenes.MainMenu);
            first.Headless.RunFrames(3);
            Assert.Contains(PlayerUnlockables.FeatureUnlocks.Gear, account.unlockedFeatures);
            Assert.Single(first.Host.Lines, l => l == "Player has retroactively unlocked gear feature");
            first.Game.Scenes.Load(Scenes.MainMenu);
            first.Headless.RunFrames(3);
            Assert.Single(first.Host.Lines, l => l == "Player has retroactively unlocked gear feature");
            first.Game.SetFocus(false);
        }

        // A later start of the game finds it kept and grants nothing more.
        using var again = new BattleSceneGame(1, dataPath: data);
        again.Game.Scenes.Load(Scenes.LoadingScene);
        Assert.True(again.Headless.RunUntil(() => again.Game.Scenes.ActiveScene == Scenes.MainMenu, 150));
        again.Headless.RunFrames(3);
        Assert.Single(again.Saves.playerUnlockables.unlockedFeatures, f => f == PlayerUnlockables.FeatureUnlocks.Gear);
        Assert.DoesNotContain(again.Host.Lines, l => l == "Player has retroactively unlocked gear feature");
    }
}
