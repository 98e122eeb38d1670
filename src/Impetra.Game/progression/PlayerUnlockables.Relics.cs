namespace Impetra.Game.Progression;

public partial class PlayerUnlockables
{
    /// <summary>
    /// The id and name of a base relic's record at a level, from the relic table; null when the table has none.
    /// The relic table has no chain lookup yet, so until it does no record is found: the record keeps its counts
    /// and levels, and owns no relic ids.
    /// </summary>
    private static (int id, string name)? RelicOfLevel(int baseId, int level) => null;
}
