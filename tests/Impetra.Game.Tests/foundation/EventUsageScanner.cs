/*
 * Compiles the game's sources in memory with Roslyn and compares the record type at each
 * recognised bus call with the one the event table names. Scan drives it: Compile builds the
 * compilation, then each invocation is resolved to a method symbol and handed to Check, for calls
 * that pass the type or record as an argument, or to CheckTyped, for generic ones. Both turn the
 * compiler's symbol into a runtime type through ToRuntimeType, because the table holds runtime
 * types. RepositoryRoot and Compile also serve the layer tests.
 */
using System.Collections.Immutable;
using Impetra.Game.Foundation;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Impetra.Game.Tests.Foundation;

/// <summary>
/// Finds every subscription and publication on the bus in the game's sources and checks each against the table of
/// record types. It reads the sources, not a run, so code is covered the moment it is written, whether a test runs
/// it or not.
/// </summary>
public static class EventUsageScanner
{
    /// <summary>
    /// Where has the form file name, colon, line number, such as Usage.cs:12.
    /// </summary>
    public sealed record Finding(string Where, string Problem);

    /// <summary>
    /// CallsChecked counts the recognised calls, including those whose event is not a constant and
    /// so could not be compared. Findings can be trusted to be complete only when CompileErrors is
    /// empty, since unresolved calls are skipped.
    /// </summary>
    public sealed record Result(int CallsChecked, IReadOnlyList<Finding> Findings, IReadOnlyList<string> CompileErrors);

    /// <summary>
    /// Names the compilation, and ResolveDefinition compares against it to tell the game's own
    /// types from library types. Both uses must stay the same.
    /// </summary>
    private const string GameAssemblyName = "Impetra.Game";

