/*
 * Puts one screen of the game into a chosen state, using the game's own scenes. Register ties four
 * scene names to Build, which makes the missing controllers and a Driver that knows the name. The
 * Driver waits for the save data, prepares what the sample needs and loads the menu or the battle;
 * on its fifth update after that it opens the panel.
 */
using System.Net;
using System.Net.Sockets;
using Impetra.Engine;
using Impetra.Game;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation;
using Impetra.Game.Services;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The main menu with the bug-report form open and filled in ("BugReportSample"), or with a report on its way to a
/// card board on this machine that never answers, under the waiting dialog ("BugReportSendingSample"); the main
/// menu's settings ("SettingsSample"); the battle's pause menu ("PauseMenuSample"). Open with "--scene NAME".
/// </summary>
internal static class BugReportSampleScene
{
    public static void Register(GameHost host)
    {
        foreach (var name in new[] { "BugReportSample", "BugReportSendingSample", "SettingsSample", "PauseMenuSample" })
            host.Scenes.Register(name, h => Build(h, name));
    }

    private static void Build(GameHost host, string name)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("BugReportSample").AddComponent<Driver>(d => d.sample = name);
    }

    private sealed class Driver : Component
    {
        public string sample = "";
        private int _frames = -1;
        private TcpListener? _silentBoard;

        /// <summary>
        /// The Driver starts a scene load and then counts frames in the new scene, so it has to
        /// outlive the scene that made it.
        /// </summary>
        protected override void Awake() => ProcessWide.KeepFirst(this);

        protected override void OnDestroy() => _silentBoard?.Stop();

        protected override void Update()
        {
            if (_frames < 0)
            {
                // _frames stays at -1 here, so the check repeats on each update until the save
                // data is there.
                if (SaveLoadController.instance?.playerUnlockables == null) return;
                if (sample == "BugReportSendingSample")
                {
                    // A board that takes the connection and never answers: the send waits under its dialog.
                    _silentBoard = new TcpListener(IPAddress.Loopback, 0);
                    // Port 0 lets the system pick a free port; the real number can be read from
                    // LocalEndpoint only once the listener has started.
                    _silentBoard.Start();
                    var port = ((IPEndPoint)_silentBoard.LocalEndpoint).Port;
                    // Replaces a settings file of that name in the data folder. It comes before
                    // the load, so the address is in place well before the report is sent.
                    File.WriteAllText(Path.Combine(Host.App.DataPath, ServiceSettings.FileName),
                        $"{{\"bugReports\": {{\"api\": \"http://127.0.0.1:{port}\", \"key\": \"sample\", \"token\": \"sample\", \"board\": \"Impetra\", \"list\": \"Bugs\"}}}}");
                }
                if (sample == "PauseMenuSample") SaveLoadController.instance.levelProgress.tutorialComplete = true;
                Host.Scenes.Load(sample == "PauseMenuSample" ? Impetra.Game.Flow.BattleScene.Name : Scenes.MainMenu);
                _frames = 0;
                return;
            }
            // Counts 1 to 4 return here, the rest runs at 5, and later counts return again, so the
            // panel is opened once.
            if (++_frames != 5) return;
            if (sample == "SettingsSample")
            {
                Host.Roots.SelectMany(r => r.GetComponentsInChildren<SettingsPanel>(true)).First().Open();
                return;
            }
            if (sample == "PauseMenuSample")
            {
                Host.Roots.SelectMany(r => r.GetComponentsInChildren<global::Impetra.Game.Presentation.BattleMenu>(true)).First().Open();
                return;
            }
            var reporter = Host.Roots.SelectMany(r => r.GetComponentsInChildren<BugReporter>(true)).First();
            reporter.Display();
            var view = reporter.view!;
            view.title!.Text = "Boss froze after a parry";
            view.description!.Text = "I parried the second swing of the boss and\nthe battle stood still; the cards stayed grey.";
            view.email!.Text = "player@example.com";
            // Comes last, so that the form is filled in when the report goes out.
            if (sample == "BugReportSendingSample") reporter.SendBugReport();
        }
    }
}
