/*
 * Tests the values Constants gives for a host: the icons and colour that follow the palette, the
 * tuning numbers of a run, and the sprite tables read from the asset store. They are reached
 * through static members but belong to a host, so the constructor makes this test's host current
 * before anything is read. xUnit creates a new instance for each test case, so changes made in one
 * case stay with its own host. The sprite tests build further hosts and read the tables while
 * those are alive.
 */
using Impetra.Engine;
using Impetra.Game.Foundation;

namespace Impetra.Game.Tests.Foundation;

public sealed class ConstantsTests : IDisposable
{
    // The palette and the run's tuning are values of one host: each test reads and changes its own host's.
    private readonly FoundationHost _host = new();

    public ConstantsTests() => _host.Host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Constants.Color.ColorNames.Light, "<sprite index=1>", "<sprite index=2>", "<sprite index=4>", "<sprite index=15>", 39, 39, 68)]
    [InlineData(Constants.Color.ColorNames.Dark, "<sprite index=6>", "<sprite index=7>", "<sprite index=12>", "<sprite index=16>", 255, 255, 224)]
    public void Dynamic_icons_and_the_interface_colour_follow_the_background_palette(
        Constants.Color.ColorNames palette, string health, string impetra, string rest, string elite, byte r, byte g, byte b)
    {
        // Only the palette is assigned; the icons and the colour are read afterwards, so a value
        // cached under another palette would fail the case.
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
        // These values differ from the expected 2, 0 and 1, so the assertions can pass only if the
        // reset wrote all three.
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
        host.Host.Assets.RegisterSprite("Sprites/Status/bleedIcon", new Sprite(new Texture("bleed", 4, 4)));

        var icons = Constants.StatusEffect.statusIconImage;

        // Only the bleed icon is registered, yet the table has six entries: a missing sprite keeps
        // its key with a null value, so looking up Shocked gives null instead of throwing.
        Assert.Equal(6, icons.Count);
        Assert.Equal("bleed", icons[Impetra.Game.Combat.StatusEffect.Effects.Bleeding]!.Texture.Name);
        Assert.Null(icons[Impetra.Game.Combat.StatusEffect.Effects.Shocked]);
    }

    [Fact]
    public void Each_host_in_turn_gets_the_sprite_tables_of_its_own_asset_store()
    {
        // Holds the previous host's scroll background. It is null in the first pass, so the
        // NotSame check only compares two hosts in the second.
        Sprite? first = null;
        foreach (var name in new[] { "first", "second" })
        {
            using var host = new FoundationHost();
            var assets = host.Host.Assets;
            // The rarity backgrounds are cells of a sheet that the art registers at start-up; here each host has its own.
            assets.RegisterSprite("Sprites/Gear/gearRarityBackground_0", new Sprite(new Texture(name, 4, 4)));

            // Same compares references, so the table must hold the very object this host's store
            // returns for the path, not an equal copy.
            Assert.Same(assets.LoadSprite("Sprites/Status/bleedIcon"), Constants.StatusEffect.statusIconImage[Impetra.Game.Combat.StatusEffect.Effects.Bleeding]);
            // The texture carries the loop's name, so a table kept from the first host would
            // answer "first" in the second pass and fail.
            Assert.Equal(name, Constants.Gear.rarityBackgroundImage[Impetra.Game.Gear.GearModel.Rarity.Common]!.Texture.Name);
            Assert.Same(assets.LoadSprite("Sprites/Gear/helmIcon"), Constants.Gear.gearTypeForegroundImage[Impetra.Game.Gear.GearModel.GearType.Helm]);
            Assert.Same(assets.LoadSprite("Sprites/Axe/axeIcon"), Constants.Gear.weaponForegroundImage[Impetra.Game.Combat.AttackActionTypes.Weapon.Axe]);
            Assert.Same(assets.LoadSprite("Sprites/MainMenu/staffIconWhite"), Constants.Gear.weaponLightImage[Impetra.Game.Combat.AttackActionTypes.Weapon.Staff]);
            Assert.Same(assets.LoadSprite(Constants.Gear.scrollBackgroundPath), Constants.Gear.scrollBackground);

            // The shipped sprite exists, and the second host's is not the first's.
            Assert.NotNull(Constants.Gear.scrollBackground);
            Assert.NotSame(first, Constants.Gear.scrollBackground);
            first = Constants.Gear.scrollBackground;
        }
    }
}
