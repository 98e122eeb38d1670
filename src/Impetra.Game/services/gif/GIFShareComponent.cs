using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Services;

/// <summary>
/// Runs the export of the run's best turn when the share button asks (<c>ShareGif</c>), with a progress dialog, and
/// hands the written file to the share sheet. "Cancel" only closes the dialog: the export goes on, and its end is
/// handled as usual. The export's reports may come after this component is gone (the player left for a new run);
/// each one checks first and then touches nothing.
/// </summary>
public sealed class GIFShareComponent : Component
{
    public const string DialogTitle = "Generating GIF";

    private UIBlock? _dialog;

    /// <summary>The dialog of the running export, while it is open.</summary>
    public UIBlock? Dialog => _dialog is { IsDisposed: false } d ? d : null;

    private bool Alive => !IsDestroyed && !GameObject.IsDestroying;

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.ShareGif, _ => Share());
    }

    protected override void OnDestroy()
    {
        _dialog?.Dispose();
        _dialog = null;
    }

    public void Share()
    {
        // One export at a time from this screen: a second tap while the dialog is open does nothing more.
        if (Dialog != null) return;
        var dialog = UIBlock.CreateInstance();
        _dialog = dialog;
        dialog.AddComponent(new TitleUIBlockComponentModel(DialogTitle));
        var bar = new ProgressBarUIBlockComponentModel();
        dialog.AddComponent(bar);
        dialog.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Cancel", dialog.Dispose)]));

        var export = GIFCaptureComponent.instance?.SaveGif(
            path =>
            {
                if (!Alive) return;
                Written(path);
                CloseDialog(dialog);
            },
            progress =>
            {
                if (Alive && !dialog.IsDisposed) bar.UpdateProgress(progress);
            },
            _ =>
            {
                if (Alive) CloseDialog(dialog);
            });
        if (export == null) CloseDialog(dialog);
    }

    private void Written(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Log(path + " does not exist!");
            return;
        }
        DesktopShareSheet.Show(Host, path, (result, target) =>
            EngineLog.Log("Share result: " + result + ", selected app: " + target));
    }

    private void CloseDialog(UIBlock dialog)
    {
        dialog.Dispose();
        if (ReferenceEquals(_dialog, dialog)) _dialog = null;
    }
}

/// <summary>How the share sheet was left.</summary>
public enum ShareResult { Completed, Dismissed, Failed }

/// <summary>
/// The desktop's share sheet: the file's path, "Copy path" (to the clipboard), "Open folder" (the desktop's file
/// manager, through the shell's argument list, never a command line) and "Close". A folder that cannot be opened
/// (no file manager on this desktop) is told in a dialog that shows where the file is and can still copy the path.
/// </summary>
public static class DesktopShareSheet
{
    public const string Title = "Share GIF";
    public const string CopyPath = "Copy path";
    public const string OpenFolder = "Open folder";
    public const string Close = "Close";
    public const string NotOpenedTitle = "Could not open the folder";
    // A path is one long word that cannot wrap: smaller than the dialog's text, so a home folder's path fits.
    private const float PathTextSize = 34;

    public const string NotOpenedText = "This desktop could not show the folder (is a file manager installed?). The GIF is here:";

    public static UIBlock Show(GameHost host, string path, Action<ShareResult, string>? result)
    {
        var sheet = UIBlock.CreateInstance();
        sheet.AddComponent(new TitleUIBlockComponentModel(Title));
        sheet.AddComponent(new DescriptionUIBlockComponentModel(path, PathTextSize));
        var shell = Shell.For(host);
        sheet.AddComponent(new ButtonRowUIBlockComponentModel([
            new ButtonUIBlockModel(CopyPath, () =>
            {
                shell.Backend.CopyText(path);
                sheet.Dispose();
                result?.Invoke(ShareResult.Completed, CopyPath);
            }),
            new ButtonUIBlockModel(OpenFolder, () =>
            {
                sheet.Dispose();
                shell.OpenFolder(host, Path.GetDirectoryName(path) ?? host.App.DataPath, opened =>
                {
                    if (!opened) NotOpened(shell, path);
                    result?.Invoke(opened ? ShareResult.Completed : ShareResult.Failed, OpenFolder);
                });
            }),
            new ButtonUIBlockModel(Close, () =>
            {
                sheet.Dispose();
                result?.Invoke(ShareResult.Dismissed, string.Empty);
            }),
        ]));
        return sheet;
    }

    private static UIBlock NotOpened(Shell shell, string path)
    {
        var dialog = UIBlock.CreateInstance();
        dialog.AddComponent(new TitleUIBlockComponentModel(NotOpenedTitle));
        dialog.AddComponent(new DescriptionUIBlockComponentModel(NotOpenedText));
        dialog.AddComponent(new DescriptionUIBlockComponentModel(path, PathTextSize));
        dialog.AddComponent(new ButtonRowUIBlockComponentModel([
            new ButtonUIBlockModel(CopyPath, () =>
            {
                shell.Backend.CopyText(path);
                dialog.Dispose();
            }),
            new ButtonUIBlockModel("Ok", dialog.Dispose),
        ]));
        return dialog;
    }
}
