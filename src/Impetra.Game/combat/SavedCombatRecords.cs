namespace Impetra.Game.Combat;

// The combat records that travel inside saved combatant records, with the names the save format stores them under.
// The status kinds keep the namespace their former build gave them; every other record has none.

[SavedRecord("CharacterModel")]
public partial class CharacterModel;

[SavedRecord("AttackActionModel")]
public partial class AttackActionModel;

/// <summary>Only named by the card record's effect list, which is stored empty: effects are never saved.</summary>
[SavedRecord("IAttackActionEffect")]
public partial interface IAttackActionEffect;

[SavedRecord("StatusEffectResists")]
public partial class StatusEffectResists;

[SavedRecord("StatusEffectModifier")]
public partial class StatusEffectModifier;

[SavedRecord("StatusEffectControllerModel")]
public partial class StatusEffectControllerModel;

[SavedRecord("Assets.Scripts.StatusEffects.IStatusEffectModel")]
public abstract partial class IStatusEffectModel;

[SavedRecord("ShockedStatusEffectModel")]
public partial class ShockedStatusEffectModel;
