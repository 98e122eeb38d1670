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
    [Fact]
    public void Texts_over_a_combatant_at_the_edge_stay_inside_the_design_area_and_do_not_overlap()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        var camera = Camera.Main!;
        // A point at the left edge of the view, and one beside it, as the player's attack name and its payment failure.
        var edge = camera.ScreenToWorldPoint(new Vector2(20, 900));
        EventManager.instance!.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("+Heavy Swing", edge, false));
        EventManager.instance.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Not enough impetra!", edge + new Vector3(0.1f, 0, 0), false));
        game.Headless.RunFrames(3);
        Assert.Empty(game.Faults);

        var rects = new List<RectF>();
        // Through most of their rise (0.8 s).
        for (var i = 0; i < 9; i++)
        {
            var shown = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Where(p => p.GameObject.ActiveInHierarchy && p.text!.Text is "+Heavy Swing" or "Not enough impetra!").ToList();
            Assert.Equal(2, shown.Count);
            rects = shown.Select(p => TextRect(p.text!)).ToList();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.XMax <= 1080 && r.Y >= 0 && r.YMax <= 1920, r.ToString()));
            Assert.False(Overlap(rects[0], rects[1]), $"{rects[0]} {rects[1]}");
            game.Headless.RunFrames(2);
        }
    }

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
        LayoutEngine.EnsureUpToDate(box);
        var camera = Camera.Main!;
        var under = camera.ScreenToWorldPoint(new Vector2(box.ScreenRect.X + 100, box.ScreenRect.YMax + 20));
        EventManager.instance.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("Summoning Horn", under, false));
        game.Headless.RunFrames(2);
        Assert.Empty(game.Faults);

        var text = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Single(p => p.GameObject.ActiveInHierarchy && p.text!.Text == "Summoning Horn");
        // Through its whole rise (0.8 s).
        for (var i = 0; i < 12; i++)
        {
            var r = TextRect(text.text!);
            Assert.False(Overlap(r, box.ScreenRect), $"{r} under the box {box.ScreenRect}");
            game.Headless.RunFrames(2);
        }
    }

    [Theory]
    [InlineData("Out of impetra {0}!")]
    [InlineData("Not enough impetra {0}!")]
    [InlineData("+Heavy Swing")]
    public void A_floating_text_stays_on_one_line_with_its_icon(string format)
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null, 30 * 10));
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Constants.IconStrings.dynamicImpetraIcon);
        EventManager.instance!.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(text, game.Player!.PopupWorldPosition, false));
        game.Headless.RunFrames(3);
        Assert.Empty(game.Faults);

        var shown = game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>(includeInactive: true)).Single(p => p.GameObject.ActiveInHierarchy && p.text!.Text == text);
        Assert.Single(shown.text!.Lines);
        var rect = TextRect(shown.text);
        Assert.True(rect.X >= 0 && rect.XMax <= 1080, rect.ToString());
        // The plate behind it is as wide as the words.
        var plate = shown.GameObject.GetComponent<PopupBackdrop>()!.plate!;
        Assert.True(plate.SizeDelta.X >= rect.Width, $"{plate.SizeDelta} {rect}");
    }

    private static RectF TextRect(Label label)
    {
        var rt = label.RectTransform;
        LayoutEngine.EnsureUpToDate(rt);
        var size = label.TextSize;
        var c = rt.ScreenCenter;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

/// <summary>The hand on the real battle screen as the player's impetra changes.</summary>
public sealed class CardAffordabilityTests
{
    [Fact]
    public void Cards_the_player_cannot_pay_are_greyed_until_the_impetra_is_there()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Player != null && game.Turns?.CurrentTurn is Impetra.Game.Flow.PlanningTurn, 30 * 20));
        var player = game.Player!;
        var cards = game.Hand!.attackCards.Where(c => c.GameObject.ActiveInHierarchy).ToList();
        var cheapest = cards.Min(c => c.model.impetra);
        Assert.Contains(cards, c => c.model.impetra > cheapest);

        player.impetra = cheapest;
        game.Headless.RunFrame();
        Assert.All(cards, c => Assert.Equal(c.model.impetra > cheapest ? CardAffordability.UnaffordableAlpha : 1f, c.GameObject.GetComponent<CanvasGroup>()!.Alpha));

        player.impetra = cards.Max(c => c.model.impetra);
        game.Headless.RunFrame();
        Assert.All(cards, c => Assert.Equal(1f, c.GameObject.GetComponent<CanvasGroup>()!.Alpha));
    }
}
