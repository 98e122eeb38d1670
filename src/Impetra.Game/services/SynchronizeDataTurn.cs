using Impetra.Game.Flow;

namespace Impetra.Game.Services;

/// <summary>
/// The save-and-synchronise step: writes every local file, then, with the cloud on, compares every model with its
/// cloud copy and asks for a synchronisation. Queued in a battle or run at once by a screen (<see cref="DoTurn"/>);
/// either way it completes within the call, whatever the files, the store or the network do: a failure is logged.
/// <see cref="retry"/> and <see cref="showDialog"/> are kept for the callers and change nothing.
/// </summary>
public class SynchronizeDataTurn(bool retry, bool showDialog) : TurnEvent
{
    public readonly bool retry = retry;
    public readonly bool showDialog = showDialog;

    public override void DoTurn()
    {
        Step("Saving the files failed: ", () => RunServices.Required.SaveFiles());
        Step("Cloud synchronisation failed: ", SynchronizeAction);
        RaiseComplete(false);
    }

    /// <summary>What the turn does after saving: compare with the cloud and ask for a synchronisation.</summary>
    protected virtual void SynchronizeAction()
    {
        var cloud = CloudSaveController.instance;
        if (cloud == null || !cloud.cloudEnabled) return;
        cloud.SynchronizeData();
        cloud.CloudServicesSynchronize();
    }

    private static void Step(string failure, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            // A failed step is reported, and the queue still goes on to the level end's screens.
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, failure + ex.Message));
        }
    }
}

/// <summary>The save-and-upload step: writes every local file and uploads every model; completes at once.</summary>
public sealed class UploadDataTurn(bool retry, bool showDialog) : SynchronizeDataTurn(retry, showDialog)
{
    protected override void SynchronizeAction() => CloudSaveController.instance?.UploadAllData();
}
