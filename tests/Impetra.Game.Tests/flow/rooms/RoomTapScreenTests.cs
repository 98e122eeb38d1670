using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Tests.EndToEnd;
using Feature = Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks;

namespace Impetra.Game.Tests.Rooms;

/// <summary>"Tap to continue" and "tap empty ground" in the rooms, played with the pointer on the real battle screen.</summary>
public sealed class RoomTapScreenTests
{
    // Open ground between the survivor and the hand, where nothing of the room takes touches.
    private static readonly Vector2 Ground = new(540, 700);

    [Fact]
    public void After_a_donation_saves_the_survivor_taps_on_the_ground_talk_on_and_then_leave_the_room()
    {
        using var game = new BattleSceneGame(8) { Features = [Feature.SurvivorQuest] };
        game.OpenLevel((1, SetupCrossroadsTurn.QuestLevel), 20, 7);
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput && game.TapWhenInSight("Donate"), 30 * 20), game.Describe());
        game.Headless.RunFrames(2);
        var survivor = game.Find<NPCController>()!;
        Assert.Equal(NPCController.SurvivorState.Success, survivor.state);
        Assert.True(game.Headless.RunUntil(() => ShownTexts(game).Contains(QuestNPCTurn.ContinueText), 30 * 5));
        // The prompt lies clear of the survivor's bubble, which says the line it asks to tap past.
        var prompt = (RectTransform)UISystem.Of(game.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<Label>())
            .Single(l => l.Text == QuestNPCTurn.ContinueText).GameObject.Transform.Parent!;
        LayoutEngine.EnsureUpToDate(prompt);
        var bubble = survivor.dialogController!.GameObject;
        Assert.True(bubble.ActiveInHierarchy);
        var overlap = RectF.Intersect(prompt.ScreenRect, ScreenRectOf(bubble.GetComponent<ShapeRenderer>()!));
        Assert.True(overlap.Width * overlap.Height == 0, $"the prompt {prompt.ScreenRect} covers the bubble by {overlap}");

        var loads = game.SceneLoads;
        game.Headless.RunSeconds(2f);
        game.Headless.TapNow(Ground);
        game.Headless.RunSeconds(2f);
        Assert.StartsWith("If you go past the cave entrance", survivor.dialogController!.textDisplay!.Text);
        game.Headless.TapNow(Ground);

        // The way out is unseen: leaving shows no tooltip over the survivor's last words.
        var tooltip = game.Find<Impetra.Game.Progression.RelicTooltip>()!;
        var described = false;
        Assert.True(game.Headless.RunUntil(() =>
        {
            described |= tooltip.currentRelicModel != null;
            return game.SceneLoads > loads;
        }, 30 * 30), game.Describe());
        Assert.False(described);
        // Saved, the survivor sends the run through the village.
        Assert.Equal((6, 1), (game.Saves.levelProgress.regionNumber, game.Saves.levelProgress.levelNumber));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void In_a_shop_a_tap_on_empty_ground_clears_the_picked_item()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 7));
        var camera = Camera.Main!;
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());
        game.Headless.RunSeconds(3f);
        var item = game.All<ShopItemComponent>().First();
        var targeting = item.GameObject.GetComponent<TargetingComponent>()!;

        game.Headless.TapNow(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        Assert.True(targeting.picked);
        game.Headless.RunSeconds(1f);

        // Above the item's tooltip.
        game.Headless.TapNow(new Vector2(540, 300));
        Assert.False(targeting.picked);
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void In_the_cursed_relic_room_a_picked_relics_description_takes_the_place_of_the_rooms_prompt()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 4));
        var camera = Camera.Main!;
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is CursedRelicTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());
        game.Headless.RunSeconds(3f);
        Assert.Contains(CursedRelicTurn.PromptText, ShownTexts(game));
        var item = game.All<ShopItemComponent>().First();

        game.Headless.TapNow(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        game.Headless.RunSeconds(1f);
        var tooltip = game.Find<Impetra.Game.Progression.RelicTooltip>()!;
        Assert.NotNull(tooltip.currentRelicModel);
        Assert.Contains(tooltip.currentRelicModel.relicName, ShownTexts(game));
        Assert.DoesNotContain(CursedRelicTurn.PromptText, ShownTexts(game));

        // Put away, the description gives the prompt back.
        game.Headless.TapNow(new Vector2(540, 300));
        game.Headless.RunSeconds(1f);
        Assert.Null(tooltip.currentRelicModel);
        Assert.Contains(CursedRelicTurn.PromptText, ShownTexts(game));
        Assert.Empty(game.Faults);
    }

    [Fact]
    public void The_shop_shows_readable_prices_and_a_labelled_exit()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 7));
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());

        var exit = game.All<ExitPostComponent>().Single(p => p.GameObject.GetComponentsInChildren<Renderer>().Any(r => r.Enabled));
        Assert.Contains(exit.GameObject.GetComponentsInChildren<TextRenderer>(), t => t.Text == RoomTemplates.ExitCaption && t.Enabled);
        foreach (var item in game.All<ShopItemComponent>())
        {
            var price = item.shopPrice!.text!;
            // Light text on its own dark plate, whatever the ground.
            Assert.True(Luminance(price.Color) > 0.8f);
            Assert.Contains(price.GameObject.GetComponentsInChildren<ShapeRenderer>(), p => Luminance(p.Color) < 0.1f);
        }
    }

    private static RectF ScreenRectOf(ShapeRenderer shape)
    {
        var camera = Camera.Main!;
        var half = shape.Size * new Vector2(shape.Transform.LossyScale.X, shape.Transform.LossyScale.Y) / 2f;
        var a = camera.WorldToScreenPoint(shape.Transform.Position + new Vector3(-half.X, half.Y, 0));
        var b = camera.WorldToScreenPoint(shape.Transform.Position + new Vector3(half.X, -half.Y, 0));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static List<string> ShownTexts(BattleSceneGame game) =>
        UISystem.Of(game.Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
}
