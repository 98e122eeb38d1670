using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Presentation;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Economy;

/// <summary>
/// A price not met on the menu's screens is shown, not only sounded: a short text floats over the tapped button,
/// which shakes and comes back to where it stood.
/// </summary>
public sealed class RefusalScreenTests : IDisposable
{
    private readonly ShopStage _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>The floating texts showing now, each with where its words stand on screen.</summary>
    private List<(string text, RectF rect)> Floating()
    {
        _s.G.Game.MakeCurrent();
        return _s.G.Game.Roots.SelectMany(r => r.GetComponentsInChildren<PopupText>())
            .Where(p => p.GameObject.ActiveInHierarchy && p.text != null && UIInspector.IsVisible(p.text.RectTransform))
            .Select(p =>
            {
                var rt = p.text!.RectTransform;
                LayoutEngine.EnsureUpToDate(rt);
                var size = p.text.TextSize;
                return (p.text.Text, new RectF(rt.ScreenCenter.X - size.X / 2, rt.ScreenCenter.Y - size.Y / 2, size.X, size.Y));
            }).ToList();
    }

    /// <summary>Taps the button and checks the refusal: the text over it (clear of the button's face), the shake, the rest.</summary>
    private void AssertRefusedOnScreen(RectTransform button, string text)
    {
        LayoutEngine.EnsureUpToDate(button);
        var rest = button.ScreenRect;
        _s.G.Headless.TapNow(button);
        _s.G.Headless.RunFrames(1);
        var shown = Floating().Where(f => f.text == text).ToList();
        Assert.True(shown.Count == 1, $"'{text}' not floating; shown: {string.Join(" | ", Floating().Select(f => f.text))}");
        var words = shown[0].rect;
        Assert.True(words.YMax <= rest.Y + 4, $"the text {words} stands on the button {rest}");
        Assert.InRange(words.X + words.Width / 2, rest.X - 40, rest.XMax + 40);
        var moved = false;
        for (var i = 0; i < 6; i++)
        {
            _s.G.Headless.RunFrame();
            LayoutEngine.EnsureUpToDate(button);
            moved |= MathF.Abs(button.ScreenRect.X - rest.X) > 1f;
        }
        Assert.True(moved, "the button did not shake");
        _s.G.Headless.RunSeconds(1f);
        LayoutEngine.EnsureUpToDate(button);
        Assert.Equal(rest.X, button.ScreenRect.X, 0.5f);
    }

    [Fact]
    public void A_daily_shop_relic_the_gold_does_not_cover_says_so_over_its_buy_button()
    {
        _s.Account.numGold = 999;
        _s.OpenShop();
        _s.Tap(_s.Shop.dailyShopCards.First(c => c.cardModel is IAPRelicShopCard));
        _s.G.Headless.RunSeconds(0.5f);
        AssertRefusedOnScreen(_s.G.Find("BuyButton"), RefusalCue.NotEnoughGold);
        Assert.Equal(999, _s.Account.numGold);
    }

    [Theory]
    [InlineData(5, 400, RefusalCue.NotEnoughGold)]
    [InlineData(2, 5000, "Needs 5 copies")]
    public void A_relic_upgrade_that_cannot_be_bought_says_what_is_missing_over_its_button(int copies, int gold, string text)
    {
        var id = _s.Relics.listOfButtons[0].relicID;
        _s.Account.baseRelicCounts[id] = copies;
        _s.Account.numGold = gold;
        _s.OpenRelics();
        AssertRefusedOnScreen(_s.G.Find("UpgradeButton"), text);
        Assert.Equal(1, _s.Account.baseRelicLevels[id]);
        Assert.Equal(gold, _s.Account.numGold);
        Assert.Equal(1, _s.Played(SFXManager.SFX.Error));
    }
}
