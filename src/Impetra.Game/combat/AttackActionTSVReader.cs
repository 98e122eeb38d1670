/*
 * Turns rows of two tab-separated tables into game records: attack cards and enemies. Each reader
 * gets one row already split into cells and returns one finished record, with TableCells doing the
 * conversion of each cell. Fixed columns are addressed through enums whose numbers are the column
 * positions, while lists are stored as a count followed by that many cells. Only a list at the end
 * of a row can grow freely, which is why the damage values and the attack strings come last.
 */
using Impetra.Game.Progression;

namespace Impetra.Game.Combat;

/// <summary>Reads an attack-card table: fixed columns, then as many damage columns as the hit count says.</summary>
public sealed class AttackActionTSVReader : TSVReader<AttackActionModel>
{
    /// <summary>
    /// The numbers are positions in the row, so moving a column in the table means changing them
    /// here. The damage cells must stay last because their number varies.
    /// </summary>
    public enum AttackFields
    {
        Id = 0,
        Name = 1,
        Description = 2,
        IconArt = 3,
        StartPosition = 4,
        EndPosition = 5,
        AnimationString = 6,
        ChainString = 7,
        WeaponType = 8,
        TargetsAll = 9,
        Interruptible = 10,
        Ranged = 11,
        Blunt = 12,
        BluntPlus = 13,
        Unblockable = 14,
        Versatile = 15,
        AtkStartPercentage = 16,
        Impetra = 17,
        Speed = 18,
        NumDamage = 19,
        DamageStartIndex = 20,
    }

    public override AttackActionModel CreateObjectFromString(string[] lineData)
    {
        // A count of 3 in column 19 takes columns 20 to 22 as the damage of three hits. The
        // position after the list is dropped, since nothing follows it.
        var damage = TableCells.CountedList(lineData, (int)AttackFields.NumDamage, out _).Select(TableCells.ParseInt).ToList();
        // The arguments are named because the constructor takes long runs of strings and flags in
        // an order that differs from the columns; a swapped pair would compile unnoticed.
        return new AttackActionModel(
            id: TableCells.Int(lineData, (int)AttackFields.Id),
            attackName: TableCells.Field(lineData, (int)AttackFields.Name),
            attackDescription: TableCells.Field(lineData, (int)AttackFields.Description),
            attackIconArt: TableCells.Field(lineData, (int)AttackFields.IconArt),
            attackAnimation: TableCells.Field(lineData, (int)AttackFields.AnimationString),
            chainAnimation: TableCells.Field(lineData, (int)AttackFields.ChainString),
            interruptible: TableCells.Flag(lineData, (int)AttackFields.Interruptible),
            damageList: damage,
            targetsAll: TableCells.Flag(lineData, (int)AttackFields.TargetsAll),
            ranged: TableCells.Flag(lineData, (int)AttackFields.Ranged),
            blunt: TableCells.Flag(lineData, (int)AttackFields.Blunt),
            bluntPlus: TableCells.Flag(lineData, (int)AttackFields.BluntPlus),
            unblockable: TableCells.Flag(lineData, (int)AttackFields.Unblockable),
            versatile: TableCells.Flag(lineData, (int)AttackFields.Versatile),
            impetra: TableCells.Int(lineData, (int)AttackFields.Impetra),
            speed: TableCells.Int(lineData, (int)AttackFields.Speed),
            weaponType: TableCells.EnumField<AttackActionTypes.Weapon>(lineData, (int)AttackFields.WeaponType),
            atkStartPercentage: TableCells.Float(lineData, (int)AttackFields.AtkStartPercentage),
            startingPosition: TableCells.EnumField<AttackAction.TransitionPosition>(lineData, (int)AttackFields.StartPosition),
            endingPosition: TableCells.EnumField<AttackAction.TransitionPosition>(lineData, (int)AttackFields.EndPosition));
    }
}

