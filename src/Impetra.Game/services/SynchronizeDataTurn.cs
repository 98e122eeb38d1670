using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;

namespace Impetra.Game.Services;

/// <summary>
/// Saves every file from within the turn queue, then completes at once. <see cref="retry"/> and
/// <see cref="showDialog"/> govern how the cloud synchronisation that follows the save reports itself.
/// </summary>
public class SynchronizeDataTurn : ITurnEvent
{
    public readonly bool retry;
    public readonly bool showDialog;

    public SynchronizeDataTurn(bool retry, bool showDialog)
    {
        this.retry = retry;
        this.showDialog = showDialog;
    }

    public event EventHandler<bool>? OnTurnComplete;

    public float waitBeforeStartingTime { get; set; }

    public void DoTurn()
    {
        try
        {
            RunServices.current?.SaveFiles();
        }
        catch (Exception ex)
        {
            // A failed save is reported, and the queue still goes on to the level end's screens.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "Saving the files failed: " + ex.Message));
        }
        OnTurnComplete?.Invoke(this, false);
    }

    public void Tick()
    {
    }
}

/// <summary>Saves every file and hands every model to the cloud upload; completes at once.</summary>
public sealed class UploadDataTurn(bool retry, bool showDialog) : SynchronizeDataTurn(retry, showDialog);
