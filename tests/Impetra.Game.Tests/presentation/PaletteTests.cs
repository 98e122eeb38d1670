/*
 * Checks how the region's palette reaches materials, labels and images, how the battle view is
 * boxed, how icon texts are shown and how health bars move and change colour. Both classes build a
 * fresh KitScene for each test case and step it in frames of 0.125 s, a fraction that floats hold
 * exactly, so animation ends can be pinned to one frame. The current palette is static state;
 * KitScene remembers it when constructed and puts it back in Dispose, which is why each class
 * disposes its scene.
 */
using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Tests.Presentation;

public sealed class PaletteTests : IDisposable
{
    private readonly KitScene _s = new();
    private static readonly Color Dark = Constants.Color.colorValues[Constants.Color.ColorNames.Dark];
    private static readonly Color Light = Constants.Color.colorValues[Constants.Color.ColorNames.Light];

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Regions 4, 5 and 6 give the dark background and 1 and 3 the light one. Region 6 is the case
    /// that separates the two results: it is dark but has no outline.
    /// </summary>
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    [InlineData(6, true, false)]
    [InlineData(1, false, false)]
    [InlineData(3, false, false)]
    public void The_region_decides_the_background_and_outlines_and_texts_take_the_contrasting_colour(int region, bool dark, bool outline)
    {
        var swap = new Material();
        var outlines = new Material();
        var uiOutlines = new Material();
        // Recording begins before the palette component exists, so its one announcement cannot be
        // missed.
        var announced = _s.Record<SendObjectEventArgs<bool>>(E.PaletteSwapLight);
        // This label and the icon exist before the palette is decided, so they must change colour
        // when it is.
        var early = _s.Ui("Early").GameObject.AddComponent<Label>();
        early.GameObject.AddComponent<UITextColorSwap>();
        var image = _s.Ui("Icon").GameObject.AddComponent<Image>();
        image.GameObject.AddComponent<UIImageColorChangeComponent>();
        _s.Frame();

        // The region source and the three materials are all set before the next frame, after which
        // the results are read.
        _s.Host.Add<UIColorSwapComponent>("palette").regionIdSource = () => region;
        var component = _s.Game.Roots.Select(r => r.GetComponent<UIColorSwapComponent>()).First(c => c != null)!;
        component.uiColorswapMaterial = swap;
        component.outlineMaterial = outlines;
        component.uiOutlineMaterial = uiOutlines;
        _s.Frame();

        Assert.Equal(dark, Assert.Single(announced).value);
        Assert.Equal(dark ? 1 : 0, swap.GetFloat("_ColorSwapOn"));
        Assert.Equal(outline ? 1 : 0, outlines.GetFloat("_OutlineOn"));
        Assert.Equal(outline ? 1 : 0, uiOutlines.GetFloat("_OutlineOn"));
        Assert.Equal(dark ? Constants.Color.ColorNames.Dark : Constants.Color.ColorNames.Light, Constants.Color.currentBackgroundPalette);
        // Content takes the opposite of the background: light on dark and dark on light.
        var contrast = dark ? Light : Dark;
        Assert.Equal(contrast, early.Color);
        Assert.Equal(contrast, image.Color);

        // Created after the announcement, of which there was just one, so this label has to pick
        // up the palette already in force.
        var late = _s.Ui("Late").GameObject.AddComponent<Label>();
        late.GameObject.AddComponent<UITextColorSwap>();
        _s.Frame();
        Assert.Equal(contrast, late.Color);
    }

