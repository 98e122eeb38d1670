using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;
using Impetra.Game.Tests.Rooms;
using Xunit;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Relics;

/// <summary>The relic row, its tooltip and the purified-relic display, built as the battle screen builds them over a room fixture.</summary>
public class RelicPanelTests
{
    private sealed class Screen : IDisposable
    {
        public readonly RoomStage Stage = new();

        public Screen()
        {
            RelicViews.Build(Stage.Host, UIFactory.CreateCanvas("screen").Rect());
            Stage.Frame();
            Stage.Frame();
        }

        public RelicUIPanel Row => Stage.All<RelicUIPanel>().Single();
        public RelicTooltip Tooltip => Stage.All<RelicTooltip>().Single();
        public RelicTooltipView View => Tooltip.view!;
        public RelicUnlockedDisplayPanel Unlocks => Stage.All<RelicUnlockedDisplayPanel>().Single();
        public SlidingPanelComponent Slide => Tooltip.slidingPanel!;

        public bool Shown => Slide.rect!.AnchoredPosition == Slide.ShownPosition();
        public bool Hidden => Slide.rect!.AnchoredPosition == Slide.HiddenPosition();

        public List<RelicIcon> Icons => Row.relicIcons.Select(i => i.GetComponent<RelicIcon>()!).ToList();

        public RelicModel Give(int id)
        {
            var record = Stage.Relic(id);
            Stage.Publish(E.AddRelicToPanel, new SendObjectEventArgs<RelicModel>(record));
            Stage.Frame();
            return record;
        }

        public void Turn(Type type)
        {
            Stage.Publish(E.TurnChange, new SendObjectEventArgs<Type>(type));
            Stage.Frame();
        }

        public void Tap(RelicIcon icon)
        {
            Stage.Run.Foundation.Headless.TapNow((RectTransform)icon.Transform);
            Stage.Seconds(0.5f);
        }

        public void Dispose() => Stage.Dispose();
    }

    [Theory]
    [InlineData(new[] { 0, 0, 2 }, 0, new[] { 0, 2 }, 0)] // two copies: the first icon goes, the second stays
    [InlineData(new[] { 2, 0, 3 }, 0, new[] { 2, 3 }, 1)]
    [InlineData(new[] { 0, 2 }, 5, new[] { 0, 2 }, -1)] // no icon has that id
    [InlineData(new int[0], 0, new int[0], -1)]
    public void Icons_come_in_the_order_gained_and_a_removal_takes_the_first_match_only(int[] added, int removed, int[] left, int removedIndex)
    {
        using var screen = new Screen();
        foreach (var id in added) screen.Give(id);
        var before = screen.Row.relicIcons.ToList();

        screen.Stage.Publish(E.RemoveRelicFromPanel, new SendObjectEventArgs<int>(removed));
        screen.Stage.Frame();

        Assert.Equal(left, screen.Icons.Select(i => i.model!.id));
        Assert.All(screen.Row.relicIcons, i => Assert.True(i.ActiveInHierarchy));
        if (removedIndex < 0)
        {
            Assert.Equal(before, screen.Row.relicIcons);
            Assert.DoesNotContain(screen.Stage.Run.Foundation.Lines, l => l.StartsWith("Removing id", StringComparison.Ordinal));
            return;
        }
        Assert.False(before[removedIndex].ActiveSelf);
        Assert.Equal(1, screen.Row.relicIconPool!.InactiveCount);
        Assert.Contains("Removing id " + removed + " from panel", screen.Stage.Run.Foundation.Lines);

        // The pooled icon serves the next relic gained.
        screen.Give(3);
        Assert.Same(before[removedIndex], screen.Row.relicIcons[^1]);
        Assert.Equal(3, screen.Icons[^1].model!.id);
    }

    [Fact]
    public void An_icon_shows_its_relics_art_and_a_relic_without_art_leaves_the_image_without_a_sprite()
    {
        using var screen = new Screen();
        var record = screen.Give(0);
        var image = screen.Row.relicIcons[0].GetComponent<Image>()!;
        var path = "Sprites/" + record.imagePath;
        if (screen.Stage.Host.Assets.HasSprite(path)) Assert.Equal(screen.Stage.Host.Assets.LoadSprite(path), image.Sprite);
        else Assert.Null(image.Sprite);
        Assert.True(screen.Icons[0].clickEnabled);
    }

