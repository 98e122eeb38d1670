using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The battle screen's environment panel: the environment's picture and text on a tab that slides open during the
/// player's planning, closes while the rest of the cycle plays and while a card's tooltip needs the space, and
/// opens or closes at a tap.
/// </summary>
public sealed class EnvironmentalView : Component
{
    public Label? description;
    public Image? icon;
    public ViewPortTooltip? viewPort;
    public ClickableComponent? click;

    /// <summary>Whether the panel is meant to be open; a card's tooltip closes it without changing this.</summary>
    public bool show;

    private EventManager? _bus;

    protected override void Awake()
    {
        description ??= GameObject.GetComponentInChildren<Label>(includeInactive: true);
        viewPort ??= GameObject.GetComponentInChildren<ViewPortTooltip>(includeInactive: true);
        click ??= GameObject.GetComponentInChildren<ClickableComponent>(includeInactive: true);
        if (click != null) click.OnPointerClicked += OnClick;
        _bus = EventManager.Required;
        _bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        _bus.Subscribe<SendObjectEventArgs<Combat.AttackActionModel>>(this, E.ShowAttackTooltip, OnShowAttackTooltip);
        _bus.Subscribe<SendObjectEventArgs<Combat.AttackActionModel>>(this, E.HideAttackTooltip, OnHideAttackTooltip);
    }

    protected override void OnDestroy()
    {
        if (click != null) click.OnPointerClicked -= OnClick;
    }

    /// <summary>Shows the panel with the picture (hidden when there is none) and the text; it opens only when meant to.</summary>
    public void Initialize(string iconPath, string text)
    {
        GameObject.SetActive(true);
        var sprite = LevelTransitionDisplay.FindSprite(Host, iconPath);
        if (icon != null)
        {
            icon.GameObject.SetActive(sprite != null);
            if (sprite != null) icon.Sprite = sprite;
        }
        if (description != null) description.Text = text;
        Show();
    }

    public void Show()
    {
        if (show) viewPort?.Show();
    }

    public void Hide() => viewPort?.Hide();

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        show = TurnKinds.IsPlanning(e.value);
        if (show) viewPort?.Show();
        else viewPort?.Hide();
    }

    private void OnShowAttackTooltip(SendObjectEventArgs<Combat.AttackActionModel> e) => Hide();

    private void OnHideAttackTooltip(SendObjectEventArgs<Combat.AttackActionModel> e) => Show();

    private void OnClick(object? sender, EventArgs e)
    {
        var wasShown = show;
        show = !show;
        if (wasShown) viewPort?.Hide();
        else viewPort?.Show();
    }
}
