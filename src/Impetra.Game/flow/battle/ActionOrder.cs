using Impetra.Game.Combat;

namespace Impetra.Game.Flow;

/// <summary>
/// Orders the actions of one planning cycle. Two passes run: the first brings the player's action forward, the
/// second orders by ascending speed. The order among equal speeds is part of the game's feel (it decides who acts
/// first on a tie), so the passes are done here with a fixed procedure rather than left to whatever a library
/// sort does with ties: a pair is compared once and exchanged when the comparison is positive; three are
/// compared and exchanged at (1, 2), (1, 3), (2, 3); four to sixteen are sorted by straight insertion, an element
/// moving left only past elements that compare strictly greater. Longer lists fall back to the list sort.
/// </summary>
public static class ActionOrder
{
    public const int SmallListLimit = 16;

    /// <summary>Orders <paramref name="actions"/> in place.</summary>
    public static void Sort(List<(int characterID, AttackAction action)> actions)
    {
        SortPass(actions, static (a, b) => a.characterID == Constants.PlayerID ? -1 : 1);
        SortPass(actions, static (a, b) => a.action.GetSpeed() - b.action.GetSpeed());
    }

    public static void SortPass<T>(List<T> list, Comparison<T> compare)
    {
        var n = list.Count;
        if (n < 2) return;
        if (n == 2)
        {
            SwapIfGreater(list, compare, 0, 1);
            return;
        }
        if (n == 3)
        {
            SwapIfGreater(list, compare, 0, 1);
            SwapIfGreater(list, compare, 0, 2);
            SwapIfGreater(list, compare, 1, 2);
            return;
        }
        if (n <= SmallListLimit)
        {
            for (var i = 0; i < n - 1; i++)
            {
                var t = list[i + 1];
                var j = i;
                while (j >= 0 && compare(t, list[j]) < 0)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = t;
            }
            return;
        }
        list.Sort(compare);
    }

    private static void SwapIfGreater<T>(List<T> list, Comparison<T> compare, int i, int j)
    {
        if (compare(list[i], list[j]) > 0) (list[i], list[j]) = (list[j], list[i]);
    }
}