/// <summary>
/// Reads an enemy table: fixed columns, a counted relic list from column 8, six resistances at fixed columns, then
/// counted attack strings one after the other.
/// </summary>
public sealed class EnemyTSVReader : TSVReader<CharacterModel>
{
    /// <summary>
    /// Columns up to 17 are fixed. The resistances do not move with the relic count, so the row
    /// keeps cells 8 and 9 for relics even when an enemy has fewer.
    /// </summary>
    public enum EnemyFields
    {
        EnemyID = 0,
        RegionID = 1,
        EnemyName = 2,
        EnemyHealth = 3,
        EnemyImpetra = 4,
        IsBoss = 5,
        TemplateName = 6,
        NumRelics = 7,
        RelicStartIndex = 8,
        LightningResist = 10,
        PoisonResist = 11,
        ColdResist = 12,
        FireResist = 13,
        BleedResist = 14,
        CurseResist = 15,
        NumPossibleAttacks = 16,
        PossibleAttackStartIndex = 17,
    }

    /// <summary>Offsets inside one attack string.</summary>
    public enum AttackListFields
    {
        /// <summary>
        /// Added to a running position in the row, not used as a column number.
        /// </summary>
        NumActions = 0,
        ActionStartIndex = 1,
    }

    /// <summary>
    /// Ties each resistance column to the status it guards against, as the two use different words:
    /// cold goes with Frozen, lightning with Shocked. A new resistance needs a row here to be read
    /// at all.
    /// </summary>
    private static readonly (EnemyFields column, StatusEffect.Effects kind)[] ResistColumns =
    [
        (EnemyFields.LightningResist, StatusEffect.Effects.Shocked),
        (EnemyFields.PoisonResist, StatusEffect.Effects.Poisoned),
        (EnemyFields.ColdResist, StatusEffect.Effects.Frozen),
        (EnemyFields.FireResist, StatusEffect.Effects.Burning),
        (EnemyFields.BleedResist, StatusEffect.Effects.Bleeding),
        (EnemyFields.CurseResist, StatusEffect.Effects.Cursed),
    ];

    public override CharacterModel CreateObjectFromString(string[] lineData)
    {
        // Read once and used for both the current and the maximum value, so an enemy starts at
        // full health; impetra works the same way.
        var health = TableCells.Int(lineData, (int)EnemyFields.EnemyHealth);
        var impetra = TableCells.Int(lineData, (int)EnemyFields.EnemyImpetra);

        // The relic list starts at column 8; a count above two runs on into the resistance columns.
        var relicIds = TableCells.CountedList(lineData, (int)EnemyFields.NumRelics, out _).Select(TableCells.ParseInt).ToList();

        var resists = new StatusEffectResists();
        foreach (var (column, kind) in ResistColumns) resists.AddResist(kind, TableCells.Float(lineData, (int)column));

        var numStrings = TableCells.Int(lineData, (int)EnemyFields.NumPossibleAttacks);
        // Checked before the list is created, because a negative capacity would throw an error
        // that does not name the column. Zero is allowed and gives an enemy without attack
        // strings.
        if (numStrings < 0) throw new FormatException($"Column {(int)EnemyFields.NumPossibleAttacks} holds a negative count ({numStrings}).");
        var strings = new List<List<int>>(numStrings);
        // Moves from one string to the next, as each CountedList call writes back the position
        // after its list. With 2 in column 16 and 3 in column 17, the first string takes columns
        // 18 to 20; the second then has its count in column 21.
        var at = (int)EnemyFields.PossibleAttackStartIndex;
        for (var s = 0; s < numStrings; s++)
            strings.Add(TableCells.CountedList(lineData, at + (int)AttackListFields.NumActions, out at).Select(TableCells.ParseInt).ToList());

        // Only relic ids come from the row; the relic records start as an empty list. The table
        // has no elite column, so elite is false for each enemy read here.
        return new CharacterModel(
            id: TableCells.Int(lineData, (int)EnemyFields.EnemyID),
            characterName: TableCells.Field(lineData, (int)EnemyFields.EnemyName),
            regionID: TableCells.Int(lineData, (int)EnemyFields.RegionID),
            health: health,
            maximumHealth: health,
            impetra: impetra,
            maximumImpetra: impetra,
            overflowHealth: 0,
            template: TableCells.Field(lineData, (int)EnemyFields.TemplateName),
            possibleAttackActionIds: strings,
            relicIds: relicIds,
            relics: new List<RelicModel>(),
            elite: false,
            boss: TableCells.Flag(lineData, (int)EnemyFields.IsBoss),
            statusResist: resists);
    }
}
