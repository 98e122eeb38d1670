namespace Impetra.Game.Flow;

/// <summary>
/// Tests on the turn class that <c>TurnChange</c> announces (the record's value is the concrete
/// <see cref="System.Type"/> of the turn about to run). Most listeners want "this turn class or one derived from it",
/// so that a shop turn counts as a planning turn; a few want the exact class.
/// </summary>
public static class TurnClass
{
    /// <summary>True when <paramref name="announced"/> is <typeparamref name="TTurn"/> or derives from it.</summary>
    public static bool Is<TTurn>(Type? announced) where TTurn : ITurnEvent => Is(announced, typeof(TTurn));

    /// <summary>True when <paramref name="announced"/> is <paramref name="turnClass"/> or derives from it.</summary>
    public static bool Is(Type? announced, Type turnClass) => announced != null && turnClass.IsAssignableFrom(announced);

    /// <summary>True only for <typeparamref name="TTurn"/> itself.</summary>
    public static bool IsExactly<TTurn>(Type? announced) where TTurn : ITurnEvent => announced == typeof(TTurn);

    /// <summary>The class name as log lines write it, "None" when there is no turn.</summary>
    public static string NameOf(ITurnEvent? turn) => turn == null ? "None" : Foundation.TypeNames.Of(turn.GetType());
}
