
/*
 * Supplies the content blocks a dialog is built from, as data models and the components that show
 * them. A model carries the values and names a template through templateString; a component finds
 * its widgets in Awake and copies the model into them in InitializeComponent. A component whose
 * componentModel is of another type leaves its widgets alone, and missing widgets are skipped.
 * Clicks and progress reports flow through listeners that InitializeComponent attaches and
 * TearDown removes, so the two calls belong in pairs. LoadingText stands apart: it runs on its own
 * timer once started.
 */
namespace Impetra.Game.Presentation;

/// <summary>
/// TitleUIBlockComponent copies the title once, on initialization, so changing it later does not
/// alter a label already shown. Models derived from this one pass that component's type test too.
/// </summary>
public class TitleUIBlockComponentModel : UIBlockComponentModel
{
    public string title;

    public TitleUIBlockComponentModel(string title) => this.title = title;

    public override string templateString => "TitleUIBlock";
}

/// <summary>Body text of a dialog, shown at the size it is given (48 unless told otherwise).</summary>
public class DescriptionUIBlockComponentModel : TitleUIBlockComponentModel
{
    public float textSize;

    public DescriptionUIBlockComponentModel(string title, float textSize = 48f) : base(title) => this.textSize = textSize;

    public override string templateString => "DescriptionUIBlock";
}

/// <summary>
/// Passes no size on, so textSize is 48 and a DescriptionUIBlockComponent given this model sets
/// that over the label's own size.
/// </summary>
public class SubtitleUIBlockComponentModel : DescriptionUIBlockComponentModel
{
    public SubtitleUIBlockComponentModel(string title) : base(title)
    {
    }

    public override string templateString => "SubtitleUIBlock";
}

public class BannerUIBlockComponentModel : TitleUIBlockComponentModel
{
    public BannerUIBlockComponentModel(string title) : base(title)
    {
    }

    public override string templateString => "BannerUIBlock";
}

/// <summary>A button; its callback does the work and closes the dialog when the dialog is to close.</summary>
public class ButtonUIBlockModel : UIBlockComponentModel
{
    public string title;
    public Action? callback;

    public ButtonUIBlockModel(string title, Action? callback)
    {
        this.title = title;
        this.callback = callback;
    }

    public override string templateString => "ButtonUIBlock";
}

/// <summary>
/// Keeps the caller's list itself, not a copy; buttons added to it before the row is initialized
/// are shown, later ones are not.
/// </summary>
public class ButtonRowUIBlockComponentModel : UIBlockComponentModel
{
    public List<ButtonUIBlockModel> buttons;

    public ButtonRowUIBlockComponentModel(List<ButtonUIBlockModel> buttons) => this.buttons = buttons;

    public override string templateString => "ButtonRowUIBlock";
}

public class ImageUIBlockModel : UIBlockComponentModel
{
    public string imageString;
    /// <summary>
    /// Factor on the sprite's height, not a size in units: a sprite 300 high with 0.5 gets a
    /// preferred height of 150.
    /// </summary>
    public float size;

    public ImageUIBlockModel(string imageString, float size = 1f)
    {
        this.imageString = imageString;
        this.size = size;
    }

    public override string templateString => "ImageUIBlock";
}

/// <summary>An on/off line; its state lives here, so a caller that keeps the model reads the last state after the dialog closed.</summary>
public class ToggleUIBlockComponentModel : UIBlockComponentModel
{
    public bool state;
    public string onTitle;
    public string offTitle;
    /// <summary>
    /// Receives the new state after a click, once the line has been repainted; the initial state is
    /// not reported.
    /// </summary>
    public Action<bool>? callback;
    public Color onColor = Color.White;
    public Color offColor = Color.White;

    public ToggleUIBlockComponentModel(bool initialState, string onTitle, string offTitle, Action<bool>? callback)
    {
        state = initialState;
        this.onTitle = onTitle;
        this.offTitle = offTitle;
        this.callback = callback;
    }

    public override string templateString => "ToggleUIBlock";
}

/// <summary>A progress bar the caller drives with <see cref="UpdateProgress"/>.</summary>
public class ProgressBarUIBlockComponentModel : UIBlockComponentModel
{
    public event EventHandler<float>? OnPercentageUpdated;

    /// <summary>Reports the completed fraction (0..1) to the shown bar; nobody listening, nothing happens.</summary>
    public void UpdateProgress(float percentage) => OnPercentageUpdated?.Invoke(this, percentage);

    public override string templateString => "ProgressBarUIBlock";
}

