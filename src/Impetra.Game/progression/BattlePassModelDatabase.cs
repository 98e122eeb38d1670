using Impetra.Game.Foundation;

namespace Impetra.Game.Progression;

/// <summary>
/// The battle passes: the pass list and one tier table per pass. It looks rewards up in the unlock database, so the
/// registry loads it last.
/// </summary>
public sealed partial class BattlePassModelDatabase
{
    public void LoadDatabase(string filename) => ContentLog.NoReaderYet(filename, typeof(BattlePassModelDatabase));
}
