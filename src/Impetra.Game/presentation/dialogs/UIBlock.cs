using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// What one line of a dialog shows. The caller makes the model and may keep it: the shown component holds the same
/// instance, writes back to it (a toggle's state) or listens to it (a progress bar).
/// </summary>
public abstract class UIBlockComponentModel
{
    /// <summary>The name of the template that shows this kind of model, under <see cref="UIBlock.TemplateFolder"/>.</summary>
    public abstract string templateString { get; }
}

/// <summary>The scene component on the root of a dialog line's template; it shows one model.</summary>
public abstract class UIBlockComponent : Component
{
    public UIBlockComponentModel? componentModel;

    /// <summary>Stores the model, then shows it.</summary>
    public void Initialize(UIBlockComponentModel model)
    {
        componentModel = model;
        InitializeComponent();
    }

    public abstract void InitializeComponent();

    /// <summary>Releases what <see cref="InitializeComponent"/> attached (listeners, objects).</summary>
    public virtual void TearDown()
    {
    }
}

/// <summary>A line that holds lines of its own (the dialog itself, a row of buttons).</summary>
public abstract class ComponentHolderUIBlockComponent : UIBlockComponent
{
    public readonly List<UIBlockComponent> components = new();

    /// <summary>
    /// Builds the line that shows <paramref name="model"/> and appends it after the existing ones; null (and an error
    /// line) when its template does not exist, leaving the holder as it was.
    /// </summary>
    public UIBlockComponent? AddComponent(UIBlockComponentModel model)
    {
        var name = model.templateString;
        var path = UIBlock.TemplateFolder + name;
        if (!Host.Templates.Has(path))
        {
            EngineLog.Error("Unable to find prefab " + name);
            return null;
        }
        var go = Host.Templates.Instantiate(path);
        var component = go?.GetComponent<UIBlockComponent>();
        if (go == null || component == null)
        {
            if (go != null) GameObject.Destroy(go);
            EngineLog.Error("Unable to find prefab " + name);
            return null;
        }
        // Shown before it is attached, so the holder's layout takes it as it will look.
        component.Initialize(model);
        go.Transform.SetParent(Transform, false);
        go.Transform.SetAsLastSibling();
        components.Add(component);
        return component;
    }

    public override void TearDown()
    {
        foreach (var c in components) c.TearDown();
    }
}

/// <summary>
/// A modal dialog, built at run time: <see cref="CreateInstance"/>, one <see cref="ComponentHolderUIBlockComponent.AddComponent"/>
/// per line in display order (title, text lines, a row of buttons last), and <see cref="Dispose"/> from a button's
/// action or by the owner when its work ends. Buttons never close the dialog themselves.
/// </summary>
public partial class UIBlock : ComponentHolderUIBlockComponent
{
    public const string TemplateFolder = "Prefab/UIBlock/";
    public const string MainTemplate = "Prefab/UIBlock/MainUIBlock";

    /// <summary>Raised once, when the dialog closes; the sender is the dialog.</summary>
    public event EventHandler? OnDisposed;

    /// <summary>A dialog is never built from a model.</summary>
    public override void InitializeComponent()
    {
    }

    /// <summary>A new, empty dialog, already placed on its own full-screen panel by the scene's dialog manager.</summary>
    public static UIBlock CreateInstance()
    {
        var host = GameHost.Current;
        var go = host.Templates.Instantiate(MainTemplate)
                 ?? throw new InvalidOperationException("The dialog template " + MainTemplate + " is not registered.");
        var block = go.GetComponent<UIBlock>()
                    ?? throw new InvalidOperationException("The dialog template " + MainTemplate + " has no dialog on its root.");
        // The manager answers during the publication, so the dialog lies on its panel when this returns.
        EventManager.Required.TriggerEvent(E.CreateFullScreenUIBlock, new SendObjectEventArgs<UIBlock>(block));
        return block;
    }

    /// <summary>True once the dialog has closed (or its object is otherwise gone).</summary>
    public bool IsDisposed => IsDestroyed || GameObject.IsDestroying;

    /// <summary>Closes the dialog: tears its lines down, raises <see cref="OnDisposed"/>, destroys it. Does nothing when already closed.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        TearDown();
        OnDisposed?.Invoke(this, EventArgs.Empty);
        GameObject.Destroy(GameObject);
    }
}

/// <summary>
/// Puts every new dialog of the scene on a full-screen panel of its own, above the panels shown before, and hides
/// the panel when its dialog closes.
/// </summary>
public sealed class UIBlockManager : Component
{
    public const string ScreenPanelTemplate = "Prefab/UIBlock/ScreenPanel";

    public readonly Dictionary<UIBlock, GameObject> currentBlock = new();

    /// <summary>Pool of full-screen panels; the pool on this object unless the scene sets another.</summary>
    public ObjectPool? screenPanelPool;

    protected override void Awake()
    {
        if (screenPanelPool == null)
        {
            screenPanelPool = GetComponent<ObjectPool>() ?? GameObject.AddComponent<ObjectPool>();
            if (screenPanelPool.objectTemplate.Length == 0) screenPanelPool.objectTemplate = ScreenPanelTemplate;
        }
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<UIBlock>>(this, E.CreateFullScreenUIBlock, OnCreateBlock);
    }

    private void OnCreateBlock(SendObjectEventArgs<UIBlock> e)
    {
        var block = e.value;
        var panel = screenPanelPool?.RequestObject();
        if (panel == null) return;
        panel.SetActive(true);
        panel.Transform.SetParent(Transform, false);
        panel.Transform.SetAsLastSibling();
        currentBlock[block] = panel;
        block.Transform.SetParent(panel.Transform, false);
        block.OnDisposed += OnBlockDisposed;
    }

    private void OnBlockDisposed(object? sender, EventArgs e)
    {
        if (sender is not UIBlock block || !currentBlock.TryGetValue(block, out var panel)) return;
        block.OnDisposed -= OnBlockDisposed;
        currentBlock.Remove(block);
        panel.SetActive(false);
    }
}