/// <summary>A "please wait" line: the base text followed by a growing run of its suffix.</summary>
public class UpdatingDescriptionUIBlockComponentModel : UIBlockComponentModel
{
    public string baseText;
    public string iterText;
    /// <summary>
    /// Suffixes added before the text falls back to its base; 3 gives four different texts.
    /// </summary>
    public int numIters;

    public UpdatingDescriptionUIBlockComponentModel(string baseText, string iterText, int numIters = 3)
    {
        this.baseText = baseText;
        this.iterText = iterText;
        this.numIters = numIters;
    }

    public override string templateString => "UpdatingDescriptionUIBlock";
}

/// <summary>Any object template placed inside a dialog; <see cref="postInit"/> receives the new object.</summary>
public class TemplateUIBlockComponentModel : UIBlockComponentModel
{
    public string templateToLoad;
    /// <summary>
    /// Runs once the object has its parent in the dialog, and is not called when the template
    /// yields no object.
    /// </summary>
    public Action<GameObject>? postInit;

    public TemplateUIBlockComponentModel(string templateToLoad, Action<GameObject>? postInit)
    {
        this.templateToLoad = templateToLoad;
        this.postInit = postInit;
    }

    public override string templateString => "PrefabUIBlock";
}

public class TitleUIBlockComponent : UIBlockComponent
{
    public Label? titleText;

    protected override void Awake() => titleText ??= GetComponent<Label>() ?? GameObject.GetComponentInChildren<Label>(true);

    public override void InitializeComponent()
    {
        if (componentModel is TitleUIBlockComponentModel m && titleText != null) titleText.Text = m.title;
    }
}

public class DescriptionUIBlockComponent : TitleUIBlockComponent
{
    /// <summary>
    /// The size is set only for a description model; a plain title model still gets its text from
    /// the base call.
    /// </summary>
    public override void InitializeComponent()
    {
        if (componentModel is DescriptionUIBlockComponentModel m && titleText != null) titleText.FontSize = m.textSize;
        base.InitializeComponent();
    }
}

/// <summary>Marks the banner template; the title component beside it shows the text.</summary>
public sealed class BannerUIBlockComponent : Component;

public class ButtonUIBlockComponent : UIBlockComponent
{
    public Label? title;
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        title ??= GameObject.GetComponentInChildren<Label>(true);
    }

    /// <summary>
    /// The listener reads the callback at the click, so one replaced on the model takes effect at
    /// once. Initializing twice without TearDown would run it twice per click.
    /// </summary>
    public override void InitializeComponent()
    {
        if (componentModel is not ButtonUIBlockModel m) return;
        if (title != null) title.Text = m.title;
        button?.OnClick.AddListener(() => m.callback?.Invoke());
    }

    public override void TearDown() => button?.OnClick.RemoveAllListeners();
}

/// <summary>
/// Turns each button model into a child block in list order, through the holder's AddComponent.
/// </summary>
public class ButtonRowUIBlockComponent : ComponentHolderUIBlockComponent
{
    public override void InitializeComponent()
    {
        if (componentModel is not ButtonRowUIBlockComponentModel m) return;
        foreach (var b in m.buttons) AddComponent(b);
    }
}

public class ImageUIBlockComponent : UIBlockComponent
{
    public Image? image;
    public LayoutElement? layoutElement;

    protected override void Awake()
    {
        image ??= GetComponent<Image>() ?? GameObject.GetComponentInChildren<Image>(true);
        layoutElement ??= GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
    }

    /// <summary>
    /// An image that cannot be found hides the whole object, so it takes no part in the dialog;
    /// initializing again with a valid one turns it back on.
    /// </summary>
    public override void InitializeComponent()
    {
        if (componentModel is not ImageUIBlockModel m) return;
        var sprite = KitLook.OptionalSprite(Host.Assets, m.imageString);
        EngineLog.Log("Image initializing");
        if (sprite == null)
        {
            EngineLog.Log(m.imageString + " is not a valid image!");
            GameObject.SetActive(false);
            return;
        }
        if (layoutElement != null) layoutElement.PreferredHeight = sprite.Rect.Height * m.size;
        GameObject.SetActive(true);
        if (image != null) image.Sprite = sprite;
    }
}

