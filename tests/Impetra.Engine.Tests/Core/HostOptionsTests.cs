/*
 * Checks what a program hands to the engine at start: a design size, a data folder and its own
 * sprite effects. Hosts are built directly in the tests that need them, and the folder rule is
 * asked of AppInfo without a host. Effects are held per host, so a second host serves to show that
 * nothing registered on the first one leaks across.
 */
namespace Impetra.Engine.Tests.Core;

/// <summary>The engine takes the program's name, data folder and design size from its options; it has none of its own.</summary>
public sealed class HostOptionsTests
{
    [Fact]
    public void A_host_without_a_design_size_is_refused_at_once()
    {
        var ex = Assert.Throws<ArgumentException>(() => new GameHost(new HostOptions { AppName = "Sample", DataPath = TestHostOptions.Fresh().DataPath }));
        Assert.Contains("DesignWidth", ex.Message);
    }

    [Fact]
    public void The_data_folder_comes_from_the_programs_variable_and_else_from_its_name()
    {
        // A fresh Guid makes a name that is not set anywhere, so the first call has to fall back
        // on the program's name.
        var variable = "ENGINE_TEST_DATA_" + Guid.NewGuid().ToString("N");
        Assert.EndsWith("sample", AppInfo.DefaultDataPath("Sample", variable), StringComparison.OrdinalIgnoreCase);
        Environment.SetEnvironmentVariable(variable, "/tmp/chosen");
        try
        {
            Assert.Equal("/tmp/chosen", AppInfo.DefaultDataPath("Sample", variable));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void A_sprite_effect_is_registered_once_per_host_and_in_order()
    {
        var host = new HeadlessHost().Host;
        var effects = SpriteEffects.For(host);
        effects.Register(new SpriteEffect("_TintOn", SpriteEffectStage.AfterTint, "c.rgb *= 0.5;"));
        effects.Register(new SpriteEffect("_GlowOn", SpriteEffectStage.BeforeTint, "c.rgb += 0.1;", new SpriteEffectColor("_GlowColor", Color.White)));

        // The switch name alone decides what counts as a duplicate: this one is refused although
        // its code differs from the first.
        Assert.Throws<InvalidOperationException>(() => effects.Register(new SpriteEffect("_TintOn", SpriteEffectStage.AfterTint, "")));
        Assert.Equal(["_TintOn", "_GlowOn"], effects.All.Select(e => e.Switch));
        Assert.Empty(SpriteEffects.For(new HeadlessHost().Host).All);
        // The uniform's name is the property's name without its leading underscore.
        Assert.Equal("GlowColor", SpriteEffect.Uniform("_GlowColor"));
        host.Shutdown();
    }
}
