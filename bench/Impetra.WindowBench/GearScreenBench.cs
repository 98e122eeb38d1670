/*
 * Opens the equipment screen over a filled inventory and times its frames against nearly empty
 * ones. Run hands the bench to the window loop as its probe: BeforeStep walks the phases and sets
 * up what the coming frame will show, and AfterPresent files that frame's timing once it is done.
 * The two meet through the frame numbers in _counted and the _plain flag, which must still
 * describe the frame when its timing arrives. After the last block the bench quits the app, and
 * Report turns the collected lists into printed figures and an exit code.
 */
using System.Globalization;
using Impetra.Engine;
using Impetra.Engine.RaylibBackend;
using Impetra.Game;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Presentation.GearScreens;
using Impetra.Game.Progression;

namespace Impetra.WindowBench;

/// <summary>
/// The equipment screen open in a real window (frame cap and vsync off) over a late account's inventory, against
/// plain frames in the same run: every block of 40 frames the whole game is switched off but a camera that clears
/// the screen, then on again, so the two kinds of frame share the machine's state. A few frames after each switch
/// are left out of both. Optionally the grid scrolls by a row every frame.
/// </summary>
public sealed class GearScreenBench(GearScreenBench.Settings settings) : IFrameProbe
{
    /// <summary>
    /// Blocks counts blocks of each kind, so 3 means six blocks in turn, 240 frames, of which 36 in
    /// each block are counted: 108 gear and 108 plain.
    /// </summary>
    public sealed record Settings(int Pieces, int Blocks, bool Scroll, string? Screenshot, bool DrawEveryFrame = false);

    private const int Block = 40;
    private const int SkipAfterSwitch = 4;

    private enum Phase { Loading, Menu, Settle, Measure, Done }

    private Phase _phase = Phase.Loading;
    private int _phaseStart;
    private EquipmentManager? _screen;
    /// <summary>
    /// Only the roots this bench itself turned off, so that switching back leaves alone those the
    /// game had inactive already.
    /// </summary>
    private readonly List<GameObject> _switchedOff = [];
    private GameObject? _plainCamera;
    private bool _plain;
    /// <summary>
    /// Starts at -1 so that block 0 also counts as a change and goes through SwitchGame.
    /// </summary>
    private int _block = -1;
    private int _row;
    private int _screenshotFrame = -1;
    private readonly List<FrameTiming> _gear = [];
    private readonly List<FrameTiming> _plainFrames = [];
    /// <summary>
    /// Frame numbers chosen in BeforeStep; AfterPresent drops the timing of any frame not in here.
    /// </summary>
    private readonly HashSet<int> _counted = [];
    private int _errors;
    private GameHost? _host;
    /// <summary>
    /// Filled for gear frames only, so its count is also the total that _shownKept is a share of.
    /// </summary>
    private readonly List<int> _draws = [];
    private int _shownKept;

    public static int Run(Settings settings)
    {
        var bench = new GearScreenBench(settings);
        return WindowGame.Run("impetra-gearbench-", bench, _ => { }, host => host.Scenes.Load(Scenes.LoadingScene), errors =>
        {
            bench._errors = errors;
            return bench.Report();
        });
    }