public class ToggleUIBlockComponent : UIBlockComponent
{
    public Label? title;
    public Image? backgroundImage;
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        backgroundImage ??= GetComponent<Image>();
        title ??= GameObject.GetComponentInChildren<Label>(true);
    }

    private ToggleUIBlockComponentModel? Model => componentModel as ToggleUIBlockComponentModel;

    /// <summary>
    /// The value is held by the model alone. Setting it repaints caption and background before
    /// storing, without calling the callback; with no toggle model it reads false and ignores
    /// writes.
    /// </summary>
    public bool state
    {
        get => Model?.state ?? false;
        set
        {
            var m = Model;
            if (m == null) return;
            if (title != null) title.Text = value ? m.onTitle : m.offTitle;
            if (backgroundImage != null) backgroundImage.Color = value ? m.onColor : m.offColor;
            m.state = value;
        }
    }

    /// <summary>
    /// The closing assignment of the state to itself is what paints the first look. From then on a
    /// click on an off line sets true, shows onTitle, then calls the callback with true.
    /// </summary>
    public override void InitializeComponent()
    {
        var m = Model;
        if (m == null) return;
        button?.OnClick.AddListener(() =>
        {
            state = !state;
            m.callback?.Invoke(state);
        });
        button?.OnClick.AddListener(() => SFXManager.Required.PlaySFX(SFXManager.SFX.Click));
        state = m.state;
    }

    public override void TearDown() => button?.OnClick.RemoveAllListeners();
}

public class ProgressBarUIBlockComponent : UIBlockComponent
{
    public HealthBar? bar;
    /// <summary>
    /// The model actually subscribed to, so TearDown detaches from that one even if componentModel
    /// has changed since. A model kept by its caller would otherwise go on holding this component.
    /// </summary>
    private ProgressBarUIBlockComponentModel? _listening;

    protected override void Awake() => bar ??= GameObject.GetComponentInChildren<HealthBar>(true);

    protected override void Start() => bar?.SetSize(0);

    public override void InitializeComponent()
    {
        if (componentModel is not ProgressBarUIBlockComponentModel m) return;
        _listening = m;
        m.OnPercentageUpdated += OnProgress;
    }

    public override void TearDown()
    {
        if (_listening != null) _listening.OnPercentageUpdated -= OnProgress;
        _listening = null;
    }

    private void OnProgress(object? sender, float fraction) => bar?.AnimateBarMovement(fraction);
}

public class UpdatingDescriptionUIBlockComponent : UIBlockComponent
{
    public LoadingText? text;

    protected override void Awake() => text ??= GetComponent<LoadingText>();

    public override void InitializeComponent()
    {
        if (componentModel is UpdatingDescriptionUIBlockComponentModel m) text?.Initialize(m.baseText, m.iterText, m.numIters);
    }
}

public class TemplateUIBlockComponent : UIBlockComponent
{
    public GameObject? instancedObject;

    /// <summary>
    /// With no object made, nothing is parented and instancedObject stays as it was.
    /// </summary>
    public override void InitializeComponent()
    {
        if (componentModel is not TemplateUIBlockComponentModel m) return;
        var go = Host.Templates.Instantiate(m.templateToLoad);
        if (go == null) return;
        go.Transform.SetParent(Transform, true);
        m.postInit?.Invoke(go);
        instancedObject = go;
    }

    public override void TearDown()
    {
        if (instancedObject != null) GameObject.Destroy(instancedObject);
    }
}

/// <summary>
/// A text that cycles through its base text followed by one, two, ... <see cref="numIters"/> suffixes and back to
/// none, one step every half second for as long as it exists.
/// </summary>
public sealed class LoadingText : Component
{
    public const float StepSeconds = 0.5f;

    public Label? text;
    public string baseText = "Loading";
    public string iterText = " .";
    public int numIters = 3;
    public int currentIter;
    public string currentString = string.Empty;

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        currentString = baseText;
    }

    protected override void Start() => Tweens.DelayedCall(StepSeconds, Step).SetLoops(-1).SetTarget(this);

    /// <summary>
    /// Steps at once instead of waiting for the timer, so a new object shows the base text with one
    /// suffix straight away.
    /// </summary>
    public void Initialize(string baseText, string iterText, int numIters)
    {
        this.baseText = baseText;
        this.iterText = iterText;
        this.numIters = numIters;
        currentString = baseText;
        Step();
    }

    /// <summary>
    /// With "Loading", " ." and 3, the steps give one, two and three dots, then the bare "Loading":
    /// a cycle of four steps, or two seconds. With numIters at 0 the bare text is shown at each
    /// step.
    /// </summary>
    private void Step()
    {
        if (currentIter < numIters)
        {
            currentIter++;
            currentString += iterText;
        }
        else
        {
            currentIter = 0;
            currentString = baseText;
        }
        if (text != null) text.Text = currentString;
    }
}
