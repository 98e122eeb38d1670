using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>
/// The desktop's answer to a focus loss: the game holds (the save controller saves and pauses), and a veil says so
/// over every scene. The game goes on only when the player is back and clicks or presses a key, so nobody returns
/// to a battle that moved or froze without a word. Process-wide, one per host.
/// </summary>
public sealed class FocusPauseOverlay : Component
{
    public const string PanelName = "FocusPausePanel";
    public const string Title = "Paused";
    public const string Hint = "Click or press a key to go on";
    public const int SortingOrder = 1000;

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    /// <summary>The veil and its texts; shown while the game is held for a focus loss.</summary>
    public GameObject? panel;

    private int _resumedFrame = -1;

    /// <summary>True in the frame a click or key let the game go on: that input was spent on going on.</summary>
    public bool ResumedThisFrame => _resumedFrame == Host.Clock.FrameCount;

    /// <summary>Builds the overlay, hidden, on a canvas above every scene's own.</summary>
    public static FocusPauseOverlay Build()
    {
        var canvas = UIFactory.CreateCanvas("FocusPauseCanvas", SortingOrder);
        var root = canvas.Rect();
        var veil = UIFactory.CreateStretched(PanelName, root);
        veil.GameObject.AddComponent<Image>(i => i.Color = new Color(0.04f, 0.04f, 0.07f, 0.78f));
        // A card under the texts, so they never read over the screen's own lines and buttons left under the veil.
        var card = ScreenKit.Place("PausedCard", veil, new Vector2(0.5f, 0.5f), new Vector2(0, 15), new Vector2(980, 360));
        KitLook.AddFrame(card, KitLook.Panel).RaycastTarget = false;
        var title = ScreenKit.Place("PausedTitle", veil, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 160));
        ScreenKit.AddText(title, Title, 120, KitLook.Accent, bold: true);
        var hint = ScreenKit.Place("PausedHint", veil, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 80));
        ScreenKit.AddText(hint, Hint, 48, KitLook.Text);
        hint.GameObject.AddComponent<BlinkingText>();
        var overlay = canvas.GameObject.AddComponent<FocusPauseOverlay>(o => o.panel = veil.GameObject);
        // The whole veil is the tap target, so the click that resumes reaches nothing beneath it.
        veil.GameObject.AddComponent<Button>().OnClick.AddListener(overlay.Resume);
        veil.GameObject.SetActive(false);
        return overlay;
    }

    protected override void Awake()
    {
        if (!ProcessWide.KeepFirst(this)) return;
        if (SaveLoadController.instance is { } saves) saves.resumeWaitsForPlayer = true;
    }

    protected override void Update()
    {
        var saves = SaveLoadController.instance;
        if (saves == null) return;
        saves.resumeWaitsForPlayer = true;
        var held = saves.paused;
        if (panel != null && panel.ActiveSelf != held) panel.SetActive(held);
        if (held && AnyKeyDown()) Resume();
    }

    /// <summary>Lets the game go on where it was held: input reaching the game means the player is back.</summary>
    public void Resume()
    {
        SaveLoadController.Required.ResumeFromFocusPause();
        panel?.SetActive(false);
        _resumedFrame = Host.Clock.FrameCount;
    }

    private bool AnyKeyDown()
    {
        foreach (var key in Keys)
            if (Host.Input.GetKeyDown(key)) return true;
        return false;
    }
}
