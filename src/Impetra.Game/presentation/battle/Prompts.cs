using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// A pulsing hint asking the player to choose a target: shown by its trigger event, hidden when a target is picked,
/// the hint is dismissed, or a turn other than a planning turn (or a kind of one) begins.
/// </summary>
public class SelectTargetPrompt : Component
{
    public EventManager.EventTypes trigger = E.PromptTargetSelection;
    public float scaleSpeed = 0.5f;
    public Ease easeType = Ease.InOutSine;

    public virtual void SubscribeToTrigger(EventManager.EventTypes triggerEvent)
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, triggerEvent, OnTrigger);
    }

    protected override void Start()
    {
        Hide();
        SubscribeToTrigger(trigger);
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnTargetPicked);
        bus.Subscribe<NoEventArgs>(this, E.HidePromptTooltip, OnHideRequested);
    }

    protected void OnTrigger(NoEventArgs e) => Show();

    protected void OnTargetPicked(SendObjectEventArgs<int> e) => Hide();

    protected void OnHideRequested(NoEventArgs e) => Hide();

    public void Show()
    {
        GameObject.SetActive(true);
        Pulse.Start(Transform, scaleSpeed, easeType);
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        Pulse.Stop(Transform);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (!TurnKinds.IsPlanning(e.value)) Hide();
    }
}

/// <summary>
/// A text box on a sliding panel, shown and hidden by its configured event and put away at once when a battle or
/// the tutorial is set up. Subclasses that hear other events set <see cref="overrideEvent"/>.
/// </summary>
public class SlidingTextBoxComponent : Component
{
    public Label? promptText;
    public SlidingPanelComponent? slidingPanel;
    public EventManager.EventTypes textBoxEvent = E.ShowChallengeText;
    public bool overrideEvent;

    protected override void Awake()
    {
        slidingPanel ??= GetComponent<SlidingPanelComponent>();
        promptText ??= GameObject.GetComponentInChildren<Label>(true);
    }

    protected override void Start()
    {
        if (!overrideEvent)
            EventManager.Required.Subscribe<DisplayTextBoxEventArgs>(this, textBoxEvent, OnTextBoxEvent);
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    public void Display(string textToDisplay, bool animate)
    {
        if (promptText != null) promptText.Text = textToDisplay;
        slidingPanel?.ShowPanel(animate);
    }

    public void Hide(bool animate) => slidingPanel?.HidePanel(animate);

    protected void OnTextBoxEvent(DisplayTextBoxEventArgs args)
    {
        if (args.display) Display(args.text, args.animate);
        else slidingPanel?.HidePanel(args.animate);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        var type = e.value;
        if (TurnKinds.IsSetUp(type)) slidingPanel?.HidePanel(false);
    }
}

/// <summary>A pulsing text in the middle of the screen ("Tap screen to continue"), shown and hidden by <c>ShowTextPrompt</c>.</summary>
public sealed class MidscreenTextPromptController : Component
{
    public Label? text;
    /// <summary>The plate behind the text, in the shade opposite to the text's.</summary>
    public Image? backdrop;
    public Ease easeType = Ease.InOutSine;
    public float scaleSpeed = 0.5f;
    public Color darkColor = Constants.Color.colorValues[Constants.Color.ColorNames.Dark];
    public Color lightColor = Constants.Color.colorValues[Constants.Color.ColorNames.Light];
    /// <summary>The prompt's place over the combatants, and its place on the ground under them.</summary>
    public Vector2 overField, onGround;

    protected override void Awake() => text ??= GetComponent<Label>();

    protected override void Start()
    {
        EventManager.Required.Subscribe<TextPromptDisplayArgs>(this, E.ShowTextPrompt, OnPrompt);
        Hide();
    }

    private void Hide()
    {
        GameObject.SetActive(false);
        Pulse.Stop(Transform);
    }

    private void OnPrompt(TextPromptDisplayArgs args)
    {
        if (!args.display)
        {
            Hide();
            return;
        }
        if (text != null)
        {
            text.Text = args.message;
            text.Color = args.darkColor ? darkColor : lightColor;
        }
        if (backdrop != null) backdrop.Color = (args.darkColor ? lightColor : darkColor) with { A = 0.8f };
        if (Transform is RectTransform rt) rt.AnchoredPosition = args.onGround ? onGround : overField;
        GameObject.SetActive(true);
        Pulse.Start(Transform, scaleSpeed, easeType);
    }
}

/// <summary>
/// A full-screen tap catcher: <c>WaitForScreenClick</c> arms it with a callback, and the next press anywhere runs
/// every armed callback in order and frees the screen again.
/// </summary>
public sealed class ScreenBlockCanvas : Component, IPointerDownHandler
{
    public Image? screenBlock;
    public readonly List<Action?> screenClickCallbacks = new();

