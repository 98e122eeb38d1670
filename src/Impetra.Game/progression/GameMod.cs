namespace Impetra.Game.Progression;

/// <summary>Holds the kinds of game modifier. A mode's kinds are plain flags; the rule each changes lives with that rule.</summary>
public class GameMod
{
    public enum Mods
    {
        UnblockableAttacks = 0,
        Environmental1 = 1,
        BaseGame = 2,
        OneTimeMultiplier = 3,
        NGPlus = 4,
        QuarterMultiplier = 5,
        ShopStage1 = 6,
        NG1Relics = 7,
        Elite = 8,
        ReportParry = 9,
        HalfMultiplier = 10,
        LongerParryWindow = 11,
        GemMultiplier = 12,
        RareItems = 13,
        LegendaryItems = 14,
        EpicItems = 15,
        Elite2 = 16,
        Boss3 = 17,
        DynamicEnemies = 18,
        OneAndHalfMultiplier = 19,
        ShopStage2 = 20,
        T2Gear = 21,
        T3Gear = 22,
        T4Gear = 23,
    }
}

/// <summary>
/// The rules of a mode's modifier kinds where one family has several members: the first member found in the
/// family's own order wins, whatever order the mode lists them in.
/// </summary>
public static class GameModRules
{
    /// <summary>Final score and game-over gold factor: Quarter (1.25), else Half (0.5), else OneAndHalf (1.5), else 1.</summary>
    public static float ScoreMultiplier(IReadOnlyCollection<GameMod.Mods> mods) =>
        mods.Contains(GameMod.Mods.QuarterMultiplier) ? 1.25f
        : mods.Contains(GameMod.Mods.HalfMultiplier) ? 0.5f
        : mods.Contains(GameMod.Mods.OneAndHalfMultiplier) ? 1.5f
        : 1.0f;

    /// <summary>Relic price factor: ShopStage1 (1.1) wins over ShopStage2 (1.2); 1 otherwise.</summary>
    public static float RelicPriceFactor(IReadOnlyCollection<GameMod.Mods> mods) =>
        mods.Contains(GameMod.Mods.ShopStage1) ? 1.1f
        : mods.Contains(GameMod.Mods.ShopStage2) ? 1.2f
        : 1f;

    /// <summary>A relic's price in the mode: the stored price times the factor in single precision, truncated.</summary>
    public static int RelicPrice(int goldCost, IReadOnlyCollection<GameMod.Mods> mods) => (int)(goldCost * RelicPriceFactor(mods));
}

/// <summary>A run-time modifier object, built from a kind and text parameters (the live event's modifiers).</summary>
public abstract class IGameModObject
{
    public abstract GameMod.Mods modType { get; }
}

/// <summary>Multiplies the final score while its live event is happening.</summary>
public sealed class GemMultiplierGameMod : IGameModObject
{
    public float multiplier;

    public GemMultiplierGameMod(float multiplier) => this.multiplier = multiplier;

    public override GameMod.Mods modType => GameMod.Mods.GemMultiplier;
}

public interface IGameModFactory
{
    IGameModObject Create(List<string> parameters);
}

public sealed class GemMultiplierGameModFactory : IGameModFactory
{
    /// <summary>The largest multiplier an event may give; a larger one is a typing slip in the remote settings.</summary>
    public const float MaxMultiplier = 10f;

    /// <summary>
    /// The first parameter is the multiplier, written with a "." decimal point whatever the device's culture (a
    /// culture that reads "1.5" as 15 would turn a 1.5x event into a 15x one). No parameter or no number throws.
    /// A number that is not finite or not above 0 and at most <see cref="MaxMultiplier"/> (which would zero, negate
    /// or blow up every final score) is refused with a log line and throws, so the entry is not built.
    /// </summary>
    public IGameModObject Create(List<string> parameters)
    {
        if (parameters.Count == 0) throw new ArgumentException("A gem multiplier needs its multiplier as the first parameter.");
        var value = float.Parse(parameters[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(value) || value <= 0f || value > MaxMultiplier)
        {
            var message = string.Format(CultureInfo.InvariantCulture,
                "Gem multiplier {0} refused: it must be a number above 0 and at most {1}", parameters[0], MaxMultiplier);
            EngineLog.Log(Logger.GenerateWarnMessage(Logger.Type.setup, message));
            throw new ArgumentOutOfRangeException(nameof(parameters), message);
        }
        return new GemMultiplierGameMod(value);
    }
}

/// <summary>
/// Builds modifier objects by kind, from a fixed table of factories: most kinds are plain flags and have no object;
/// a kind with one gets a line here beside its class.
/// </summary>
public sealed class GameModBuilder
{
    private static readonly IReadOnlyDictionary<GameMod.Mods, Func<IGameModFactory>> Kinds = new Dictionary<GameMod.Mods, Func<IGameModFactory>>
    {
        [GameMod.Mods.GemMultiplier] = () => new GemMultiplierGameModFactory(),
    };

    private readonly Dictionary<GameMod.Mods, IGameModFactory> _factories = new();

    public static GameModBuilder InitializeFactories()
    {
        var builder = new GameModBuilder();
        foreach (var kind in Enum.GetValues<GameMod.Mods>())
        {
            if (Kinds.TryGetValue(kind, out var make)) builder._factories[kind] = make();
            else EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, $"{kind} does not have a factory."));
        }
        return builder;
    }

    /// <summary>The kind's object built from the parameters; a kind without a factory throws.</summary>
    public IGameModObject ExecuteCreation(GameMod.Mods kind, List<string> parameters)
    {
        if (!_factories.TryGetValue(kind, out var factory))
            throw new KeyNotFoundException($"{kind} does not have a factory.");
        return factory.Create(parameters);
    }
}

/// <summary>One modifier object as the live-event record describes it: the kind and its text parameters.</summary>
public sealed class ModParms(GameMod.Mods modType, List<string> parms) : IEquatable<ModParms>
{
    public GameMod.Mods modType = modType;
    public List<string> parms = parms;

    public bool Equals(ModParms? other) =>
        other != null && modType == other.modType && (parms ?? []).SequenceEqual(other.parms ?? []);

    public override bool Equals(object? obj) => obj is ModParms m && Equals(m);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(modType);
        foreach (var p in parms ?? []) hash.Add(p);
        return hash.ToHashCode();
    }
}
