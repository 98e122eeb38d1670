/*
 * Checks the parts of Constants that change while the game runs: icons and interface colour that
 * follow the palette, tuning values a level may alter, and the status sprites taken from the asset
 * store. These values are static and outlive a single test, so the palette is remembered when the
 * class is constructed, and Dispose puts it back and resets the run values.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

public sealed class ConstantsTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so this holds the palette as it was before
    /// the test body changed it.
    /// </summary>
    private readonly Constants.Color.ColorNames _palette = Constants.Color.currentBackgroundPalette;

    public void Dispose()
    {
        Constants.Color.currentBackgroundPalette = _palette;
        Constants.ResetRunValues();
    }

    [Theory]
    [InlineData(Constants.Color.ColorNames.Light, "<sprite index=1>", "<sprite index=2>", "<sprite index=4>", "<sprite index=15>", 39, 39, 68)]
    [InlineData(Constants.Color.ColorNames.Dark, "<sprite index=6>", "<sprite index=7>", "<sprite index=12>", "<sprite index=16>", 255, 255, 224)]
    public void Dynamic_icons_and_the_interface_colour_follow_the_background_palette(
        Constants.Color.ColorNames palette, string health, string impetra, string rest, string elite, byte r, byte g, byte b)
    {
        Constants.Color.currentBackgroundPalette = palette;

        Assert.Equal(health, Constants.IconStrings.dynamicHealthIcon);
        Assert.Equal(impetra, Constants.IconStrings.dynamicImpetraIcon);
        Assert.Equal(rest, Constants.IconStrings.dynamicRestIcon);
        Assert.Equal(elite, Constants.IconStrings.dynamicEliteHealthIcon);
        Assert.Equal((r, g, b, (byte)255), Constants.Color.currentUIColor.ToBytes());
    }

    [Fact]
    public void Every_run_starts_from_the_same_tuning_whatever_the_last_level_changed()
    {
        // Each value is first moved away from its starting point of 2, 0 and 1, so the asserts
        // below can only pass if the reset writes all three.
        Constants.HealthGainPerNewAttackCard = -3;
        Constants.Gear.magicFind = 0.4f;
        Constants.Gear.numScrollsDrop = 4;

        Constants.ResetRunValues();

        Assert.Equal(2, Constants.HealthGainPerNewAttackCard);
        Assert.Equal(0f, Constants.Gear.magicFind);
        Assert.Equal(1, Constants.Gear.numScrollsDrop);
    }

    [Fact]
    public void Sprite_tables_load_from_the_asset_store_and_leave_missing_sprites_empty()
    {
        // An empty asset folder, so the shipped status icons do not hide the "missing" case.
        using var host = new FoundationHost(Path.Combine(Path.GetTempPath(), "impetra-tests", "no-assets"));
        // Registered before the icon table is read, and as the sole sprite, so one entry is filled
        // while the others have nothing to load.
        host.Host.Assets.RegisterSprite("Sprites/Status/bleedIcon", new Sprite(new Texture("bleed", 4, 4)));

        var icons = Constants.StatusEffect.statusIconImage;

        // The table keeps an entry for a missing sprite and gives it a null value. Code that draws
        // icons therefore has to check the value, not whether the key exists.
        Assert.Equal(6, icons.Count);
        Assert.Equal("bleed", icons[Impetra.Game.Combat.StatusEffect.Effects.Bleeding]!.Texture.Name);
        Assert.Null(icons[Impetra.Game.Combat.StatusEffect.Effects.Shocked]);
    }
}
