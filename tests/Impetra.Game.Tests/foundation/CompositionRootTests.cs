/*
 * Checks how the game's services are supplied: reflection over the game assembly shows that no
 * static delegate can be reassigned, and a Roslyn scan of the game's sources shows that
 * GameEntry.Register provides what they resolve. ResolvedServices lists the service types with the
 * place each is asked for, and the main test puts them to the container of a fresh headless host.
 * The remaining tests provoke failures and compare the exact messages. A test that builds a host
 * shuts it down in a finally block, so this also happens when an assertion fails.
 */
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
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
        // A property counts as a hook when it has a setter of any visibility, a field when it is
        // not readonly. DeclaredOnly lists a member under its declaring type alone. Field names
        // with '<' are skipped because they include the backing fields of auto-properties, which
        // the property half already covers.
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

    // Services a part may go without, each with what it does then.
    private static readonly Dictionary<string, string> OptionalServices = new()
    {
        ["Impetra.Game.Foundation.Save.UtcClock"] = "saved models are stamped with the system clock",
    };

    /// <summary>Every service type the game's sources resolve from a host's container, by full name, with whether it is asked for as optional.</summary>
    private static List<(string type, bool optional, string where)> ResolvedServices()
    {
        var compilation = EventUsageScanner.Compile();
        var found = new List<(string, bool, string)>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                // Calls that do not bind to a method are passed over silently, which is why the
                // caller first asserts that two known services are in the result.
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol method) continue;
                if (method.ContainingType?.ToDisplayString() != typeof(ServiceContainer).FullName) continue;
                // Has only asks (the root asks it of itself); Get and TryGet resolve.
                if (method.Name is not (nameof(ServiceContainer.Get) or nameof(ServiceContainer.TryGet))) continue;
                // A scene's own services (its bus) are given by the scene's builder, not at start-up.
                if (call.Expression is MemberAccessExpressionSyntax access
                    && model.GetSymbolInfo(access.Expression).Symbol is IPropertySymbol { Name: nameof(SceneManager.Services) } scope
                    && scope.ContainingType.ToDisplayString() == typeof(SceneManager).FullName) continue;
                // Inside a generic helper the type argument is the helper's own type parameter, so
                // "T" can end up in the list; the caller filters it out.
                var type = method.TypeArguments.Single();
                var line = call.GetLocation().GetLineSpan();
                // The flag is true for TryGet. Roslyn counts lines from zero, so a call on the
                // first line is reported as ":1".
                found.Add((type.ToDisplayString(), method.Name != nameof(ServiceContainer.Get),
                    Path.GetFileName(line.Path) + ":" + (line.StartLinePosition.Line + 1)));
            }
        }
        return found;
    }

    [Fact]
    public void The_composition_root_gives_every_service_the_game_resolves_and_every_turn_maker()
    {
        var resolved = ResolvedServices();
        // The scan must see the services it is known to find, or it finds nothing at all.
        Assert.Contains(resolved, r => r.type == typeof(RunTurnMakers).FullName);
        Assert.Contains(resolved, r => r.type == typeof(CombatantMakers).FullName);

        var host = new HeadlessHost(TestHostOptions.Fresh()).Host;
        try
        {
            GameEntry.Register(host);
            var has = typeof(ServiceContainer).GetMethod(nameof(ServiceContainer.Has))!;
            var assemblies = new[] { typeof(GameEntry).Assembly, typeof(GameHost).Assembly };
            var missing = new List<string>();
            foreach (var (name, optional, where) in resolved.Where(r => r.type != "T"))
            {
                // GetType returns null for a name its assembly does not hold, so the first
                // assembly that knows the type wins. The name must be spelled alike in Roslyn and
                // in reflection, which holds for top-level, non-generic types.
                var type = assemblies.Select(a => a.GetType(name)).FirstOrDefault(t => t != null);
                Assert.True(type != null, "cannot find the service type " + name + " asked for at " + where);
                // Being listed excuses only a TryGet; the same service asked for with Get must
                // still be registered.
                if (optional && OptionalServices.ContainsKey(name)) continue;
                Assert.True(!optional, name + " is asked for as optional at " + where + "; a service the game needs is resolved with Get, or listed with what happens without it");
                // Has is generic and the type is known only at run time, so the method is closed
                // by reflection. Misses are collected rather than asserted one by one, so a single
                // run names them all.
                if (!(bool)has.MakeGenericMethod(type).Invoke(host.Services, null)!) missing.Add(name + " (" + where + ")");
            }
            Assert.Empty(missing);

            // Has proves only that the RunTurnMakers object is registered, so its properties are
            // checked for null separately.
            var makers = host.Services.Get<RunTurnMakers>();
            foreach (var property in typeof(RunTurnMakers).GetProperties(BindingFlags.Public | BindingFlags.Instance))
                Assert.True(property.GetValue(makers) != null, "the composition root gives no " + property.Name + " maker");
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>
    /// One case per public instance property, so a newly added maker is covered without touching
    /// the test.
    /// </summary>
    public static TheoryData<string> TurnMakerNames() =>
        [.. typeof(RunTurnMakers).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(TurnMakerNames))]
    public void A_root_that_gives_an_empty_turn_maker_fails_at_start_up_naming_it(string maker)
    {
        var property = typeof(RunTurnMakers).GetProperty(maker)!;
        var makers = GameWiring.TurnMakers();
        // The argument array holds a single null. Reflection wraps what the setter throws in a
        // TargetInvocationException, so the real message is on InnerException.
        var ex = Assert.Throws<TargetInvocationException>(() => property.SetMethod!.Invoke(makers, [null]));
        Assert.Equal("The " + maker + " maker of RunTurnMakers was not given at start-up.", ex.InnerException!.Message);
    }

    [Fact]
    public void A_host_the_game_never_composed_fails_at_the_first_combatant_naming_the_missing_service()
    {
        var host = new HeadlessHost(TestHostOptions.Fresh()).Host;
        try
        {
            // Register was not called on this host, so building the wolf has to stop at the
            // missing service.
            var ex = Assert.Throws<InvalidOperationException>(() => CombatantTemplates.Build(host, "wolf", CombatantKind.Enemy));
            Assert.Equal("No CombatantMakers service was given at start-up.", ex.Message);
        }
        finally
        {
            host.Shutdown();
        }
    }
}
