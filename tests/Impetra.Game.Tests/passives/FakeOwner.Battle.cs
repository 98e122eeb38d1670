#pragma warning disable CS0108, CS0114 // the fake answers as its own combatant, hiding the real one
using System.Numerics;
using Impetra.Game.Combat;
using Impetra.Game.Progression;

namespace Impetra.Game.Tests.Passives;

public sealed partial class FakeOwner
{
    public bool shocked { get; set; }
    public int SingleAttackTarget { get; set; } = -1;
    public List<int> AttackTarget { get; } = new();
    public Vector3 Position { get; set; }
    public bool ObjectAlive { get; set; } = true;

    /// <summary>How often the owner's tweens were paused and resumed, in order ("pause", "resume").</summary>
    public readonly List<string> TweenCalls = new();

    public int nextActionCalls;

    public readonly Dictionary<StatusEffect.Effects, StatusEffectModifier> statusModifiers = new();

    /// <summary>The relics the combatant holds, by table id.</summary>
    public readonly List<int> relicIds = new();

    public readonly List<RelicModel> addedRelics = new();
    public readonly List<int> removedRelics = new();

    public void PauseTweens() => TweenCalls.Add("pause");

    public void ResumeTweens() => TweenCalls.Add("resume");

    public void SetNextAction() => nextActionCalls++;

    public StatusEffectModifier GetStatusModifier(StatusEffect.Effects type) =>
        statusModifiers.TryGetValue(type, out var held) ? held : new StatusEffectModifier(0, 0, 0f);

    public bool HasRelic(int relicID) => relicIds.Contains(relicID);

    /// <summary>Relic ids are told apart by the links' record map; see <see cref="StubLinks"/>.</summary>
    public void AddRelic(RelicModel relic)
    {
        addedRelics.Add(relic);
        relicIds.Add(StubLinks.IdOf(relic));
    }

    public void RemoveRelic(int relicID)
    {
        removedRelics.Add(relicID);
        relicIds.Remove(relicID);
    }
}