    private static void Hide(Screen s, string why)
    {
        switch (why)
        {
            case "a released tap": s.Stage.Publish(E.TimingInputDePressed, new NoEventArgs()); break;
            case "an attack card's tooltip":
                s.Stage.Publish(E.ShowAttackTooltip, new SendObjectEventArgs<AttackActionModel>(DatabaseController.instance!.attackActionDatabase.GetAttackActionModel(0)!));
                break;
            case "an enemy's turn": s.Turn(typeof(CharacterTurn)); break;
            default: s.Stage.Run.Foundation.Headless.TapNow((RectTransform)s.Tooltip.Transform); break;
        }
    }

    [Theory]
    [InlineData("a released tap")]
    [InlineData("an attack card's tooltip")]
    [InlineData("an enemy's turn")]
    [InlineData("a tap on the tooltip")]
    public void A_tap_in_planning_slides_the_tooltip_in_once_and_it_slides_out_again(string why)
    {
        using var screen = new Screen();
        Assert.True(screen.Hidden);
        var record = screen.Give(0);
        screen.Give(2);
        screen.Turn(typeof(PlanningTurn));

        screen.Tap(screen.Icons[0]);

        Assert.Same(record, screen.Tooltip.currentRelicModel);
        Assert.True(screen.Shown, why);
        Assert.Equal((record.relicName, record.relicDescription), (screen.View.relicName!.Text, screen.View.relicDescription!.Text));
        Assert.Equal(Constants.IconStrings.goldIcon + record.goldCost, screen.View.relicCost!.Text);
        Assert.True(screen.View.relicCost.GameObject.ActiveInHierarchy);

        // The same relic again changes nothing.
        screen.View.relicName.Text = "left alone";
        screen.Tap(screen.Icons[0]);
        Assert.Equal(2, screen.Stage.Count(E.ShowRelicTooltip));
        Assert.Equal("left alone", screen.View.relicName.Text);
        Assert.True(screen.Shown);

        Hide(screen, why);
        screen.Stage.Seconds(0.5f);
        Assert.True(screen.Hidden, why);
        Assert.Null(screen.Tooltip.currentRelicModel);
    }

    [Theory]
    [InlineData(typeof(CharacterTurn), false)]
    [InlineData(typeof(TimeBarAdvanceTurn), false)]
    [InlineData(typeof(ShopTurn), true)] // a room turn is a planning turn too
    [InlineData(typeof(PlanningTurn), true)]
    public void Only_planning_turns_let_an_icon_open_its_tooltip(Type turn, bool opens)
    {
        using var screen = new Screen();
        screen.Give(0);
        screen.Turn(typeof(CharacterTurn));
        screen.Turn(turn);

        screen.Tap(screen.Icons[0]);

        Assert.Equal(opens ? 1 : 0, screen.Stage.Count(E.ShowRelicTooltip));
        Assert.Equal(opens, screen.Shown);
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(1, true)]
    [InlineData(0, false)] // the exit post's record
    [InlineData(-5, false)]
    public void The_price_line_shows_the_run_gold_icon_and_the_cost_only_for_a_cost_above_zero(int cost, bool shown)
    {
        using var screen = new Screen();
        var record = new RelicModel(-1, 0, 0, "Exit", "Proceed to the next region", "", -1, cost, false, []);

        screen.Stage.Publish(E.ShowRelicTooltip, new SendObjectEventArgs<RelicModel>(record));
        screen.Stage.Seconds(0.5f);

        Assert.True(screen.Shown);
        Assert.Equal(shown, screen.View.relicCost!.GameObject.ActiveInHierarchy);
        if (shown) Assert.Equal("<sprite index=0>" + cost, screen.View.relicCost.Text);
    }

    [Fact]
    public void A_hide_for_another_record_leaves_the_shown_one_and_a_second_record_replaces_it()
    {
        using var screen = new Screen();
        var first = screen.Stage.Relic(0);
        var second = screen.Stage.Relic(0); // an equal copy is still another record
        screen.Stage.Publish(E.ShowRelicTooltip, new SendObjectEventArgs<RelicModel>(first));
        screen.Stage.Seconds(0.5f);

        screen.Stage.Publish(E.HideRelicTooltip, new SendObjectEventArgs<RelicModel>(second));
        screen.Stage.Seconds(0.5f);
        Assert.True(screen.Shown);
        Assert.Same(first, screen.Tooltip.currentRelicModel);

        screen.Stage.Publish(E.ShowRelicTooltip, new SendObjectEventArgs<RelicModel>(second));
        Assert.Same(second, screen.Tooltip.currentRelicModel);
        screen.Stage.Publish(E.HideRelicTooltip, new SendObjectEventArgs<RelicModel>(first));
        screen.Stage.Seconds(0.5f);
        Assert.True(screen.Shown);
    }

