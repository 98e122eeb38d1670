using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// On the training dummy: its attack clips carry a "StartBlockNotification" tag a moment before each hit, and this
/// passes it to the bus so the tutorial can stop the battle right where a parry would land.
/// </summary>
public sealed class BlockTutorialComponent : Component
{
    public AnimationController? anim;

    protected override void Awake()
    {
        anim ??= GetComponent<AnimationController>();
        if (anim != null) anim.OnAnimationFrameHit += OnAnimationFrameHit;
    }

    protected override void OnDestroy()
    {
        if (anim != null) anim.OnAnimationFrameHit -= OnAnimationFrameHit;
    }

    private void OnAnimationFrameHit(object? sender, string tag)
    {
        if (tag == TutorialState.StartBlockNotification)
            EventManager.Required.TriggerEvent(E.StartBlockNotification, new NoEventArgs());
    }
}