    /// <summary>
    /// Climbs from the test's output folder until a directory holds the solution file, so it does
    /// not depend on the working directory or on the depth of the build output.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Impetra.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
    }

    public static IEnumerable<SyntaxTree> GameSources()
    {
        var root = Path.Combine(RepositoryRoot(), "src", "Impetra.Game");
        // Build folders hold generated C# files that are not the game's sources. The separator on
        // both sides makes the filter match whole folder names, so a folder named binary would
        // stay in.
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}") && !f.Contains($"{sep}obj{sep}"))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), ParseOptions, f));
    }

    /// <summary>
    /// Shared by all the trees, because Roslyn rejects a compilation whose trees differ in language
    /// version.
    /// </summary>
    private static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest);

    // The project's implicit usings, which the build adds as a generated file.
    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    /// <summary>The game's sources compiled as the build does, with extra sources given as (text, path).</summary>
    public static CSharpCompilation Compile(params (string text, string path)[] extraSources)
    {
        var trees = GameSources()
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, ParseOptions, "ImplicitUsings.cs"))
            .Concat(extraSources.Select(s => CSharpSyntaxTree.ParseText(s.text, ParseOptions, s.path)))
            .ToList();
        // Compiled as a library, so no entry point is required.
        return CSharpCompilation.Create(GameAssemblyName, trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>Scans the game's sources together with <paramref name="extraSources"/> (fixtures of the scanner's own tests).</summary>
    public static Result Scan(params string[] extraSources)
    {
        // The index gives the extra sources the names Fixture0.cs, Fixture1.cs and so on, by which
        // their findings can be picked out. Errors are collected rather than thrown, and the
        // caller decides what they mean.
        var compilation = Compile(extraSources.Select((s, i) => (s, $"Fixture{i}.cs")).ToArray());
        var errors = compilation.GetDiagnostics()
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .Select(d => d.ToString())
            .ToList();

        var findings = new List<Finding>();
        var checkedCalls = 0;
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var call in tree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                // Skips what does not resolve to a single method, such as nameof expressions and
                // calls with errors.
                if (model.GetSymbolInfo(call).Symbol is not IMethodSymbol method) continue;
                string? problem;
                var container = method.ContainingType?.ToDisplayString();
                // The methods differ in where the event stands: second argument for Subscribe and
                // Unsubscribe on the bus, first for Hear, Unhear, Listen and Leave. The containing
                // type is compared too, so a method of the same name elsewhere is not taken for a
                // bus call.
                if (container == typeof(EventManager).FullName
                    && method.Name is nameof(EventManager.Subscribe) or nameof(EventManager.Unsubscribe))
                    problem = CheckTyped(model, method, call.ArgumentList.Arguments.Skip(1).FirstOrDefault());
                else if ((container == typeof(Impetra.Game.Passives.IPassiveEffect).FullName && method.Name is "Hear" or "Unhear")
                    || (container == typeof(Impetra.Game.Flow.TutorialTurn).FullName && method.Name is "Listen" or "Leave"))
                    problem = CheckTyped(model, method, call.ArgumentList.Arguments.FirstOrDefault());
                else if (container == typeof(EventManager).FullName
                    && method.Name is nameof(EventManager.SubscribeToEvent) or nameof(EventManager.TriggerEvent))
                    problem = Check(model, method.Name, call.ArgumentList.Arguments);
                else continue;
                checkedCalls++;
                if (problem != null) findings.Add(new Finding(Where(call), problem));
            }
        }
        return new Result(checkedCalls, findings, errors);
    }

    /// <summary>
    /// Returns the problem text, or null when the call is right or its event cannot be known from
    /// the source.
    /// </summary>
    private static string? Check(SemanticModel model, string method, SeparatedSyntaxList<ArgumentSyntax> args)
    {
        if (args.Count < 2) return null;
        // The constant value of an enum member is its underlying int, so E.TurnChange arrives here
        // as 11 and is cast back to the enum.
        var eventValue = model.GetConstantValue(args[0].Expression);
        // Events taken from a setting on a scene object are not known here; those components name their record
        // type in code, which is checked where the setting's event is known (the configured-event tests).
        if (!eventValue.HasValue || eventValue.Value is not int number) return null;
        var eventType = (EventManager.EventTypes)number;
        var expected = EventRecordTypes.Of(eventType);

        ITypeSymbol? named;
        if (method == nameof(EventManager.SubscribeToEvent))
        {
            if (args[1].Expression is not TypeOfExpressionSyntax typeOf)
                return $"{eventType}: the record type must be written as typeof(...) so it can be checked";
            named = model.GetTypeInfo(typeOf.Type).Type;
        }
        else
        {
            // For a publication the static type of the argument has to settle the class. A
            // variable typed as an interface or an unsealed class might hold a derived record,
            // which the bus would refuse at run time, so this is reported before the table is
            // consulted.
            named = model.GetTypeInfo(args[1].Expression).Type;
            if (named is not { IsSealed: true } && named?.TypeKind != TypeKind.Struct)
                return $"{eventType}: the record is published as {named?.ToDisplayString() ?? "an unknown type"}, which does not show its exact class";
        }

        var actual = named == null ? null : ToRuntimeType(named);
        // Tested before the unresolved type, so an event without a record is reported as such
        // whatever was passed.
        if (expected == null)
            return $"{eventType} carries no record, yet it is {(method == nameof(EventManager.TriggerEvent) ? "published" : "subscribed to")}";
        if (actual == null) return $"{eventType}: cannot tell the record type {named?.ToDisplayString()}";
        // Exact equality, as on the bus. For ModifyShieldOfID a tuple of int and float differs
        // from the expected tuple of two ints, although the generic record class is the same.
        if (actual != expected)
            return $"{eventType} carries {TypeNames.Of(expected)}, but is {(method == nameof(EventManager.TriggerEvent) ? "published with" : "subscribed with")} {TypeNames.Of(actual)}";
        return null;
    }

    // The owned, typed subscriptions: the record type is the method's type argument.
    private static string? CheckTyped(SemanticModel model, IMethodSymbol method, ArgumentSyntax? eventArg)
    {
        if (eventArg == null) return null;
        var eventValue = model.GetConstantValue(eventArg.Expression);
        if (!eventValue.HasValue || eventValue.Value is not int number) return null;
        var eventType = (EventManager.EventTypes)number;
        var expected = EventRecordTypes.Of(eventType);
        if (expected == null) return $"{eventType} carries no record, yet it is subscribed to";
        // A method without type arguments gives null here and ends up reported as a type that
        // cannot be told.
        var named = method.TypeArguments.FirstOrDefault();
        var actual = named == null ? null : ToRuntimeType(named);
        if (actual == null) return $"{eventType}: cannot tell the record type {named?.ToDisplayString()}";
        return actual == expected ? null : $"{eventType} carries {TypeNames.Of(expected)}, but is subscribed with {TypeNames.Of(actual)}";
    }

    private static string Where(SyntaxNode node)
    {
        // Roslyn counts lines from 0, hence the 1 added.
        var span = node.GetLocation().GetLineSpan();
        return $"{Path.GetFileName(span.Path)}:{span.StartLinePosition.Line + 1}";
    }

    /// <summary>The run-time type a symbol names: game types from the game assembly, the rest from the runtime.</summary>
    private static Type? ToRuntimeType(ITypeSymbol symbol)
    {
        switch (symbol)
        {
            case IArrayTypeSymbol array:
                return ToRuntimeType(array.ElementType)?.MakeArrayType();
            case INamedTypeSymbol named:
            {
                // A tuple such as (int, float) is mapped through its underlying ValueTuple, so
                // element names play no part in the comparison.
                if (named.IsTupleType && named.TupleUnderlyingType != null) named = named.TupleUnderlyingType;
                var definition = ResolveDefinition(named.OriginalDefinition);
                if (definition == null || !named.IsGenericType) return definition;
                // Arguments are resolved recursively, so nested generics and arrays work; a single
                // argument that cannot be resolved makes the whole type null rather than a
                // half-built one.
                var arguments = named.TypeArguments.Select(ToRuntimeType).ToArray();
                return arguments.Any(a => a == null) ? null : definition.MakeGenericType(arguments!);
            }
            // Other symbols, such as type parameters, have no fixed runtime type.
            default:
                return null;
        }
    }

    private static Type? ResolveDefinition(INamedTypeSymbol definition)
    {
        // Builds the name reflection expects: the metadata name carries the generic arity, as in
        // SendObjectEventArgs`1, containing types are put in front with a plus sign, as in
        // EventManager+EventTypes, and the namespace comes last with a dot.
        var name = definition.MetadataName;
        for (var outer = definition.ContainingType; outer != null; outer = outer.ContainingType) name = outer.MetadataName + "+" + name;
        var ns = definition.ContainingNamespace;
        if (ns is { IsGlobalNamespace: false }) name = ns.ToDisplayString() + "." + name;
        var assembly = definition.ContainingAssembly?.Name;
        // Game types are looked up in the loaded assembly that declares EventManager, not in the
        // in-memory compilation, so that they are the same Type objects the tests work with. Both
        // lookups give null for an unknown name.
        if (assembly == GameAssemblyName) return typeof(EventManager).Assembly.GetType(name);
        return Type.GetType(name + ", " + assembly);
    }

    private static ImmutableArray<MetadataReference> References()
    {
        // The runtime publishes the paths of its assemblies in this setting as one string, joined
        // by the platform's path separator.
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var local = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")
            .Where(f => !Path.GetFileName(f).StartsWith("Impetra.Game", StringComparison.Ordinal));
        // The same assembly can appear in both lists. Grouping by file name keeps one copy, and as
        // the platform list comes first, its copy wins.
        return platform.Concat(local)
            .Where(f => f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            .GroupBy(Path.GetFileName, StringComparer.OrdinalIgnoreCase)
            .Select(g => (MetadataReference)MetadataReference.CreateFromFile(g.First()))
            .ToImmutableArray();
    }
}
