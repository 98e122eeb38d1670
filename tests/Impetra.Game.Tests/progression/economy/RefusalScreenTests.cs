using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Economy;

/// <summary>
/// A price not met on the menu's screens is shown, not only sounded: the tapped button shakes and comes back to where
/// it stood, and its caption says for a moment what is missing, then reads as before; taps in a row say it once.
/// </summary>
public sealed class RefusalScreenTests : IDisposable
{
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    private static Label Caption(RectTransform button) => button.GameObject.GetComponentInChildren<Label>()!;

    /// <summary>Taps the button twice and checks the refusal: the caption, the shake, and the caption and place restored.</summary>
    private void AssertRefusedOnScreen(RectTransform button, string text)
    {
        LayoutEngine.EnsureUpToDate(button);
        var rest = button.ScreenRect;
        var before = Caption(button).Text;
        Assert.NotEqual(text, before);
        _s.G.Headless.TapNow(button);
        _s.G.Headless.RunFrames(1);
        Assert.Equal(text, Caption(button).Text);
        Assert.True(UIInspector.IsVisible(Caption(button).RectTransform));
        // On one line, inside the button.
        Assert.Single(Caption(button).Lines);
        Assert.True(Caption(button).TextSize.X <= button.Size.X, $"'{text}' is wider than its button");
        var moved = false;
        for (var i = 0; i < 6; i++)
        {
            _s.G.Headless.RunFrame();
            LayoutEngine.EnsureUpToDate(button);
            moved |= MathF.Abs(button.ScreenRect.X - rest.X) > 1f;
        }
        Assert.True(moved, "the button did not shake");
        // A second tap while it says so: still one message, in the button, and no floating text over the panel.
        _s.G.Headless.TapNow(button);
        _s.G.Headless.RunFrames(1);
        Assert.Equal(text, Caption(button).Text);
        Assert.DoesNotContain(_s.G.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>()), p => p.GameObject.ActiveInHierarchy);
        _s.G.Headless.RunSeconds(RefusalCue.SaySeconds + 0.5f);
        Assert.Equal(before, Caption(button).Text);
        LayoutEngine.EnsureUpToDate(button);
        Assert.Equal(rest.X, button.ScreenRect.X, 0.5f);
    }

    [Fact]
    public void A_daily_shop_relic_the_gold_does_not_cover_says_so_on_its_buy_button()
    {
        _s.Account.numGold = 999;
        _s.OpenShop();
        _s.Tap(_s.Shop.dailyShopCards.First(c => c.cardModel is IAPRelicShopCard));
        _s.G.Headless.RunSeconds(0.5f);
        AssertRefusedOnScreen(_s.G.Find("BuyButton"), RefusalCue.NotEnoughGold);
        Assert.Equal(999, _s.Account.numGold);
    }

    [Fact]
    public void A_gear_chest_the_gems_do_not_cover_says_so_on_one_line_of_its_buy_button()
    {
        _s.Account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        _s.Account.numGems = 35;
        _s.ReopenMenu();
        _s.OpenShop();
        _s.Tap(_s.Shop.gearCards.First());
        _s.G.Headless.RunSeconds(0.5f);
        // The window's own font is wider than the headless measure; a narrower button makes the words reach its edges
        // here as they do in the window, where a wrapping caption broke them over two lines.
        var buy = _s.G.Find("BuyButton");
        var caption = Caption(buy);
        buy.SetSizeWithCurrentAnchors(0, caption.TextSize.X * 0.9f);
        LayoutEngine.EnsureUpToDate(buy);
        AssertRefusedOnScreen(buy, RefusalCue.NotEnoughGems);
        Assert.Equal(35, _s.Account.numGems);
    }

    [Theory]
    [InlineData(5, 400, RefusalCue.NotEnoughGold)]
    [InlineData(2, 5000, "Needs 5 copies")]
    public void A_relic_upgrade_that_cannot_be_bought_says_what_is_missing_on_its_button(int copies, int gold, string text)
    {
        var id = _s.Relics.listOfButtons[0].relicID;
        _s.Account.baseRelicCounts[id] = copies;
        _s.Account.numGold = gold;
        _s.OpenRelics();
        AssertRefusedOnScreen(_s.G.Find("UpgradeButton"), text);
        Assert.Equal(1, _s.Account.baseRelicLevels[id]);
        Assert.Equal(gold, _s.Account.numGold);
        Assert.Equal(2, _s.Played(SFXManager.SFX.Error));
    }
}
