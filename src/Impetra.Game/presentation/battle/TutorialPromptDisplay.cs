using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The tutorial's prompt box (also the cursed-relic room's). It shows the text of each <c>TutorialPromptDisplay</c>
/// and, for prompts that hold the player until they have read it, a shade over the screen. The shade keeps taps off
/// the cards but passes them on as battlefield taps, which is what those prompts wait for.
/// </summary>
public sealed class TutorialPromptDisplay : Component
{
    public Label? promptText;
    public Image? screenBlock;
    /// <summary>The box with the text; it makes way while <see cref="tooltip"/> describes something over it.</summary>
    public GameObject? box;
    public RelicTooltip? tooltip;

    protected override void Awake()
    {
        screenBlock?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<TutorialPromptArgs>(this, E.TutorialPromptDisplay, OnTutorialPrompt);
        GameObject.SetActive(false);
    }

    // The cursed-relic room's prompt and a picked relic's description share the upper screen: the description wins.
    protected override void LateUpdate()
    {
        var covered = tooltip?.currentRelicModel != null;
        if (box != null && box.ActiveSelf == covered) box.SetActive(!covered);
    }

    public bool Showing => GameObject.ActiveSelf;

    public bool Blocking => Showing && screenBlock != null && screenBlock.GameObject.ActiveSelf;

    private void OnTutorialPrompt(TutorialPromptArgs args)
    {
        if (!args.display)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (promptText != null) promptText.Text = args.textToDisplay;
        screenBlock?.GameObject.SetActive(args.blockScreen);
    }

    /// <summary>The box in the upper half of the screen with its shade, under <paramref name="parent"/> (a canvas root).</summary>
    public static TutorialPromptDisplay Create(Transform parent)
    {
        var root = UIFactory.CreateStretched("TutorialPrompt", parent);

        var shade = UIFactory.CreateStretched("ScreenBlock", root);
        var block = shade.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.45f));
        shade.GameObject.AddComponent<ClickableComponent>();
        shade.GameObject.AddComponent<InputController>();

        var box = ScreenKit.Place("Box", root, new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(940, 260));
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Constants.Color.colorValues[Constants.Color.ColorNames.Dark];
            i.RaycastTarget = false;
        });
        var text = UIFactory.CreateStretched("PromptText", box);
        text.SizeDelta = new Vector2(-60, -40);
        var label = text.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 46;
            l.Alignment = TextAnchor.MiddleCenter;
            l.WrapText = true;
            l.Color = Constants.Color.colorValues[Constants.Color.ColorNames.Light];
            l.RaycastTarget = false;
        });

        return root.GameObject.AddComponent<TutorialPromptDisplay>(d =>
        {
            d.promptText = label;
            d.screenBlock = block;
            d.box = box.GameObject;
        });
    }
}

/// <summary>The settings switch "skip the tutorial": on marks the tutorial done, off plays it at the next new run.</summary>
public sealed class TutorialControlToggleEffect : Component, IToggleButtonEffect
{
    public ToggleButtonUI? buttonUI;

    protected override void Awake()
    {
        buttonUI ??= GetComponent<ToggleButtonUI>();
        if (buttonUI != null) buttonUI.toggleEffect = this;
    }

    protected override void Start() => buttonUI?.Initialize(RunContext.Required.levelProgress.tutorialComplete);

    public void Toggle(bool on)
    {
        var progress = RunContext.Required.levelProgress;
        // The switch is set to the saved value when it starts: nothing has changed to save then.
        if (progress == null || progress.tutorialComplete == on) return;
        progress.tutorialComplete = on;
        RunServices.SaveProgress("the tutorial switch");
    }
}
