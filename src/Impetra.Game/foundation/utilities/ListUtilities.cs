namespace Impetra.Game.Foundation;

public static class ListUtilities
{
    /// <summary>Shuffles in place with the shared random source, drawing one number per element.</summary>
    public static void shuffleList<T>(IList<T> list) => shuffleList(list, Constants.rnd);

    /// <summary>Shuffles in place: each position i swaps with a position drawn from [i, count).</summary>
    public static void shuffleList<T>(IList<T> list, Random random)
    {
        for (var i = 0; i < list.Count; i++) swap(list, i, random.Next(i, list.Count));
    }

    public static void swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);
}
