using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// The restore prompt of a menu scene: a button raises <see cref="E.BackupRestorePrompt"/>, the player confirms,
/// and the best cloud backup that beats the account in use is installed, uploaded and the game restarted.
/// </summary>
public sealed class RestoreBackupComponent : Component
{
    /// <summary>The dialog shown last.</summary>
    public UIBlock? alertDialog;

    protected override void Start() => EventManager.Required.Subscribe<NoEventArgs>(this, E.BackupRestorePrompt, _ => ShowPrompt());

    private void ShowPrompt()
    {
        var prompt = UIBlock.CreateInstance();
        alertDialog = prompt;
        prompt.AddComponent(new TitleUIBlockComponentModel("Restore Backup"));
        prompt.AddComponent(new DescriptionUIBlockComponentModel("If you've lost progress, this will attempt to load the most recent backup. This may wipe your current save!"));
        prompt.AddComponent(new ButtonRowUIBlockComponentModel(
        [
            new ButtonUIBlockModel("Cancel", () => prompt.Dispose()),
            new ButtonUIBlockModel("Continue", () =>
            {
                var found = Restore(out var why);
                prompt.Dispose();
                ShowResult(found, why);
            }),
        ]));
    }

    // The backups live in the cloud store: without one, or without a synchronisation that reached it, there is
    // nothing to look at, and the player is told which.
    private static bool Restore(out string? why)
    {
        why = null;
        var cloud = CloudSaveController.instance;
        if (cloud == null || !cloud.signedIn)
        {
            why = "No cloud store is set up, so there are no cloud backups to restore. "
                  + "Name a cloud store (a synced folder or a WebDAV address) in settings.json in the game's data folder.";
            return false;
        }
        if (!cloud.cloudEnabled)
        {
            why = "Cloud save is off, so the cloud backups cannot be read. Turn it on in the settings menu (Cloud save), then try again.";
            return false;
        }
        if (!cloud.initialized || cloud.lastSyncFailed)
        {
            why = CloudSaveController.ProblemText(cloud.Service.LastProblem?.Kind ?? Engine.Cloud.CloudProblemKind.Unreachable)
                  + " The backups cannot be read until it answers; try again later.";
            return false;
        }
        try
        {
            return cloud.cloudBackup.RestoreLatestBackup();
        }
        catch (Exception ex)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.cloud, "The backup could not be restored: " + ex.Message));
            why = "The backup could not be restored: " + ex.Message;
            return false;
        }
    }

    private void ShowResult(bool found, string? why)
    {
        alertDialog?.Dispose();
        var result = UIBlock.CreateInstance();
        alertDialog = result;
        if (found)
        {
            result.AddComponent(new TitleUIBlockComponentModel("Restore Found"));
            result.AddComponent(new DescriptionUIBlockComponentModel("A backup has been found! Restarting the game now..."));
            result.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Ok", () =>
            {
                result.Dispose();
                Host.Scenes.Load(Scenes.LoadingScene);
            })]));
        }
        else
        {
            result.AddComponent(new TitleUIBlockComponentModel("Restore Failed"));
            result.AddComponent(new DescriptionUIBlockComponentModel(why ?? "No available backup found. You may need to wait for a future update to be able to read it."));
            result.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Ok", () => result.Dispose())]));
        }
    }
}

/// <summary>
/// The cloud-save switch of the main menu. Signed in, it turns the cloud save on or off and starts the game again
/// from the loading scene; without a store in the settings file it says that the player is not signed in, and why.
/// </summary>
public sealed class CloudSaveSwitch : Component
{
    public const string NotSignedIn = "Cloud save: not signed in";

    public Label? caption;

    // The switch sits in the settings box: each opening shows the state the cloud is in now.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (caption == null) return;
        var cloud = CloudSaveController.instance;
        var text = cloud == null || !cloud.signedIn ? NotSignedIn : cloud.cloudEnabled ? "Cloud save: On" : "Cloud save: Off";
        if (caption.Text != text) caption.Text = text;
    }

    public void Toggle()
    {
        var cloud = CloudSaveController.instance;
        if (cloud == null || !cloud.signedIn)
        {
            ShowWhy(cloud?.notSignedInReason ?? "The cloud save is not running.");
            return;
        }
        cloud.cloudEnabled = !cloud.cloudEnabled;
        Refresh();
        Host.Scenes.Load(Scenes.LoadingScene);
    }

    private static void ShowWhy(string reason)
    {
        var block = UIBlock.CreateInstance();
        block.AddComponent(new TitleUIBlockComponentModel("Not signed in"));
        block.AddComponent(new DescriptionUIBlockComponentModel(
            reason + "\nYour progress is saved on this device. To keep it in step with your other devices, name a cloud store (a synced folder or a WebDAV address) in settings.json in the game's data folder."));
        block.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Ok", () => block.Dispose())]));
    }
}