    [Fact]
    public void A_picked_shop_item_and_the_exit_post_show_what_they_are()
    {
        using var screen = new Screen();
        var items = screen.Stage.Stock(false, screen.Stage.Relic(0), screen.Stage.Relic(2));
        screen.Turn(typeof(ShopTurn));

        screen.Stage.Publish(E.PickTarget, new SendObjectEventArgs<int>(items[1].CharacterID));
        screen.Stage.Seconds(0.5f);
        Assert.Same(items[1].relicModel, screen.Tooltip.currentRelicModel);
        Assert.Equal(items[1].relicModel.relicName, screen.View.relicName!.Text);
        Assert.True(screen.View.relicCost!.GameObject.ActiveInHierarchy);

        screen.Stage.Publish(E.PickTarget, new SendObjectEventArgs<int>(screen.Stage.Exit!.CharacterID));
        screen.Stage.Seconds(0.5f);
        Assert.Equal(("Exit", "Proceed to the next region"), (screen.View.relicName.Text, screen.View.relicDescription!.Text));
        Assert.False(screen.View.relicCost.GameObject.ActiveInHierarchy);
        Assert.True(screen.Shown);
    }

    [Theory]
    [InlineData(new[] { 0 }, new[] { 1 }, new[] { "Unlocked!" }, new[] { "1/5" })]
    [InlineData(new[] { 0, 2 }, new[] { 3, 1 }, new[] { "+1", "Unlocked!" }, new[] { "3/5", "1/5" })]
    [InlineData(new[] { 2 }, new[] { 21 }, new[] { "MAX COUNT" }, new[] { "+{0} <sprite index=13>" })]
    public void Purified_relics_show_side_by_side_with_what_the_copy_did_then_the_count(int[] ids, int[] counts, string[] first, string[] second)
    {
        using var screen = new Screen();
        Assert.False(screen.Unlocks.GameObject.ActiveSelf);
        for (var i = 0; i < ids.Length; i++) screen.Stage.Run.Context.fakeAccount.counts[ids[i]] = counts[i];
        var names = ids.Select(id => screen.Stage.Relic(id).relicName).ToList();

        screen.Stage.Publish(E.DisplayUnlockedRelics, new UnlockedRelicDisplayArgs(true, ids.ToList()));
        screen.Stage.Seconds(0.3f);

        Assert.True(screen.Unlocks.GameObject.ActiveInHierarchy);
        var icons = screen.Unlocks.displayedRelics.Select(i => i.GetComponent<RelicUnlockDisplayIcon>()!).ToList();
        Assert.Equal(names, icons.Select(i => i.relicName!.Text));
        Assert.Equal(first, icons.Select(i => i.unlockCount!.Text));
        Assert.All(icons, i => Assert.Equal(1f, i.unlockCount!.Transform.LocalScale.X, 3));
        Assert.All(icons, i => Assert.Same(screen.Unlocks.holdingPanel, i.Transform.Parent));

        screen.Stage.Seconds(1.3f);
        var expected = second.Select(s => string.Format(System.Globalization.CultureInfo.InvariantCulture, s, Constants.Relic.GemRefund));
        Assert.Equal(expected, icons.Select(i => i.unlockCount!.Text));

        screen.Stage.Publish(E.DisplayUnlockedRelics, new UnlockedRelicDisplayArgs(false, []));
        Assert.Empty(screen.Unlocks.displayedRelics);
        Assert.False(screen.Unlocks.GameObject.ActiveSelf);
        Assert.All(icons, i => Assert.False(i.GameObject.ActiveSelf));
        Assert.Equal(ids.Length, screen.Unlocks.relicDisplayIconPool!.InactiveCount);
    }

    [Fact]
    public void A_base_id_without_a_count_or_without_a_record_leaves_its_icon_as_it_was()
    {
        using var screen = new Screen();
        screen.Stage.Run.Context.fakeAccount.counts[777] = 1;

        screen.Stage.Publish(E.DisplayUnlockedRelics, new UnlockedRelicDisplayArgs(true, [0, 777]));
        screen.Stage.Seconds(2f);

        var icons = screen.Unlocks.displayedRelics.Select(i => i.GetComponent<RelicUnlockDisplayIcon>()!).ToList();
        Assert.Equal(2, icons.Count);
        Assert.All(icons, i => Assert.Equal(("", ""), (i.relicName!.Text, i.unlockCount!.Text)));
        Assert.Contains(screen.Stage.Run.ErrorLines, l => l.Contains("Unable to find relic with baseID of 777 in our unlockable list!"));
        Assert.DoesNotContain(screen.Stage.Run.ErrorLines, l => l.Contains("baseID of 0 "));
    }
}
