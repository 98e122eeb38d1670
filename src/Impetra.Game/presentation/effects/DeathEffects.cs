using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The death sequence of a combatant: holds the battle loop with a waiting turn, flashes the sprite white twice,
/// then hands over to the death animation, lets the combatant remove itself, and releases the loop.
/// </summary>
public sealed class DeathEffectComponent : Component, IDeathEffect
{
    public event EventHandler? OnDeathEffectComplete;

    public float squishTime = 0.1f;
    public float squashTime = 0.2f;
    public float flashTime = 0.1f;
    public SpriteRenderer? spriteRenderer;

    /// <summary>Where the death animation plays: the centre of the body, when the object says where that is.</summary>
    public Func<Vector3>? boundsCentre;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>Returns at once; the flashes and the hand-over run on delayed calls.</summary>
    public void DoDeathAnimation()
    {
        var id = Guid.NewGuid();
        EventManager.Required.TriggerEvent(E.PrependTurn, new SendObjectEventArgs<ITurnEvent>(new GuidListener(id)));
        // The calls belong to no object: the hand-over destroys this one, and the loop must still be released.
        var bus = EventManager.Required;
        SetFlash(1f);
        SFXManager.Play(SFXManager.SFX.PreDeath);
        Tweens.DelayedCall(squishTime, () => SetFlash(0f));
        Tweens.DelayedCall(squishTime + squashTime, () =>
        {
            SetFlash(1f);
            SFXManager.Play(SFXManager.SFX.PreDeath);
        });
        Tweens.DelayedCall(squishTime + squashTime + flashTime, () =>
        {
            var live = !IsDestroyed && !GameObject.IsDestroyed;
            var current = EventManager.instance ?? bus;
            if (live)
            {
                var at = boundsCentre?.Invoke() ?? Transform.Position;
                current?.TriggerEvent(E.PlayDeathAnimation, new SendObjectEventArgs<Vector3>(at));
                OnDeathEffectComplete?.Invoke(this, EventArgs.Empty);
            }
            current?.TriggerEvent(E.GuidComplete, new SendObjectEventArgs<Guid>(id));
        });
    }

    private void SetFlash(float value)
    {
        if (spriteRenderer != null && !spriteRenderer.IsDestroyed) spriteRenderer.SetMaterialFloat(SpriteShader.FlashOn, value);
    }
}

/// <summary>Plays the death animation where a combatant died, with its sound and a screen shake.</summary>
public sealed class DeathParticleSystem : Component
{
    public ObjectPool? deathPool;

    protected override void Start() =>
        EventManager.Required.Subscribe<SendObjectEventArgs<Vector3>>(this, E.PlayDeathAnimation, OnPlayDeathAnimation);

    private void OnPlayDeathAnimation(SendObjectEventArgs<Vector3> e) => PlayDeathFX(e.value);

    public void PlayDeathFX(Vector3 position)
    {
        var go = deathPool?.RequestObject();
        var length = 0f;
        if (go != null)
        {
            go.SetActive(true);
            go.Transform.SetParent(Transform, false);
            go.Transform.Position = position;
            var anim = go.GetComponent<SpriteAnimationPlayer>();
            if (anim?.Clip != null)
            {
                anim.Play(anim.Clip);
                length = anim.Clip.Length;
            }
        }
        SFXManager.Play(SFXManager.SFX.Death);
        EventManager.Required.TriggerEvent(E.Screenshake, new ScreenshakeArgs(4f, 0.2f, 0.4f));
        if (go != null)
            Tweens.DelayedCall(length, () =>
            {
                if (go.IsDestroyed) return;
                go.SetActive(false);
                deathPool?.ReturnObject(go);
            });
    }
}

/// <summary>Plays the rally effect beside a caster and calls back halfway through it.</summary>
public sealed partial class EffectController : Component
{
    public enum Effects
    {
        Rally = 0,
    }

    public const string RallyClip = "Sprites/Animations/LostKing/lkSummon";

    public ObjectPool? outlineEffectPool;

    protected override void Start() =>
        EventManager.Required.Subscribe<EffectArgs>(this, E.PlayEffect, OnPlayEffect);

    private void OnPlayEffect(EffectArgs e)
    {
        var args = e;
        if (args.effectType == Effects.Rally) PlaySummonEffect(args.callerID, args.castPosition, args.callback);
    }

    public void PlaySummonEffect(int callerID, Vector3 castPosition, Action? callback)
    {
        var side = callerID == Constants.PlayerID ? -1f : 1f;
        var go = outlineEffectPool?.RequestObject();
        var clip = AnimationAssets.For(Host).LoadClip(RallyClip);
        var length = clip?.Length ?? 0f;
        SpriteRenderer? renderer = null;
        if (go != null)
        {
            renderer = go.GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.Color = new Color(1f, 1f, 1f, 0f);
            go.Transform.LocalScale = new Vector3(3.5f, 3.5f, 1f);
            go.SetActive(true);
            go.Transform.Position = castPosition + new Vector3(2f * side, 1.5f, 0);
            var anim = go.GetComponent<SpriteAnimationPlayer>();
            if (clip != null) anim?.Play(clip);
            Tweens.DelayedCall(length, () =>
            {
                if (go.IsDestroyed) return;
                if (renderer != null) renderer.Color = new Color(1f, 1f, 1f, 1f);
                go.SetActive(false);
                outlineEffectPool?.ReturnObject(go);
            });
            if (renderer != null) renderer.TweenFade(0.9f, 0.75f).SetEase(Ease.OutQuad);
            go.Transform.TweenMove(castPosition + new Vector3(side, 1.5f, 0), 0.75f).SetEase(Ease.OutQuad);
        }
        Tweens.DelayedCall(length * 0.5f, () => callback?.Invoke());
        SFXManager.Play(SFXManager.SFX.Dash);
    }
}
