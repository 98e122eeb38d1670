namespace Impetra.Game.Foundation.Save;

public sealed partial class SaveLoadController
{
    // The run's files (run progress, level snapshot, player loadout, player statistics) come first in both orders.
    // Their records are not in the game yet; until they are, a load and a save start with the challenge map.

    private void LoadRunFiles()
    {
    }

    private void SaveRunFiles()
    {
    }
}
