using System.Numerics;
using Impetra.Engine;
using Impetra.Game.Foundation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// What a combatant gives presentation to show: the sounds its clips name, its popup texts at its own anchor, and its
/// death effect, started when it dies and heard when it has played. Combat names these by the cue; what answers them
/// (the death effect among them) is presentation's, added by the makers the composition root gives.
/// </summary>
internal sealed class CombatantCuePlayer
{
    private readonly CharacterController _owner;
    private Action? _deathShown;

    public CombatantCuePlayer(CharacterController owner) => _owner = owner;

    public IDeathEffect? deathComponent;

    /// <summary>Where this combatant's popup texts appear.</summary>
    public Vector3 PopupWorldPosition => (_owner.popupLocation ?? _owner.Transform).Position;

    private int CharacterID => _owner.CharacterID;
    private EventManager Bus => _owner.Bus;

    public void Listen(EventManager bus)
    {
        bus.Subscribe<DisplayPopupTextForCharacterEventArgs>(_owner, E.PopupTextForCharacter, OnPopupTextForCharacter);
    }

    /// <summary>Hears the sounds the clips name, and binds the death effect (made now when the object has none).</summary>
    public void Bind(AnimationController? clips, Action deathShown)
    {
        _deathShown = deathShown;
        if (clips != null)
        {
            clips.OnSFXHit += Animator_OnSFXHit;
            clips.OnSFXPlayContinous += Animator_OnSFXPlayContinous;
            clips.OnSFXPlayEnd += Animator_OnSFXPlayEnd;
        }
        deathComponent ??= _owner.GetComponent<IDeathEffect>() ?? AddDeathEffect();
        deathComponent.OnDeathEffectComplete += DeathComponent_OnDeathEffectComplete;
    }

    public void PlayDeath() => (deathComponent ??= AddDeathEffect()).DoDeathAnimation();

    // The effect is presentation's; the composition root says how one is made.
    private IDeathEffect AddDeathEffect() =>
        (CombatantMakers.Of(_owner.Host).AddDeathEffect
         ?? throw new InvalidOperationException("No death effect maker (CombatantMakers.AddDeathEffect) was given at start-up."))(_owner.GameObject);

    private void DeathComponent_OnDeathEffectComplete(object? sender, EventArgs e) => _deathShown?.Invoke();

    private void OnPopupTextForCharacter(DisplayPopupTextForCharacterEventArgs e)
    {
        var args = e;
        if (args.characterID == CharacterID)
            Bus.TriggerEvent(E.PopupText, new DisplayPopupTextEventArgs(args.textToDisplay, PopupWorldPosition, args.hover));
    }

    // ---- sounds named by clips ----

    private void Animator_OnSFXHit(object? sender, string name)
    {
        if (Enum.TryParse<SoundPlayer.SFX>(name, false, out var sfx) && Enum.IsDefined(sfx)) SoundPlayer.Play(sfx);
        else EngineLog.Error(CombatLog.Format("{0} is not a sound effect", name));
    }

    private void Animator_OnSFXPlayContinous(object? sender, string name)
    {
        if (Enum.TryParse<SoundPlayer.SFX>(name, false, out var sfx) && Enum.IsDefined(sfx)) SoundPlayer.Required.PlaySFXContinous(sfx);
        else EngineLog.Error(CombatLog.Format("{0} is not a sound effect", name));
    }

    private void Animator_OnSFXPlayEnd(object? sender, EventArgs e) => SoundPlayer.Required.StopCurrentSFX();
}
