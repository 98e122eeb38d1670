/*
 * Two components on the player's object turn broadcast events into changes to the combatant and
 * messages for the rest of the game. The first listens for health and maximum health gains, writes
 * them to the combatant it found in Awake, and passes the combatant's overflow changes on as
 * SetOverflowHealth. The second listens for cards being added, but stays quiet until a turn change
 * shows that set-up is over. Neither calls the other; they share only the combatant on their
 * object and the EventManager.
 */
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// The player's health gains: what exceeds the maximum becomes overflow health, and every
/// <see cref="maxHealthGainThreshold"/> points of overflow become one point of maximum health.
/// </summary>
public sealed class PlayerHealthGainComponent : Component
{
    public IBattleCombatant? characterController;
    /// <summary>
    /// Zero or less switches the conversion off, so overflow then just accumulates; the check in
    /// OnHealthGain also keeps the division and remainder from dividing by zero.
    /// </summary>
    public int maxHealthGainThreshold = 4;

    protected override void Awake()
    {
        characterController = GameObject.GetComponent<IBattleCombatant>();
        if (characterController != null) characterController.OnOverflowHealthChanged += CharacterController_OnOverflowHealthChanged;
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.GainPlayerHealth, OnHealthGain);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.GainMaxHealth, OnMaxHealthGain);
    }

    protected override void OnDestroy()
    {
        // The null-conditional access makes this a no-op when no event manager is left at
        // teardown.
        EventManager.instance?.Unsubscribe<SendObjectEventArgs<int>>(this, E.GainPlayerHealth, OnHealthGain);
        EventManager.instance?.Unsubscribe<SendObjectEventArgs<int>>(this, E.GainMaxHealth, OnMaxHealthGain);
    }

    private void OnHealthGain(SendObjectEventArgs<int> e)
    {
        var c = characterController;
        if (c == null) return;
        var n = e.value;
        // Splits the gain into what fits and what spills over. With health 8 of 10 and a gain of
        // 7, healed is 2 and overflow 5; from an empty overflow and a threshold of 4, that gives 1
        // point of maximum health and leaves 1.
        var healed = Math.Min(c.maxHealth - c.health, n);
        var overflow = Math.Max(n - healed, 0);
        SoundPlayer.Required.PlaySFX(SoundPlayer.SFX.Loot);
        c.health += healed;
        // Shows the whole gain, including the part that went to overflow.
        Popup(string.Format(CultureInfo.InvariantCulture, "+{0}{1}", n, Constants.IconStrings.dynamicHealthIcon));
        c.overflowHealth += overflow;
        if (maxHealthGainThreshold <= 0 || c.overflowHealth < maxHealthGainThreshold) return;
        var gained = c.overflowHealth / maxHealthGainThreshold;
        c.GainMaxHealth(gained, true);
        Popup(string.Format(CultureInfo.InvariantCulture, "+{0}{1} max", gained, Constants.IconStrings.dynamicHealthIcon));
        EventManager.Required.TriggerEvent(E.MaxHealthExceeded, new SendObjectEventArgs<int>(gained));
        // Only the remainder is kept, so points already converted cannot count again at the next
        // gain.
        c.overflowHealth %= maxHealthGainThreshold;
    }

    private void OnMaxHealthGain(SendObjectEventArgs<int> e)
    {
        var c = characterController;
        if (c == null) return;
        SoundPlayer.Required.PlaySFX(SoundPlayer.SFX.Loot);
        // A direct gain of maximum health discards the progress collected towards the next
        // converted point.
        c.overflowHealth = 0;
        c.GainMaxHealth(e.value, true);
    }

    private void CharacterController_OnOverflowHealthChanged(object? sender, int value) =>
        EventManager.Required.TriggerEvent(E.SetOverflowHealth, new SendObjectEventArgs<int>(value));

    private void Popup(string text) => EventManager.Required.TriggerEvent(E.PopupText,
        new DisplayPopupTextEventArgs(text, characterController?.PopupPosition ?? Transform.Position, false));
}

/// <summary>Reports cards that reach the player after the level's set-up: a popup and an entry in the run loadout.</summary>
public sealed class RewardGainedReporterComponent : Component
{
    public IBattleCombatant? characterController;
    public bool reportRewardGained;

    protected override void Awake() => characterController = GameObject.GetComponent<IBattleCombatant>();

    protected override void Start()
    {
        reportRewardGained = false;
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionModel>>(this, E.AddAttackActionToPlayer, OnAttackActionAdded);
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        // A missing type counts as a turn other than set-up and so turns reporting on. Later turn
        // changes leave it on; only Start sets it to false.
        if (e.value?.Name != "GameSetupTurn") reportRewardGained = true;
    }

    private void OnAttackActionAdded(SendObjectEventArgs<AttackActionModel> e)
    {
        if (!reportRewardGained) return;
        var card = e.value;
        EventManager.Required.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs("+" + card.attackName,
            characterController?.PopupPosition ?? Transform.Position, false));
        EventManager.Required.TriggerEvent(E.AddNewActionToPlayerLoadout, new SendObjectEventArgs<int>(card.id));
    }
}
