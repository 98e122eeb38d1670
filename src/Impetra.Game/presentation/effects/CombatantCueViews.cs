using Impetra.Game.Combat;

namespace Impetra.Game.Presentation;

/// <summary>
/// What answers a combatant's cues on its object: the death effect, the white flash of a parry window and, for the
/// player, the flash of a chained attack. The composition root gives these to combat as its makers, so the
/// combatant names only what it asks for (<see cref="IDeathEffect"/>, <see cref="ISpriteFlash"/>).
/// </summary>
public static class CombatantCueViews
{
    public static void AddTo(GameObject go, CombatantKind kind)
    {
        var death = go.AddComponent<DeathEffectComponent>();
        // The death animation plays at the middle of the body, which the combatant knows once it stands.
        death.boundsCentre = () => go.GetComponent<CharacterController>() is { } combatant ? combatant.BoundsCentre : go.Transform.Position;
        go.AddComponent<FlashWhiteComponent>();
        // The player's own cue that a chained attack was taken.
        if (kind == CombatantKind.Player) go.AddComponent<ChainFlashComponent>();
    }

    /// <summary>The death effect of a combatant whose object was made without one.</summary>
    public static IDeathEffect AddDeathEffect(GameObject go) => go.AddComponent<DeathEffectComponent>();
}
