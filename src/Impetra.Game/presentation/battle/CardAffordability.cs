using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// Greys out a card of the hand that costs more impetra than the player has, and reddens its cost, so the cards
/// the player can pay stand out; the look follows every change of the player's impetra and of the card's cost.
/// </summary>
public sealed class CardAffordability : Component
{
    public const float UnaffordableAlpha = 0.45f;
    public static readonly Color CostTooHigh = Color.FromBytes(255, 110, 96);

    public AttackActionCard? card;
    public CanvasGroup? group;
    public Label? cost;

    private int _impetra = int.MaxValue;
    private bool? _affordable;
    private Color _costColor;

    protected override void Start()
    {
        card ??= GetComponent<AttackActionCard>();
        group ??= GetComponent<CanvasGroup>();
        if (cost != null) _costColor = cost.Color;
        EventManager.Required.Subscribe<HealthEventArgs>(this, E.PlayerImpetraChanged, OnImpetraChanged);
        // The player's impetra was reported as the player was made, before this card was dealt: ask for it.
        EventManager.Required.TriggerEvent(E.RequestPlayerImpetra, new SendObjectEventArgs<Action<int>>(v => _impetra = v));
    }

    private void OnImpetraChanged(HealthEventArgs args)
    {
        if (args.characterID == Constants.PlayerID) _impetra = args.currentHealth;
    }

    protected override void LateUpdate()
    {
        if (card?.model == null) return;
        var affordable = card.model.impetra <= _impetra;
        if (_affordable == affordable) return;
        _affordable = affordable;
        if (group != null) group.Alpha = affordable ? 1f : UnaffordableAlpha;
        if (cost != null) cost.Color = affordable ? _costColor : CostTooHigh;
    }
}
