namespace Impetra.Game.Combat;

/// <summary>
/// Per-weapon tables: the clip prefix a combatant's states carry in that stance, the inline icon shown before an
/// attack's name, and the sideways offset of the attack position (the axe swings from further out).
/// </summary>
public partial class AttackActionTypes
{
    /// <summary>The player's weapons (Sword, Shield, Axe, Staff, Dagger) and the kinds of attacks made without one.</summary>
    [Impetra.Game.Foundation.Save.SavedRecord("AttackActionTypes+Weapon")]
    public enum Weapon
    {
        Sword = 0,
        Shield = 1,
        Axe = 2,
        Staff = 3,
        Enemy = 4,
        Block = 5,
        Relic = 6,
        Dagger = 7,
        Saved = 8,
    }

    public static readonly IReadOnlyDictionary<Weapon, string> weaponPrefixes = new Dictionary<Weapon, string>
    {
        [Weapon.Sword] = "sword",
        [Weapon.Shield] = "shield",
        [Weapon.Axe] = "axe",
        [Weapon.Staff] = "staff",
        [Weapon.Dagger] = "dagger",
        [Weapon.Block] = "block",
        [Weapon.Saved] = "saved",
    };

    public static readonly IReadOnlyDictionary<Weapon, string> weaponIconName = new Dictionary<Weapon, string>
    {
        [Weapon.Sword] = "<sprite index=9>",
        [Weapon.Shield] = "<sprite index=10>",
        [Weapon.Axe] = "<sprite index=11>",
        [Weapon.Staff] = "<sprite index=19>",
        [Weapon.Dagger] = "<sprite index=18>",
    };

    public static readonly IReadOnlyDictionary<Weapon, float> weaponAttackOffsets = new Dictionary<Weapon, float>
    {
        [Weapon.Axe] = -0.35f,
    };

    /// <summary>The weapon's inline icon, or the empty text for kinds without one.</summary>
    public static string GetWeaponIcon(Weapon weapon) => weaponIconName.GetValueOrDefault(weapon, string.Empty);

    /// <summary>The stance's clip prefix followed directly by <paramref name="animationString"/> ("sword" + "Idle").</summary>
    public static string CreateWeaponPrefixedString(Weapon weapon, string animationString) =>
        weaponPrefixes.GetValueOrDefault(weapon, string.Empty) + animationString;

    public static float GetWeaponAttackOffset(Weapon weapon) => weaponAttackOffsets.GetValueOrDefault(weapon, 0f);

    /// <summary>The five weapons a player can fight with; the other kinds are never dealt as cards.</summary>
    public static bool IsPlayerWeapon(Weapon weapon) =>
        weapon is Weapon.Sword or Weapon.Shield or Weapon.Axe or Weapon.Staff or Weapon.Dagger;
}
