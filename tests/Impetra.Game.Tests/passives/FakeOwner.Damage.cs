#pragma warning disable CS0108, CS0114 // the fake answers as its own combatant, hiding the real one
using System.Numerics;

namespace Impetra.Game.Tests.Passives;

public sealed partial class FakeOwner
{
    public int maximumImpetra { get; set; } = 5;

    public Vector3 PopupWorldPosition { get; set; }

    /// <summary>The combatant's own rule: (1 + percentage) × (damage + flat bonus), cut toward zero.</summary>
    public int CalculateDamage(int inputDamage, bool notify) => (int)((1f + atkPercentMod) * (inputDamage + atkMod));
}
