using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Combat;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// Greys out a card of the hand that costs more impetra than the player has, and reddens its cost, so the cards
/// the player can pay stand out. One rule whenever the hand is drawn: the card's cost against the player's impetra
/// as it stands now (asked of the run every frame), so a level's start, a continued run and every payment look alike.
/// </summary>
public sealed class CardAffordability : Component
{
    public const float UnaffordableAlpha = 0.45f;
    public static readonly Color CostTooHigh = Color.FromBytes(255, 110, 96);

    public AttackActionCard? card;
    public CanvasGroup? group;
    public Label? cost;

    private int? _impetra;
    private bool? _affordable;
    private Color _costColor;
    private SendObjectEventArgs<Action<int>>? _ask;

    protected override void Start()
    {
        card ??= GetComponent<AttackActionCard>();
        group ??= GetComponent<CanvasGroup>();
        if (cost != null) _costColor = cost.Color;
        _ask = new SendObjectEventArgs<Action<int>>(v => _impetra = v);
    }

    protected override void LateUpdate()
    {
        if (card?.model == null || _ask == null) return;
        _impetra = null;
        EventManager.instance?.TriggerEvent(E.RequestPlayerImpetra, _ask);
        // Without a player (between levels) the card keeps its look.
        if (_impetra is not { } impetra) return;
        var affordable = card.model.impetra <= impetra;
        if (_affordable == affordable) return;
        _affordable = affordable;
        if (group != null) group.Alpha = affordable ? 1f : UnaffordableAlpha;
        if (cost != null) cost.Color = affordable ? _costColor : CostTooHigh;
    }
}
