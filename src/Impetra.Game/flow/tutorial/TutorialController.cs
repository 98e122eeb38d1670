using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Flow;

/// <summary>
/// The tutorial battle's lessons listen on this component's behalf. A lesson completes as a turn at once and goes on
/// listening for what the player does next, so its subscriptions cannot end with the turn; they end with this
/// component instead: when the training battle is over (the dummy or the player fell) or its scene goes, whichever
/// lessons are still waiting stop hearing the battle.
/// </summary>
public sealed class TutorialController : Component
{
    /// <summary>Puts the tutorial's owner into the scene that is being set up.</summary>
    public static TutorialController Create(GameHost? host = null) =>
        new GameObject("Tutorial", host: host).AddComponent<TutorialController>();

    protected override void Awake() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.GameOver, _ => GameObject.Destroy(GameObject));
}