    protected override void Awake()
    {
        screenBlock ??= GetComponent<Image>();
        if (screenBlock != null) screenBlock.Enabled = false;
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<WaitForScreenClickArgs>(this, E.WaitForScreenClick, OnWait);
    }

    public bool IsArmed => screenBlock is { Enabled: true };

    private void OnWait(WaitForScreenClickArgs args)
    {
        if (args.wait)
        {
            if (screenBlock != null) screenBlock.Enabled = true;
            screenClickCallbacks.Add(args.screenCallback);
            return;
        }
        if (screenBlock != null) screenBlock.Enabled = false;
        screenClickCallbacks.Clear();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsArmed) return;
        var armed = screenClickCallbacks.ToArray();
        screenClickCallbacks.Clear();
        if (screenBlock != null) screenBlock.Enabled = false;
        foreach (var callback in armed) callback?.Invoke();
    }
}

/// <summary>The banner with a boss's or elite's name and one entry per relic it carries.</summary>
public sealed class BossTitleController : Component
{
    public Label? bossTitle;
    public ObjectPool? relicIconPool;
    public Transform? abilityTransform;

    protected override void Awake()
    {
        bossTitle ??= GameObject.GetComponentInChildren<Label>(true);
        relicIconPool ??= GetComponent<ObjectPool>();
    }

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<CharacterModel>>(this, E.DisplayBossTitle, OnDisplay);
        bus.Subscribe<NoEventArgs>(this, E.HideBossTitle, OnHide);
        if (bossTitle != null) bossTitle.Enabled = false;
    }

    public void Display(CharacterModel model)
    {
        if (bossTitle != null)
        {
            bossTitle.Enabled = true;
            bossTitle.Text = model.characterName;
            bossTitle.Color = Constants.Color.currentUIColor;
        }
        foreach (var relic in model.relics ?? [])
        {
            var relicName = relic.relicName;
            var entry = relicIconPool?.RequestObject();
            if (entry == null) continue;
            var label = entry.GetComponentInChildren<Label>(true);
            if (label != null) label.Text = relicName;
            entry.SetActive(true);
            entry.Transform.SetParent(abilityTransform ?? Transform, false);
            entry.GetComponentInChildren<global::Impetra.Game.Presentation.RelicIcon>(true)?.Initialize(relic);
        }
    }

    private void OnDisplay(SendObjectEventArgs<CharacterModel> e) => Display(e.value);

    private void OnHide(NoEventArgs e) => GameObject.SetActive(false);
}

/// <summary>The battlefield's tap area: pressing it publishes <c>TimingInputPressed</c>, releasing it <c>TimingInputDePressed</c>.</summary>
public sealed class InputController : Component
{
    public ClickableComponent? clickable;

    protected override void Awake()
    {
        clickable ??= GetComponent<ClickableComponent>();
        if (clickable != null) clickable.OnHeld += OnHeld;
    }

    private static void OnHeld(object? sender, bool pressed)
    {
        if (pressed) EventManager.Required.TriggerEvent(E.TimingInputPressed, new NoEventArgs());
        else EventManager.Required.TriggerEvent(E.TimingInputDePressed, new NoEventArgs());
    }
}

/// <summary>
/// The battlefield's open ground while the tap area lets touches through (planning, rooms): a release there, where
/// nothing else took the touch, is a tap on empty ground and publishes <c>TimingInputDePressed</c> (the survivor's
/// "Tap to continue.", clearing a shop's selection, closing a relic's tooltip). Its press publishes nothing, so a
/// touch of the ground never raises the guard outside an enemy's attack.
/// </summary>
public sealed class GroundTap : Component, IPointerDownHandler, IPointerUpHandler
{
    protected override void OnEnable() => PointerDispatcher.Of(Host).Ground = GameObject;

    protected override void OnDisable()
    {
        var dispatcher = PointerDispatcher.Of(Host);
        if (dispatcher.Ground == GameObject) dispatcher.Ground = null;
    }

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A touch that went down on a combatant or a room prop picked it: that is not empty ground.
        if (Camera.Main is { } camera)
        {
            var world = camera.ScreenToWorldPoint(e.PressPosition);
            if (PhysicsWorld2D.For(Host).OverlapPoint(new System.Numerics.Vector2(world.X, world.Y)) != null) return;
        }
        EventManager.Required.TriggerEvent(E.TimingInputDePressed, new NoEventArgs());
    }
}
