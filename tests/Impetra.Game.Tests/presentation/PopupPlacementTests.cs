/*
 * Runs battles headless and checks what the screen shows: floating texts, the dimming of cards the
 * player cannot pay, and the tooltip of a held card. Each test starts a BattleSceneGame from a
 * seed, opens or continues a battle, and steps frames until the state it needs is there. It then
 * raises events, changes the player's impetra or taps, steps again, and reads the live UI objects.
 * Frames have to run between a change and its check, because the checks read what the stepped game
 * has put on screen.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Tests.EndToEnd;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Presentation;

/// <summary>Floating texts on the real battle screen.</summary>
public sealed class PopupPlacementTests
{
    /// <summary>
    /// The two texts are asked for 20 pixels from the left edge and only 0.1 world units apart.
    /// Drawn centred on those points they would run off the screen and cover each other, so the
    /// test passes only if placement moves them inwards and apart, and keeps them so while they
    /// rise.
    /// </summary>
    [Fact]
    public void Texts_over_a_combatant_at_the_edge_stay_inside_the_design_area_and_do_not_overlap()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        var camera = Camera.Main!;
        // A point at the left edge of the view, and one beside it, as the player's attack name and its payment failure.
        var edge = camera.ScreenToWorldPoint(new Vector2(20, 900));
        // Both events are raised before any frame runs, so the two texts compete for the same spot
        // from the start.
        EventManager.instance!.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("+Heavy Swing", edge, false));
        EventManager.instance.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Not enough impetra!", edge + new Vector3(0.1f, 0, 0), false));
        game.Headless.RunFrames(3);
        Assert.Empty(game.Faults);

        var rects = new List<RectF>();
        // Through most of their rise (0.8 s).
        for (var i = 0; i < 9; i++)
        {
            // The "or" joins the two string patterns, so the active check applies to both texts.
            // The search includes inactive objects, and the filter drops them again.
            var shown = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Where(p => p.GameObject.ActiveInHierarchy && p.text!.Text is "+Heavy Swing" or "Not enough impetra!").ToList();
            // Exactly two texts must be up at each sample, which also makes rects[0] and rects[1]
            // valid below.
            Assert.Equal(2, shown.Count);
            rects = shown.Select(p => TextRect(p.text!)).ToList();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.XMax <= 1080 && r.Y >= 0 && r.YMax <= 1920, r.ToString()));
            Assert.False(Overlap(rects[0], rects[1]), $"{rects[0]} {rects[1]}");
            // With the 3 frames run above, the samples fall on frames 3, 5, 7 and so on up to 19
            // after the events.
            game.Headless.RunFrames(2);
        }
    }

    /// <summary>
    /// The same check runs for two kinds of box: false puts up the tutorial prompt, true the
    /// challenge reward panel. Either way the text starts below the box, and rising must not carry
    /// it into the box.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_under_a_box_over_the_field_rises_below_it_not_under_it(bool challenge)
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        // A lesson's prompt, or a challenge's reward box, is up; a text is called out just under it.
        RectTransform box;
        if (challenge)
        {
            EventManager.instance!.TriggerEvent(E.ShowChallengeRewardText, new DisplayTextBoxEventArgs(true, "Reward: ???", true));
            game.Headless.RunSeconds(1f);
            box = game.UIRect(ChallengePanel.PanelName);
        }
        else
        {
            EventManager.instance!.TriggerEvent(E.TutorialPromptDisplay, new TutorialPromptArgs(true, false, "Chain 1/2 attacks."));
            game.Headless.RunFrame();
            box = (RectTransform)game.Find<TutorialPromptDisplay>()!.box!.Transform;
        }
        // The point for the text is derived from the box's screen rectangle, so the layout has to
        // be current before that rectangle is read.
        LayoutEngine.EnsureUpToDate(box);
        var camera = Camera.Main!;
        // YMax is the lower edge of the box on screen. A box ending at 400 gives a point at 420,
        // close enough that a text rising freely would soon reach it.
        var under = camera.ScreenToWorldPoint(new Vector2(box.ScreenRect.X + 100, box.ScreenRect.YMax + 20));
        EventManager.instance.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Summoning Horn", under, false));
        game.Headless.RunFrames(2);
        Assert.Empty(game.Faults);

        // Single fails if the text is missing or shown twice. The object found here is then
        // followed through the loop.
        var text = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Single(p => p.GameObject.ActiveInHierarchy && p.text!.Text == "Summoning Horn");
        // Through its whole rise (0.8 s).
        for (var i = 0; i < 12; i++)
        {
            // Both rectangles are read afresh at each step, so a box that moves or resizes
            // meanwhile is still compared correctly. Twelve steps of 2 frames make 24 frames,
            // which is 0.8 s at 30 frames a second.
            var r = TextRect(text.text!);
            Assert.False(Overlap(r, box.ScreenRect), $"{r} under the box {box.ScreenRect}");
            game.Headless.RunFrames(2);
        }
    }

    /// <summary>
    /// The first two cases carry an icon in the place of {0}. The last has no placeholder, so
    /// string.Format returns it unchanged and it covers a text without an icon.
    /// </summary>
    [Theory]
    [InlineData("Out of impetra {0}!")]
    [InlineData("Not enough impetra {0}!")]
    [InlineData("+Heavy Swing")]
    public void A_floating_text_stays_on_one_line_with_its_icon(string format)
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        // The formatted string is both sent in the event and used to find the popup, so the label
        // must hold it unaltered, icon markup included.
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Constants.IconStrings.dynamicImpetraIcon);
        EventManager.instance!.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(text, game.Player!.PopupWorldPosition, false));
        game.Headless.RunFrames(3);
        Assert.Empty(game.Faults);

        var shown = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Single(p => p.GameObject.ActiveInHierarchy && p.text!.Text == text);
        // One entry in Lines means the label did not wrap, neither between words nor before the
        // icon.
        Assert.Single(shown.text!.Lines);
        var rect = TextRect(shown.text);
        Assert.True(rect.X >= 0 && rect.XMax <= 1080, rect.ToString());
        // The plate behind it is as wide as the words.
        var plate = shown.GameObject.GetComponent<PopupBackdrop>()!.plate!;
        Assert.True(plate.SizeDelta.X >= rect.Width, $"{plate.SizeDelta} {rect}");
    }

    /// <summary>
    /// Gives the rectangle of the words, not of the label's own box: the measured text size laid
    /// evenly around the box's screen centre. A 200 by 40 text centred on (540, 900) gives X 440 to
    /// 640 and Y 880 to 920. This fits text that is centred in its label.
    /// </summary>
    private static RectF TextRect(Label label)
    {
        var rt = label.RectTransform;
        LayoutEngine.EnsureUpToDate(rt);
        var size = label.TextSize;
        var c = rt.ScreenCenter;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 100 and
    /// 100 to 200 fail on 100 &lt; 100. Both axes must cross for a hit.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>The hand on the real battle screen as the player's impetra changes.</summary>
public sealed class CardAffordabilityTests
{
    /// <summary>
    /// Sets the player's impetra directly, first to the lowest cost in the hand and then to the
    /// highest. With costs 2, 3 and 5, a value of 2 dims the last two cards and a value of 5 dims
    /// none.
    /// </summary>
    [Fact]
    public void Cards_the_player_cannot_pay_are_greyed_until_the_impetra_is_there()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null && game.Turns?.CurrentTurn is Impetra.Game.Flow.PlanningTurn, 30 * 20));
        var player = game.Player!;
        var cards = game.Hand!.attackCards.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        var cheapest = cards.Min(c => c.model.impetra);
        // Without a card dearer than the cheapest, the dimmed half of the check would have nothing
        // to test.
        Assert.Contains(cards, c => c.model.impetra > cheapest);

        player.impetra = cheapest;
        game.Headless.RunFrame();
        // A card costing exactly what the player has counts as payable, hence the strict
        // comparison.
        Assert.All(cards, c => Assert.Equal(c.model.impetra > cheapest ? CardAffordability.UnaffordableAlpha : 1f, c.GameObject.GetComponent<CanvasGroup>()!.Alpha));

        player.impetra = cards.Max(c => c.model.impetra);
        game.Headless.RunFrame();
        Assert.All(cards, c => Assert.Equal(1f, c.GameObject.GetComponent<CanvasGroup>()!.Alpha));
    }

    /// <summary>
    /// Cards that are both active and enabled, in hand order. The list is built anew on each call,
    /// so callers see the hand as it is at that moment.
    /// </summary>
    private static List<Impetra.Game.Combat.AttackActionCard> ShownCards(BattleSceneGame game) =>
        game.Hand!.attackCards.Where(c => c.GameObject.ActiveInHierarchy && c.cardEnabled).ToList();

    /// <summary>Waits for the first planning turn of the level shown, and checks its hand against the player's impetra.</summary>
    private static void AssertHandDimmedAtFirstSight(BattleSceneGame game)
    {
        // Arguments are evaluated in order, so Describe runs after the wait and reports the state
        // in which it ended.
        Assert.True(game.Headless.RunUntil(() => game.Player != null && game.Turns?.CurrentTurn is PlanningTurn, 30 * 30), game.Describe());
        game.Headless.RunFrame();
        var impetra = game.Player!.impetra;
        var cards = ShownCards(game);
        // At least one card must be too dear, or the loop below could pass without seeing a dimmed
        // one.
        Assert.Contains(cards, c => c.model.impetra > impetra);
        foreach (var c in cards)
        {
            var dim = c.model.impetra > impetra;
            Assert.Equal(dim ? CardAffordability.UnaffordableAlpha : 1f, c.GameObject.GetComponent<CanvasGroup>()!.Alpha);
            var cost = c.GameObject.GetComponent<CardAffordability>()!.cost!;
            // Comparing the two booleans checks both directions: a card too dear must have the
            // warning colour, and a payable one must not.
            Assert.Equal(dim, cost.Color == CardAffordability.CostTooHigh);
        }
    }

    /// <summary>
    /// Covers the move from one level to the next: the impetra is lowered in the saved loadout
    /// between the win and the next scene load, and the new hand must be dimmed accordingly.
    /// </summary>
    [Fact]
    public void A_level_opened_with_little_impetra_shows_the_cards_it_cannot_pay_dimmed_from_the_start()
    {
        using var game = new BattleSceneGame(3);
        game.OpenBattle();
        Assert.True(game.PlayLevel(30 * 60 * 6), game.Frozen);
        // Only a won level leads on to the next, so the last outcome must be a win before the wait
        // below makes sense.
        Assert.True(game.Outcomes[^1]);
        // The level is won with the player's impetra spent: the next opens with what is left.
        game.Saves.playerLoadout.playerModel.impetra = 1;
        // The count is taken before waiting, so the strict comparison waits for a load that
        // happens after the loadout was changed.
        var loads = game.SceneLoads;
        Assert.True(game.Headless.RunUntil(() => game.SceneLoads > loads, 1200));
        AssertHandDimmedAtFirstSight(game);
    }

    /// <summary>
    /// Two games run one after the other on the same data path. The first lowers the saved impetra
    /// and quits, and the second continues that run and must show it from its first planning turn.
    /// </summary>
    [Fact]
    public void A_continued_run_shows_the_cards_it_cannot_pay_dimmed_and_a_tap_on_one_keeps_the_turn()
    {
        string dataPath;
        // The block disposes of the first game before the second one opens the same data.
        using (var first = new BattleSceneGame(3))
        {
            dataPath = first.Game.App.DataPath;
            first.OpenBattle();
            Assert.True(first.Headless.RunUntil(() => first.Player != null && first.Turns?.CurrentTurn is PlanningTurn, 30 * 30));
            first.Saves.playerLoadout.playerModel.impetra = 1;
            first.Quit();
        }
        using var game = new BattleSceneGame(4, dataPath);
        game.ContinueFromMenu();
        AssertHandDimmedAtFirstSight(game);

        // A target, then a card the player cannot pay: the refusal is shown and the turn stays the player's.
        var player = game.Player!;
        var enemy = game.Enemies.First();
        // The level's title card goes first.
        Assert.True(game.Headless.RunUntil(() => game.Reachable(ShownCards(game)[0].Rect()), 30 * 10));
        game.Headless.TapNow(Camera.Main!.WorldToScreenPoint(enemy.BoundsCentre));
        game.Headless.RunFrames(3);
        var popups = new List<string>();
        // The subscription starts after the enemy was tapped, so the list holds only texts raised
        // from here on.
        EventManager.instance!.SubscribeToEvent(E.PopupText, typeof(DisplayPopupTextEventArgs), e => popups.Add(((DisplayPopupTextEventArgs)e).textToDisplay));
        // First cannot fail for lack of a dear card at this point, as AssertHandDimmedAtFirstSight
        // has found one with the same impetra.
        var dear = ShownCards(game).First(c => c.model.impetra > player.impetra);
        game.Headless.TapNow(BattleSceneGame.Centre(dear.Rect()));
        game.Headless.RunSeconds(2f);
        Assert.True(popups.Contains(Impetra.Game.Combat.PlayerInputComponent.NotEnoughImpetra), string.Join(",", popups) + " " + game.Describe());
        Assert.IsType<PlanningTurn>(game.Turns!.CurrentTurn);
        Assert.True(player.GameObject.GetComponent<Impetra.Game.Combat.PlayerInputComponent>()!.waitingForActions);
        Assert.Empty(game.Faults);
    }
}

/// <summary>Floating texts as a real fight throws them up: hits, card names, statuses and relics at once.</summary>
public sealed class PopupCrowdTests
{
    /// <summary>
    /// Each seed plays its own fight, and the text boxes are compared pair by pair as it goes.
    /// Overlaps are collected rather than asserted at once, so a failure can list several of them
    /// with their frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(15)]
    [InlineData(16)]
    public void No_two_floating_texts_overlap_at_any_frame_of_a_fight(int seed)
    {
        using var game = new BattleSceneGame(seed);
        game.OpenBattle();
        var overlaps = new List<string>();
        var levels = 0;
        var seen = 0;
        // The callback both records and decides when to stop. Its limit of 30 * 60 * 12 is 21600
        // frames, or twelve minutes at 30 frames a second.
        Assert.True(game.PlayUntil(() =>
        {
            var shown = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>())
                .Where(p => p.GameObject.ActiveInHierarchy && !string.IsNullOrEmpty(p.text?.Text)).ToList();
            seen = Math.Max(seen, shown.Count);
            // Starting j after i compares each pair once and no text with itself: three texts give
            // three pairs.
            for (var i = 0; i < shown.Count; i++)
                for (var j = i + 1; j < shown.Count; j++)
                {
                    var a = PlateRect(shown[i]);
                    var b = PlateRect(shown[j]);
                    if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                        overlaps.Add($"frame {game.Headless.Frame}: '{shown[i].text!.Text}' {a} / '{shown[j].text!.Text}' {b}");
                }
            // Play ends after two finished levels or at the first loss. One win goes on, and one
            // loss stops. The count is tested first, so the last outcome is not read from an empty
            // list.
            levels = game.Outcomes.Count;
            return levels >= 2 || (levels > 0 && !game.Outcomes[^1]);
        }, 30 * 60 * 12), game.Frozen ?? game.Describe());
        Assert.Empty(game.Faults);
        // The fight did put more than one text up at once, or the check says nothing.
        Assert.True(seen >= 2, $"at most {seen} text shown at once");
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps.Take(12)) + $"\n({overlaps.Count} in all)");
    }

    /// <summary>The text's plate as it is drawn (the text itself for a plate-less one).</summary>
    private static RectF PlateRect(PopupText p)
    {
        var label = p.text!;
        LayoutEngine.EnsureUpToDate(label.RectTransform);
        var size = label.TextSize;
        var c = label.RectTransform.ScreenCenter;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }
}

/// <summary>The held card's tooltip on the real battle screen.</summary>
public sealed class HeldCardTooltipTests
{
    /// <summary>
    /// Holds a card down and compares the tooltip with the card's model, then checks that cost,
    /// speed and damage each stand beside a caption in words.
    /// </summary>
    [Fact]
    public void A_held_card_names_each_of_its_numbers_in_words()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        // Comparing with true turns a hand that is still null into a plain "not yet".
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn && game.Hand?.attackCards.Any(c => c.GameObject.ActiveInHierarchy) == true, 30 * 20), game.Describe());
        // A card with damage is chosen so that the damage label has a value to show.
        var card = game.Hand!.attackCards.First(c => c.GameObject.ActiveInHierarchy && c.model.damageList.Count > 0);
        Assert.True(game.Headless.RunUntil(() => game.Reachable(card.Rect()), 30 * 10));
        // The pointer stays down until PointerUp near the end, so the tooltip is read while the
        // card is still held.
        game.Headless.PointerDown(BattleSceneGame.Centre(card.Rect()));
        game.Headless.RunSeconds(1.2f);

        var view = game.Find<AttackTooltipView>()!;
        var shown = UIInspector.VisibleTexts(view.Transform).ToList();
        var m = card.model;
        var number = (int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(m.attackName, view.attackName!.Text);
        Assert.Equal("<sprite index=2>" + number(m.impetra), view.impetra!.Text);
        Assert.Equal("<sprite index=3>" + number(m.speed), view.speed!.Text);
        // The expected text comes from the card view's own formatter, so this checks that card and
        // tooltip agree rather than what the format is.
        Assert.Equal(AttackActionCardView.DamageText(m.damageList), view.damage!.Text);
        foreach (var (label, caption) in new[] { (view.impetra, BattleScreen.TooltipCost), (view.speed, BattleScreen.TooltipSpeed), (view.damage, BattleScreen.TooltipDamage) })
        {
            Assert.Contains(label.Text, shown);
            Assert.Contains(caption, shown);
            Assert.True(UIInspector.IsVisible(label.RectTransform), label.Text);
        }
        game.Headless.PointerUp(BattleSceneGame.Centre(card.Rect()));
        game.Headless.RunFrames(3);
        Assert.Empty(game.Faults);
    }
}
