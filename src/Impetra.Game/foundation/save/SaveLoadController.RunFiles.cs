namespace Impetra.Game.Foundation.Save;

public sealed partial class SaveLoadController
{
    private void LoadRunFiles()
    {
    }

    private void SaveRunFiles()
    {
    }
}
