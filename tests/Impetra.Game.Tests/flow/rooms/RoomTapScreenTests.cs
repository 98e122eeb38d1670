/*
 * Plays the shop, secret shop, cursed relic, survivor and portal scenes on the real battle screen
 * and checks what a tap does and what covers what. Each test opens a level, steps frames with
 * RunUntil until the expected turn and its items are there, then taps at screen points worked out
 * from world positions. Overlap checks turn sprites, shapes and labels into screen rectangles with
 * the helpers at the end and ask that the shared area be zero. Camera.Main and the UI canvases
 * belong to the running game, so the helpers work only while a game is open.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Tests.EndToEnd;
using Feature = Impetra.Game.Progression.PlayerUnlockables.FeatureUnlocks;
using Impetra.Game.Presentation;

namespace Impetra.Game.Tests.Rooms;

/// <summary>"Tap to continue" and "tap empty ground" in the rooms, played with the pointer on the real battle screen.</summary>
public sealed class RoomTapScreenTests
{
    // Open ground between the survivor and the hand, where nothing of the room takes touches.
    private static readonly Vector2 Ground = new(540, 700);

    /// <summary>
    /// The same two taps are played on three places, since each has to talk on at the first tap and
    /// leave at the second, whatever lies under the pointer.
    /// </summary>
    [Theory]
    [InlineData("ground")]
    [InlineData("survivor")]
    [InlineData("bubble")]
    public void After_a_donation_saves_the_survivor_taps_talk_on_and_then_leave_the_room(string where)
    {
        using var game = new BattleSceneGame(8) { Features = [Feature.SurvivorQuest] };
        game.OpenLevel((1, SetupCrossroadsTurn.QuestLevel), 20, 7);
        // The condition also acts: TapWhenInSight does the tapping, and the check for pending
        // input before it keeps a new tap from being tried while an earlier one is still under
        // way.
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput && game.TapWhenInSight("Donate"), 30 * 20), game.Describe());
        game.Headless.RunFrames(2);
        var survivor = game.Find<NPCController>()!;
        Assert.Equal(NPCController.SurvivorState.Success, survivor.state);
        Assert.True(game.Headless.RunUntil(() => ShownTexts(game).Contains(QuestNPCTurn.ContinueText), 30 * 5));
        // The prompt lies clear of the survivor's bubble, which says the line it asks to tap past.
        var prompt = (RectTransform)UISystem.Of(game.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<Label>())
            .Single(l => l.Text == QuestNPCTurn.ContinueText).GameObject.Transform.Parent!;
        // Brings the layout up to date first, so that the ScreenRect read below is not one from
        // before the text changed.
        LayoutEngine.EnsureUpToDate(prompt);
        var bubble = survivor.dialogController!.GameObject;
        Assert.True(bubble.ActiveInHierarchy);
        // Rectangles that merely touch share an edge of zero area and pass.
        var overlap = RectF.Intersect(prompt.ScreenRect, ScreenRectOf(bubble.GetComponent<ShapeRenderer>()!));
        Assert.True(overlap.Width * overlap.Height == 0, $"the prompt {prompt.ScreenRect} covers the bubble by {overlap}");

        // Where the player taps: open ground, the survivor's body, or its speech bubble.
        Vector2 Spot() => where switch
        {
            "survivor" => Camera.Main!.WorldToScreenPoint(survivor.Transform.Position + new Vector3(0, 0.6f, 0)),
            "bubble" => Camera.Main!.WorldToScreenPoint(bubble.Transform.Position),
            _ => Ground,
        };
        // Taken before the taps, so that only a scene load they cause ends the wait below.
        var loads = game.SceneLoads;
        game.Headless.RunSeconds(2f);
        // Spot is worked out anew at each call, so the second tap follows the survivor or the
        // bubble if either has moved.
        game.Headless.TapNow(Spot());
        game.Headless.RunSeconds(2f);
        // Shows that the first tap only moved the talk on; had it left the room, the second tap
        // would prove nothing.
        Assert.StartsWith("If you go past the cave entrance", survivor.dialogController!.textDisplay!.Text);
        game.Headless.TapNow(Spot());

        // The way out is unseen: leaving shows no tooltip over the survivor's last words.
        var tooltip = game.Find<global::Impetra.Game.Presentation.RelicTooltip>()!;
        // Gathered over every polled frame, because a tooltip that came and went before the scene
        // load would be missed by a single check at the end.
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

    /// <summary>
    /// Picks an item with one tap and expects a second tap, away from everything, to drop it again.
    /// </summary>
    [Fact]
    public void In_a_shop_a_tap_on_empty_ground_clears_the_picked_item()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 7));
        var camera = Camera.Main!;
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());
        game.Headless.RunSeconds(3f);
        // The position is read after the three seconds have run, so the tap aims at where the item
        // stands by then.
        var item = game.All<ShopItemComponent>().First();
        var targeting = item.GameObject.GetComponent<TargetingComponent>()!;

        // Aims 0.6 world units above the item's origin; the other item taps in this class use the
        // same offset.
        game.Headless.TapNow(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        Assert.True(targeting.picked);
        game.Headless.RunSeconds(1f);

        // Above the item's tooltip.
        game.Headless.TapNow(new Vector2(540, 300));
        Assert.False(targeting.picked);
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// The prompt and the relic description must never both be up: the test looks at the texts
    /// before the pick, during it and after it is put away.
    /// </summary>
    [Fact]
    public void In_the_cursed_relic_room_a_picked_relics_description_takes_the_place_of_the_rooms_prompt()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 4));
        var camera = Camera.Main!;
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is CursedRelicTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());
        game.Headless.RunSeconds(3f);
        // Makes sure the prompt was there to begin with; without this its absence after the pick
        // would mean nothing.
        Assert.Contains(CursedRelicTurn.PromptText, ShownTexts(game));
        var item = game.All<ShopItemComponent>().First();

        game.Headless.TapNow(camera.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        game.Headless.RunSeconds(1f);
        var tooltip = game.Find<global::Impetra.Game.Presentation.RelicTooltip>()!;
        // Comes first because the next line reads the model's name.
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

    /// <summary>
    /// Checks the shop as it opens, with no tap: a captioned exit and light price text on a dark
    /// plate.
    /// </summary>
    [Fact]
    public void The_shop_shows_readable_prices_and_a_labelled_exit()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 7));
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.All<ShopItemComponent>().Any(), 30 * 20), game.Describe());

        // Single fails on no visible exit post as well as on two; posts whose renderers are all
        // disabled are left out.
        var exit = game.All<ExitPostComponent>().Single(p => p.GameObject.GetComponentsInChildren<Renderer>().Any(r => r.Enabled));
        Assert.Contains(exit.GameObject.GetComponentsInChildren<TextRenderer>(), t => t.Text == RoomTemplates.ExitCaption && t.Enabled);
        foreach (var item in game.All<ShopItemComponent>())
        {
            var price = item.shopPrice!.text!;
            // Light text on its own dark plate, whatever the ground.
            Assert.True(Luminance(price.Color) > 0.8f);
            // One dark shape among the children is enough, so other shapes beside the plate do no
            // harm.
            Assert.Contains(price.GameObject.GetComponentsInChildren<ShapeRenderer>(), p => Luminance(p.Color) < 0.1f);
        }
    }

    /// <summary>
    /// Covers the sign's place first, then the price plates, before and after one of the three free
    /// items is bought.
    /// </summary>
    [Fact]
    public void The_secret_shops_sign_stands_clear_of_the_items_on_offer_and_of_the_player()
    {
        using var game = new BattleSceneGame(7);
        game.OpenLevel((2, 4));
        // Waits for all three items as well as the sign, since the rectangles and the free prices
        // below are read from the full offer.
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is SecretShopTurn
            && game.All<ShopItemComponent>().Count() == 3 && game.Game.Roots.Any(r => r.Name.StartsWith("signPost")), 30 * 20), game.Describe());
        game.Headless.RunSeconds(1f);
        var sign = game.Game.Roots.First(r => r.Name.StartsWith("signPost")).GetComponent<Impetra.Game.Presentation.Art.CombatantVisual>()!;
        var signRect = ScreenRectOf(sign.Body);
        // Takes each item's icon and body separately, then the player's body, so a failure names
        // the object that is covered.
        var others = game.All<ShopItemComponent>().SelectMany(i => new[] { i.relicIcon!, i.GameObject.GetComponent<Impetra.Game.Presentation.Art.CombatantVisual>()!.Body })
            .Append(game.Player!.GameObject.GetComponent<Impetra.Game.Presentation.Art.CombatantVisual>()!.Body).ToList();
        foreach (var other in others)
        {
            var overlap = RectF.Intersect(signRect, ScreenRectOf(other));
            Assert.True(overlap.Width * overlap.Height <= 0, $"the sign {signRect} covers {other.GameObject.Name} {ScreenRectOf(other)}");
        }

        // "Free" has no coin in front of it: it stands in the middle of its plate, and the plate where a price's is.
        var prices = game.All<ShopItemComponent>().Select(i => i.shopPrice!).ToList();
        Assert.All(prices, p => Assert.Equal(ShopItemComponent.FreeText, p.text!.Text));
        // The last argument is decimal places: the text and its plate may differ only by rounding
        // at the third one.
        Assert.All(prices, p => Assert.Equal(p.plate!.Position.X, p.text!.Transform.Position.X, 3));
        // Once one is taken the others cost gold again: the coin is back in front and the plate stays put.
        var plateX = prices.Select(p => p.plate!.Position.X).ToList();
        game.Headless.TapNow(Camera.Main!.WorldToScreenPoint(game.All<ShopItemComponent>().First().Transform.Position + new Vector3(0, 0.6f, 0)));
        game.Headless.RunFrames(3);
        // Taps the button only once it is in sight and no input is pending, as the pick needs some
        // frames to bring it up.
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput && game.TapWhenInSight("BuyButton"), 30 * 3), "no buy button for the picked item");
        // Two is the three on offer less the one bought. A missing label gives null, which also
        // differs from FreeText and would be counted.
        Assert.True(game.Headless.RunUntil(() => game.All<ShopItemComponent>().Count(i => i.shopPrice?.text?.Text != ShopItemComponent.FreeText) == 2, 30 * 5), game.Describe());
        var left = game.All<ShopItemComponent>().Where(i => i.shopPrice!.text!.Text != ShopItemComponent.FreeText).Select(i => i.shopPrice!).ToList();
        Assert.All(left, p => Assert.True(p.coin!.Enabled));
        // Compares with any of the earlier plates, because the bought item has left the list and
        // the indexes no longer match. A shift of a thousandth of a unit or more fails.
        Assert.All(left, p => Assert.Contains(plateX, x => MathF.Abs(x - p.plate!.Position.X) < 1e-3f));
    }

    /// <summary>
    /// Tries to buy with no gold and follows the refusal through its whole time on screen, frame by
    /// frame.
    /// </summary>
    [Fact]
    public void An_unmet_price_in_the_shop_is_said_where_no_item_on_offer_hides_under_it()
    {
        using var game = new BattleSceneGame(8);
        game.OpenLevel((1, 7));
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is ShopTurn && game.All<ShopItemComponent>().Count() >= 2, 30 * 20), game.Describe());
        game.Headless.RunSeconds(3f);
        // Emptied only once the shop is open, so the prices are already up and any price above
        // zero is refused.
        game.Saves.playerLoadout.playerGold = 0;
        var items = game.All<ShopItemComponent>().ToList();
        // The middle item: index 1 of three, which leaves a neighbour on either side for the
        // message to run into.
        var item = items[items.Count / 2];
        game.Headless.TapNow(Camera.Main!.WorldToScreenPoint(item.Transform.Position + new Vector3(0, 0.6f, 0)));
        game.Headless.RunFrames(3);
        Assert.True(game.Headless.RunUntil(() => !game.Headless.HasPendingInput && game.TapWhenInSight("BuyButton"), 30 * 3), "no buy button for the picked item");

        // Collisions are gathered instead of asserted in the loop, so a failure can list up to
        // eight of them with their frames.
        var covered = new List<string>();
        var said = false;
        // Steps 90 single frames, because the message may move and could cover an item in only
        // some of them.
        for (var frame = 0; frame < 30 * 3; frame++)
        {
            game.Headless.RunFrame();
            foreach (var popup in game.Game.Roots.SelectMany(r => r.GetComponentsInChildren<Impetra.Game.Presentation.PopupText>()))
            {
                // Passes over inactive popups and those with other words; a popup without a label
                // gives null, which is not true, and is passed over too.
                if (!popup.GameObject.ActiveInHierarchy || popup.text?.Text.StartsWith("Not enough gold", StringComparison.Ordinal) != true) continue;
                said = true;
                var label = popup.text;
                LayoutEngine.EnsureUpToDate(label.RectTransform);
                var c = label.RectTransform.ScreenCenter;
                // Measures the words, not the label's box, which may be wider. Centred on 540, a
                // text 200 wide runs from 440 to 640.
                var text = new RectF(c.X - label.TextSize.X / 2, c.Y - label.TextSize.Y / 2, label.TextSize.X, label.TextSize.Y);
                foreach (var other in items)
                {
                    // The icon counts only where it has visible pixels, the price by its whole
                    // plate.
                    foreach (var (what, r) in new[] { ("icon", ScreenRectOf(other.relicIcon!)), ("price", ScreenRectOf(other.shopPrice!.plate!.GameObject.GetComponent<ShapeRenderer>()!)) })
                    {
                        var o = RectF.Intersect(text, r);
                        if (o.Width * o.Height > 0) covered.Add($"frame {frame}: {text} over {other.relicModel.relicName}'s {what} {r}");
                    }
                }
            }
        }
        // Without this the test would pass when no message appeared, as nothing would then be
        // covered.
        Assert.True(said, "no refusal shown");
        Assert.True(covered.Count == 0, string.Join("\n", covered.Take(8)));
        Assert.Empty(game.Faults);
    }

    /// <summary>
    /// Raises the portal's question during the planning turn and measures its words against the
    /// panels that share the screen.
    /// </summary>
    [Fact]
    public void The_portals_question_stands_clear_of_the_gold_counter_and_the_streak_panel()
    {
        using var game = new BattleSceneGame(5) { Guards = false };
        game.OpenBattle();
        Assert.True(game.Headless.RunUntil(() => game.Turns?.CurrentTurn is PlanningTurn, 30 * 20), game.Describe());
        game.Headless.RunSeconds(1f);
        // Published straight on the running game's bus, so the question comes up without playing
        // towards a portal.
        Impetra.Game.Foundation.EventManager.instance!.TriggerEvent(Impetra.Game.Foundation.EventManager.EventTypes.CreatePortal,
            new Impetra.Game.Foundation.NoEventArgs());
        Assert.True(game.Headless.RunUntil(() => ShownTexts(game).Contains("Step into the portal?"), 30 * 3));
        var question = (RectTransform)UISystem.Of(game.Game).Canvases.SelectMany(c => c.GameObject.GetComponentsInChildren<Label>())
            .Single(l => l.Text == "Step into the portal?").Transform;
        foreach (var name in new[] { "GoldCounter", "GoldChange", StreakPanel.PanelName })
        {
            // A panel that has no rectangle is skipped, not failed.
            if (game.TryUIRect(name) is not { } other) continue;
            LayoutEngine.EnsureUpToDate(question);
            LayoutEngine.EnsureUpToDate(other);
            var size = question.GameObject.GetComponent<Label>()!.TextSize;
            // Built from the text's size around the label's centre, so empty space in the label's
            // box does not count as overlap.
            var words = new RectF(question.ScreenCenter.X - size.X / 2, question.ScreenCenter.Y - size.Y / 2, size.X, size.Y);
            var overlap = RectF.Intersect(words, other.ScreenRect);
            Assert.True(overlap.Width * overlap.Height <= 0, $"the question {words} runs into {name} {other.ScreenRect}");
        }
    }

    /// <summary>The drawn part of a sprite (its frame without the transparent margin) in design pixels.</summary>
    private static RectF ScreenRectOf(SpriteRenderer r)
    {
        var sprite = r.Sprite!;
        // A mirrored sprite has a negative scale; the absolute values keep its size positive.
        var size = sprite.WorldSize * new Vector2(MathF.Abs(r.Transform.LossyScale.X), MathF.Abs(r.Transform.LossyScale.Y));
        var camera = Camera.Main!;
        // The pivot is measured from the frame's top-left corner.
        var topLeft = r.Transform.Position + new Vector3(-sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y, 0);
        // Two opposite corners suffice, as the rectangle is put in order afterwards whichever way
        // the screen's y axis runs.
        var a = camera.WorldToScreenPoint(topLeft);
        var b = camera.WorldToScreenPoint(topLeft + new Vector3(size.X, -size.Y, 0));
        // For a at (100, 300) and b at (180, 220) this gives x 100, y 220, width 80, height 80.
        var frame = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var o = Opaque(sprite);
        // Cuts the frame down to the visible part: with x 100, width 80 and fractions 0.25 and
        // 0.5, the result starts at 120 and is 40 wide.
        return new RectF(frame.X + frame.Width * o.X, frame.Y + frame.Height * o.Y, frame.Width * o.Width, frame.Height * o.Height);
    }

    /// <summary>The part of the sprite's frame that holds visible pixels, as fractions of the frame (all of it without a picture file).</summary>
    private static RectF Opaque(Sprite sprite)
    {
        var t = sprite.Texture;
        // With no file to look into, the whole frame counts as visible, which makes the overlap
        // checks stricter, not looser.
        if (t.FilePath is not { } file || !File.Exists(file)) return new RectF(0, 0, 1, 1);
        using var image = SixLabors.ImageSharp.Image.Load<SixLabors.ImageSharp.PixelFormats.Rgba32>(file);
        var r = sprite.Rect;
        // Start values that any visible pixel replaces; x1 stays at -1 only if none is found,
        // which the check after the loop relies on.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        // Scans only the sprite's own rectangle, as the picture may hold others beside it. Pixels
        // with an alpha of 16 or less, out of 255, count as margin.
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (image[x, y].A > 16)
                {
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
        // An empty rectangle has no area, so a fully clear sprite can overlap nothing.
        if (x1 < 0) return new RectF(0, 0, 0, 0);
        // Both bounds are inclusive, hence the + 1: visible columns 10 to 19 of a 40 wide frame
        // starting at 0 give a start of 0.25 and a width of 10 / 40 = 0.25.
        return new RectF((x0 - r.X) / r.Width, (y0 - r.Y) / r.Height, (x1 - x0 + 1) / r.Width, (y1 - y0 + 1) / r.Height);
    }

    /// <summary>
    /// A shape is measured from its centre, half its scaled size each way, with no margin to cut
    /// off. A negative scale swaps the corners, which the Min and Abs calls put right.
    /// </summary>
    private static RectF ScreenRectOf(ShapeRenderer shape)
    {
        var camera = Camera.Main!;
        var half = shape.Size * new Vector2(shape.Transform.LossyScale.X, shape.Transform.LossyScale.Y) / 2f;
        var a = camera.WorldToScreenPoint(shape.Transform.Position + new Vector3(-half.X, half.Y, 0));
        var b = camera.WorldToScreenPoint(shape.Transform.Position + new Vector3(half.X, -half.Y, 0));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0 with channels from 0 to 1. Pure green
    /// gives 0.7152 and would not pass as light text.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// Reads the UI canvases only; captions drawn in the world, such as the exit's, are not among
    /// them.
    /// </summary>
    private static List<string> ShownTexts(BattleSceneGame game) =>
        UISystem.Of(game.Game).Canvases.SelectMany(c => UIInspector.VisibleTexts(c.Transform)).ToList();
}