    /// <summary>
    /// A view wider than 16:9 loses width: for 20:9 it keeps 16/20 = 0.8 and the remaining 0.2 is
    /// split into 0.1 on each side. A narrower one loses height: for 4:3 it keeps (4/3) / (16/9) =
    /// 0.75, with 0.125 above and below.
    /// </summary>
    [Theory]
    [InlineData(16f, 9f, 0f, 0f, 1f, 1f)]
    [InlineData(20f, 9f, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(4f, 3f, 0f, 0.125f, 1f, 0.75f)]
    public void The_battle_camera_is_boxed_to_sixteen_by_nine(float w, float h, float x, float y, float width, float height)
    {
        var r = CameraCrop.Viewport(w / h, 16f / 9f);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void An_icon_with_a_missing_sprite_hides_the_image_and_still_shows_the_text()
    {
        var rt = _s.Ui("Relic");
        var image = rt.GameObject.AddComponent<Image>();
        var view = rt.GameObject.AddComponent<UIImageTextComponent>();
        var text = UIFactory.Create("Caption", rt).GameObject.AddComponent<Label>();
        // Switched off first, so the test passes only if Initialize turns the text on even though
        // the sprite is missing.
        text.Enabled = false;
        view.text = text;
        view.Initialize("Sprites/none", "Ember");
        Assert.False(image.Enabled);
        Assert.True(text.Enabled);
        Assert.Equal("Ember", text.Text);
    }

    [Fact]
    public void Showing_two_texts_pops_the_second_a_second_after_the_first_has_popped()
    {
        var rt = _s.Ui("Reward");
        var view = rt.GameObject.AddComponent<UIImageTextComponent>();
        view.text = UIFactory.Create("Caption", rt).GameObject.AddComponent<Label>();
        _s.Frame();
        view.DisplayTextTwice("+10", "+20");
        Assert.Equal("+10", view.text.Text);
        // After 1 s the first text must still be there, and by 1.25 s the second has replaced it:
        // the one-second pause is counted from the end of the first pop, not from the call.
        _s.Seconds(1f);
        Assert.Equal("+10", view.text.Text);
        _s.Seconds(0.25f);
        Assert.Equal("+20", view.text.Text);
        _s.Seconds(0.25f);
        // By 1.5 s the second pop is over and the scale must be back to exactly one.
        Assert.Equal(Vector3.One, view.text.Transform.LocalScale);
    }

    [Fact]
    public void A_text_face_copies_its_base_text()
    {
        var rt = _s.Ui("Name");
        var baseText = rt.GameObject.AddComponent<Label>(l => l.Text = "Rally");
        var face = UIFactory.Create("Face", rt).GameObject;
        var faceText = face.AddComponent<Label>();
        face.AddComponent<TextFace>();
        _s.Frame();
        // Changed after the first frame, so a face that copied its base text only once at the
        // start would fail.
        baseText.Text = "Parry";
        _s.Frame();
        Assert.Equal("Parry", faceText.Text);
    }
}

public sealed class HealthBarTests : IDisposable
{
    private readonly KitScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Makes a red bar whose scale is set before the component is added, so that scale is the
    /// starting fill. With depleteSpeed 5, an animation to a target takes five seconds times that
    /// target.
    /// </summary>
    private HealthBar Bar(float startFill = 1, bool vertical = false)
    {
        var rt = _s.Ui("Bar");
        rt.LocalScale = new Vector3(startFill, 1, 1);
        rt.GameObject.AddComponent<Image>(i => i.Color = Color.Red);
        var bar = rt.GameObject.AddComponent<HealthBar>(b => { b.depleteSpeed = 5; b.offColor = Color.White; b.scaleVertical = vertical; });
        _s.Frame();
        return bar;
    }

    /// <summary>
    /// The duration depends on the target and not on the distance: 5 * 0.5 = 2.5 s, even from 0.5,
    /// where the bar has nowhere to go. The check at 2.375 s is one frame before the end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Animating_to_a_half_takes_two_and_a_half_seconds_from_anywhere(float from)
    {
        var bar = Bar();
        bar.SetSize(from);
        var done = 0;
        bar.OnHealthChangeComplete += (_, _) => done++;
        bar.AnimateBarMovement(0.5f);
        _s.Seconds(2.375f);
        Assert.Equal(0, done);
        _s.Seconds(0.125f);
        Assert.Equal(1, done);
        Assert.Equal(0.5f, bar.Fill, 3);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(1.2f, false)]
    public void Set_health_on_a_full_bar_flickers_below_its_starting_fill_and_snaps_otherwise(float target, bool tweens)
    {
        var bar = Bar();
        // Moves the fill without changing the starting fill of 1, which SetHealth compares
        // against. A target of 0.4 therefore still animates although it lies above the current
        // 0.2.
        bar.SetSize(0.2f);
        var done = 0;
        bar.OnHealthChangeComplete += (_, _) => done++;
        bar.SetHealth(target);
        if (!tweens)
        {
            Assert.Equal(target, bar.Fill);
            // Six seconds is as long as an animation to 1.2 would take, so a count of zero shows
            // that snapping raises no completion event. The value 1.2 is also kept as it is, not
            // cut to 1.
            _s.Seconds(6);
            Assert.Equal(0, done);
            return;
        }
        var colours = new HashSet<Color>();
        // Runs for the animation's length plus two frames, so 2.25 s for a target of 0.4. The
        // colour is sampled after each frame because the flicker's white shows only for a time.
        for (var t = 0f; t < bar.depleteSpeed * target + 0.25f; t += KitScene.Step)
        {
            _s.Frame();
            colours.Add(bar.CurrentColor);
        }
        Assert.Equal(1, done);
        Assert.Equal(target, bar.Fill, 3);
        Assert.Contains(Color.White, colours);
        Assert.Equal(Color.Red, bar.CurrentColor);
    }

    [Fact]
    public void A_vertical_bar_changes_only_its_height()
    {
        var bar = Bar(vertical: true);
        bar.SetSize(0.3f);
        // Width stays at 1 while height takes the fill; SetSize leaves the depth scale at 0.
        Assert.Equal(new Vector3(1, 0.3f, 0), bar.Transform.LocalScale);
    }

    [Fact]
    public void After_a_palette_change_the_bar_keeps_its_colour_until_its_next_flicker_ends()
    {
        var bar = Bar();
        // True announces the dark background, whose contrasting colour is Light. The bar must stay
        // red for now.
        _s.Publish(E.PaletteSwapLight, new SendObjectEventArgs<bool>(true));
        Assert.Equal(Color.Red, bar.CurrentColor);
        bar.SetHealth(0.5f);
        // The animation to one half ends after 5 * 0.5 = 2.5 s; two more frames make sure that the
        // flicker is over and the new colour has been applied.
        _s.Seconds(2.75f);
        Assert.Equal(Constants.Color.colorValues[Constants.Color.ColorNames.Light], bar.CurrentColor);
    }
}