    public void BeforeStep(int frame, GameHost host)
    {
        var inPhase = frame - _phaseStart;
        if (_host == null)
        {
            _host = host;
            // Off, every frame is drawn afresh however still the screen stands: the former drawing, to compare.
            host.Rendering.KeepUnchangedFrames = !settings.DrawEveryFrame;
        }
        switch (_phase)
        {
            case Phase.Loading when host.Scenes.ActiveScene == Scenes.MainMenu:
                var saves = SaveLoadController.instance ?? throw new InvalidOperationException("No save controller after the loading scene.");
                // The inventory is filled and the feature unlocked before the menu is loaded
                // again, so the new menu starts with both in place. Entering Menu at once keeps
                // this case from firing again, as the reloaded scene has the same name.
                Impetra.Bench.LateAccount.Fill(saves.gearCollection, settings.Pieces);
                saves.playerUnlockables.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
                host.Scenes.Load(Scenes.MainMenu);
                Enter(Phase.Menu, frame);
                break;
            case Phase.Menu when inPhase >= 3:
                // The filter passes over a screen that is being destroyed, as one from the menu
                // just replaced could be. First throws if no other is found.
                _screen = host.Roots.SelectMany(r => r.GetComponentsInChildren<EquipmentManager>(true)).First(c => !c.GameObject.IsDestroying);
                _screen.Show();
                Enter(Phase.Settle, frame);
                break;
            case Phase.Settle when inPhase >= 120:
                if (settings.Screenshot != null) DesktopHost.RequestScreenshot(settings.Screenshot);
                _screenshotFrame = frame;
                // Measuring starts on the next frame, so the screenshot's frame falls outside the
                // first block and that block begins at exactly 0.
                Enter(Phase.Measure, frame + 1);
                break;
            case Phase.Measure:
                if (inPhase < 0) break;
                // Even blocks show the gear screen and odd ones are plain: frames 0 to 39 are
                // gear, 40 to 79 plain, 80 to 119 gear again.
                var block = inPhase / Block;
                if (block >= settings.Blocks * 2)
                {
                    // The last block is an odd one, so the game is normally off here and is put
                    // back before quitting.
                    if (_plain) SwitchGame(host, on: true);
                    Enter(Phase.Done, frame);
                    host.App.Quit();
                    break;
                }
                if (block != _block)
                {
                    _block = block;
                    SwitchGame(host, on: block % 2 == 0);
                }
                // Runs after the switch, so _plain already fits this frame. The row goes 1 to 29,
                // then back to 0, which keeps the grid moving however long the run is.
                if (!_plain && settings.Scroll && _screen?.collectionManager?.gearGrid is Impetra.Engine.UI.RectTransform content)
                {
                    _row = (_row + 1) % 30;
                    content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, _row * GearCollectionManager.Pitch);
                }
                if (inPhase % Block >= SkipAfterSwitch) _counted.Add(frame);
                break;
        }
    }

    /// <summary>Plain frames: every root of the game off and a bare camera on; then the game on again.</summary>
    private void SwitchGame(GameHost host, bool on)
    {
        // Safe to call with the game already on, as block 0 does: the list is empty and only the
        // frame-keeping setting is written again.
        if (on)
        {
            _plainCamera?.SetActive(false);
            foreach (var root in _switchedOff) root.SetActive(true);
            _switchedOff.Clear();
            _plain = false;
            host.Rendering.KeepUnchangedFrames = !settings.DrawEveryFrame;
            return;
        }
        _plainCamera ??= MakeCamera();
        // Loops over a copy, so the list of roots may change while they are being switched off.
        foreach (var root in host.Roots.ToList())
        {
            if (root == _plainCamera || !root.ActiveSelf) continue;
            root.SetActive(false);
            _switchedOff.Add(root);
        }
        _plainCamera.SetActive(true);
        _plain = true;
        // A plain frame is a clear and a present, never a kept frame copied.
        host.Rendering.KeepUnchangedFrames = false;
    }

    private static GameObject MakeCamera()
    {
        var camera = new GameObject("PlainCamera");
        camera.AddComponent<Camera>().BackgroundColor = Scenes.Night;
        GameObject.DontDestroyOnLoad(camera);
        return camera;
    }

    public void AfterPresent(in FrameTiming timing)
    {
        // The first 4 frames after a switch were never put in _counted, so the cost of the switch
        // itself stays out of both lists.
        if (timing.Frame == _screenshotFrame || !_counted.Contains(timing.Frame)) return;
        (_plain ? _plainFrames : _gear).Add(timing);
        if (_plain || _host == null) return;
        _draws.Add(_host.Rendering.LastFrameDraws);
        if (_host.Rendering.LastFrameShownKept) _shownKept++;
    }

    private void Enter(Phase phase, int frame)
    {
        _phase = phase;
        _phaseStart = frame;
    }

    private int Report()
    {
        Console.WriteLine($"Gear screen in the window: {settings.Pieces} pieces, {(settings.Scroll ? "scrolling a row a frame" : "nothing changing")} (540x960, vsync and frame cap off){(settings.DrawEveryFrame ? ", every frame drawn afresh" : "")}");
        // Both lists need at least one frame, since the medians and the ratios below are taken
        // from them; otherwise the run ends with exit code 1.
        if (_gear.Count == 0 || _plainFrames.Count == 0)
        {
            Console.Error.WriteLine($"Not enough frames measured (gear {_gear.Count}, plain {_plainFrames.Count}); last phase {_phase}.");
            return 1;
        }
        var gear = Stats.Of(_gear.Select(t => t.FrameMs));
        var plain = Stats.Of(_plainFrames.Select(t => t.FrameMs));
        Console.WriteLine($"  plain frame          {plain}");
        Console.WriteLine($"  gear screen frame    {gear}");
        Console.WriteLine($"    game CPU (update + draw calls) {Stats.Of(_gear.Select(t => t.UpdateMs + t.DrawMs))}");
        Console.WriteLine($"    update             {Stats.Of(_gear.Select(t => t.UpdateMs))}");
        Console.WriteLine($"    draw calls         {Stats.Of(_gear.Select(t => t.DrawMs))}");
        Console.WriteLine($"    flush + present    {Stats.Of(_gear.Select(t => t.PresentMs))}");
        if (_draws.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    draws a frame      median {Stats.Of(_draws.Select(d => (double)d)).Median:F0}; kept frame shown again on {_shownKept} of {_draws.Count} frames"));
        var icons = _screen?.collectionManager is { } grid ? $"{grid.IconCount} icons for {grid.generatedGear.Count} pieces" : "?";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  ratio gear / plain: median {gear.Median / plain.Median:F2}x, p95 {gear.P95 / plain.P95:F2}x; {icons}; game errors: {_errors}"));
        if (settings.Screenshot != null) Console.WriteLine($"  screenshot before the measured frames: {settings.Screenshot}");
        return 0;
    }
}
