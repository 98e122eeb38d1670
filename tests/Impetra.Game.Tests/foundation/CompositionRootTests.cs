using System.Reflection;
using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Foundation;

/// <summary>The subsystems meet through the services the composition root gives, never through a shared static hook.</summary>
public sealed class CompositionRootTests
{
    [Fact]
    public void No_game_type_has_a_settable_static_delegate()
    {
        // Types the compiler makes for lambdas cache their delegates in static fields; they are nobody's hook.
        var types = typeof(GameEntry).Assembly.GetTypes().Where(t => !t.Name.Contains('<')).ToList();
        var hooks = types
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType) && p.SetMethod != null)
                .Select(p => t.Name + "." + p.Name))
            .Concat(types
                .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.Name.Contains('<'))
                    .Select(f => t.Name + "." + f.Name)))
            .ToList();

        Assert.Empty(hooks);
    }

    [Fact]
    public void The_game_gives_a_host_every_service_its_parts_resolve()
    {
        var host = new HeadlessHost(TestHostOptions.Fresh()).Host;
        try
        {
            GameEntry.Register(host);

            Assert.NotNull(host.Services.Get<RunTurnMakers>().Planning);
            Assert.NotNull(host.Services.Get<RunTurnMakers>().LevelEnd);
            Assert.NotNull(host.Services.Get<CombatantMakers>().Relic);
            Assert.NotNull(host.Services.Get<CombatantMakers>().AddDriver);
            Assert.NotNull(host.Services.Get<PassiveEffectMaker>().Create);
            Assert.True(host.Services.Has<RunLoot>());
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void A_host_the_game_never_composed_fails_at_the_first_combatant_naming_the_missing_service()
    {
        var host = new HeadlessHost(TestHostOptions.Fresh()).Host;
        try
        {
            var ex = Assert.Throws<InvalidOperationException>(() => CombatantTemplates.Build(host, "wolf", CombatantKind.Enemy));
            Assert.Equal("No CombatantMakers service was given at start-up.", ex.Message);
        }
        finally
        {
            host.Shutdown();
        }
    }
}
