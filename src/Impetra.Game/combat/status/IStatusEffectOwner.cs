using Impetra.Game.Progression;

namespace Impetra.Game.Combat;

/// <summary>
/// What the statuses use of the combatant they afflict. The combatant controller implements it; every other
/// combatant is reached through the bus by id.
/// </summary>
public interface IStatusEffectOwner
{
    /// <summary><see cref="Foundation.Constants.PlayerID"/> for the player, otherwise an id unique in the level.</summary>
    int CharacterID { get; }

    /// <summary>The combatant's object name, used in log lines.</summary>
    string Name { get; }

    /// <summary>The object the combatant lives on; its tweens hold still while a status strikes it.</summary>
    GameObject GameObject { get; }

    bool IsPlayer { get; }

    int health { get; }

    int maxHealth { get; }

    /// <summary>The combatant's live record; its status state is the controller's model.</summary>
    CharacterModel model { get; }

    /// <summary>While set the combatant does not attack on its turn and cannot block or parry.</summary>
    bool shocked { get; set; }

    /// <summary>While set the combatant cannot chain attacks.</summary>
    bool frozen { get; set; }

    /// <summary>Where the combatant's popup texts are shown.</summary>
    Vector3 PopupWorldPosition { get; }

    /// <summary>The ids of the relics the combatant holds, in the order it gained them.</summary>
    IReadOnlyList<int> HeldRelicIds { get; }

    void AddRelic(RelicModel record);

    void RemoveRelic(int relicId);

    /// <summary>The combatant as passive effects see it, or null when it cannot carry them.</summary>
    Passives.IPassiveOwner? PassiveOwner { get; }
}
