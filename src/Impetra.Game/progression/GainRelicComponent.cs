using Impetra.Game.Combat;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// The player's side of gaining and losing relics during a level (a shop purchase, a room's gift, a curse): the relic
/// joins the combatant at once, with its icon, a popup and its pick-up effects, rather than only from the next level.
/// The run statistics keep the saved list of held relics on the same events.
/// </summary>
public sealed class GainRelicComponent : Component
{
    public CharacterController? characterController;

    protected override void Awake() => characterController ??= GetComponent<CharacterController>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<RelicModel>>(this, E.GivePlayerRelic, OnGivePlayerRelic);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RemovePlayerRelic, OnRemovePlayerRelic);
    }

    private void OnGivePlayerRelic(SendObjectEventArgs<RelicModel> e)
    {
        var player = characterController;
        if (player == null) return;
        var record = e.value;
        SFXManager.Play(SFXManager.SFX.Loot);
        player.AddRelic(record);
        EventManager.Required.TriggerEvent(E.PopupText,
            new DisplayPopupTextEventArgs(string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}", record.relicName), player.PopupWorldPosition, false));
        // The pick-up effects run on effects of their own, apart from the ones the relic keeps registered.
        new RelicController(record).DoOnceWhenPicked(player);
    }

    private void OnRemovePlayerRelic(SendObjectEventArgs<int> e) => characterController?.RemoveRelic(e.value);
}
