using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Combat;

// The combatant record is stored in the level snapshot, so it and the records it holds are saved records.
// Attack effects and passive records of each kind are stored under their own class names once they are marked.

[SavedRecord("CharacterModel")]
public partial class CharacterModel;

[SavedRecord("AttackActionModel")]
public partial class AttackActionModel;

[SavedRecord("IAttackActionEffect")]
public partial interface IAttackActionEffect;
