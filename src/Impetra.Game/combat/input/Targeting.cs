/*
 * Each combatant that can be targeted carries its own TargetingComponent, and the components agree
 * on a single choice through the PickTarget event. A touch marks this combatant and broadcasts its
 * id; the others hear the id, see that it is not theirs and drop their own mark. Turn changes
 * decide whether touches count and whether the marker of a picked combatant is visible.
 * TargetingUI does the drawing: it borrows a marker from a pool, places and animates it, and gives
 * it back when hidden.
 */
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Combat;

/// <summary>
/// Lets the player choose this combatant as the target by touching it during a planning turn. The choice lasts
/// across cycles until another combatant is chosen; its marker shows only during planning turns.
/// </summary>
public sealed class TargetingComponent : Component, IWorldPointerDownHandler
{
    /// <summary>The combatant may be chosen.</summary>
    public bool TargetEnabled = true;
    /// <summary>
    /// Follows the latest turn change: true only when that was a planning turn.
    /// </summary>
    public bool canChooseTarget;
    public bool picked;
    public IBattleCombatant? characterController;
    public TargetingUI? targetUI;

    protected override void Awake()
    {
        characterController = GameObject.GetComponent<IBattleCombatant>();
        targetUI = GameObject.GetComponent<TargetingUI>();
    }

    protected override void Start()
    {
        canChooseTarget = false;
        picked = false;
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PickTarget, OnPickTarget);
    }

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        canChooseTarget = TurnClass.Is<PlanningTurn>(e.value);
        // Hiding the marker outside planning leaves picked as it is, which is how the choice comes
        // back at the next planning turn.
        if (!picked) return;
        if (canChooseTarget) targetUI?.ShowTargetSymbol();
        else targetUI?.HideTargetSymbol();
    }

    public void OnWorldPointerDown(WorldPointerEvent e) => Touch();

    /// <summary>A touch on the combatant.</summary>
    public void Touch()
    {
        // A combatant already picked ignores further touches, so the sound and both events are not
        // repeated.
        if (!canChooseTarget || picked || !TargetEnabled || characterController == null) return;
        SoundPlayer.Required.PlaySFX(SoundPlayer.SFX.Select);
        // Set before PickTarget is raised, so this component's state is already settled when
        // handlers run, its own OnPickTarget included.
        picked = true;
        targetUI?.ShowTargetSymbol();
        var id = characterController.CharacterID;
        EventManager.Required.TriggerEvent(E.PickTarget, new SendObjectEventArgs<int>(id));
        EventManager.Required.TriggerEvent(E.TargetClickedOn, new SendObjectEventArgs<int>(id));
    }

    private void OnPickTarget(SendObjectEventArgs<int> e)
    {
        if (characterController == null || !picked) return;
        // The component hears its own broadcast too; without this check a touch would undo itself
        // at once.
        if (e.value == characterController.CharacterID) return;
        targetUI?.HideTargetSymbol();
        picked = false;
    }
}

/// <summary>The pulsing, turning marker over the chosen target (pooled).</summary>
public sealed class TargetingUI : Component
{
    public ObjectPool? targetSymbolPool;
    public float rotateSpeed = 7f;
    public float scaleSpeed = 0.5f;
    public Vector3 scale = new(0.3f, 0.3f, 1f);
    public Vector3 targetScale = new(0.4f, 0.4f, 1f);
    public int tweenId;
    public GameObject? currentTargetSymbol;

    /// <summary>
    /// Shared by all markers, so that each pulse tween gets an id of its own.
    /// </summary>
    private static int nextTweenId;

    protected override void Awake() => targetSymbolPool ??= GameObject.GetComponent<ObjectPool>();

    public void ShowTargetSymbol()
    {
        // Returns a marker still held before asking for another; otherwise the old one would lose
        // its only reference here and never get back to the pool.
        HideTargetSymbol();
        var marker = targetSymbolPool?.RequestObject();
        if (marker == null) return;
        marker.SetActive(true);
        marker.Transform.SetParent(Transform, worldPositionStays: false);
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        // Takes the character's bounds centre first, then the centre worked out from the sprite,
        // then the plain object position.
        marker.Transform.Position = GameObject.GetComponent<CharacterController>() is { } character ? character.BoundsCentre
            : sprite?.Sprite != null ? Centre(sprite) : Transform.Position;
        // A pooled marker can come back at whatever size its last pulse stopped at, so the
        // starting scale is set again before animating.
        marker.Transform.LocalScale = scale;
        currentTargetSymbol = marker;
        AnimateUI();
    }

    public void AnimateUI()
    {
        if (currentTargetSymbol == null) return;
        var t = currentTargetSymbol.Transform;
        // A full turn ends at the angle it began with, so the endless loop repeats without a
        // visible jump. Both tweens name the marker as their target, which ties them to the
        // KillTweens call made when it is hidden.
        t.TweenLocalRotate(t.LocalRotation + 360f, rotateSpeed).SetLoops(-1).SetTarget(currentTargetSymbol);
        tweenId = Interlocked.Increment(ref nextTweenId);
        t.TweenScale(targetScale, scaleSpeed).SetLoops(-1, LoopType.Yoyo).SetId("target" + tweenId.ToString(CultureInfo.InvariantCulture))
            .SetTarget(currentTargetSymbol);
    }

    public void HideTargetSymbol()
    {
        if (currentTargetSymbol == null) return;
        // Tweens are stopped before the marker goes back to the pool, or they would go on turning
        // and scaling it for its next user.
        currentTargetSymbol.KillTweens();
        currentTargetSymbol.SetActive(false);
        targetSymbolPool?.ReturnObject(currentTargetSymbol);
        currentTargetSymbol = null;
    }

    private Vector3 Centre(SpriteRenderer sprite)
    {
        var s = sprite.Sprite!;
        // Converts the sprite's size from pixels to world units; 200 pixels at 100 per unit are 2
        // units. With a pivot Y of 1 (bottom edge) the offset is 0.5 * 2 = 1 unit up, and a
        // vertical scale of 2 makes it 2.
        var size = new Vector2(s.Rect.Width, s.Rect.Height) / s.PixelsPerUnit;
        // The pivot is measured from the sprite's top edge (the screen's way down), the world's y runs up.
        var pivotOffset = new Vector2(0.5f - s.Pivot.X, s.Pivot.Y - 0.5f) * size;
        var scaleV = Transform.LossyScale;
        return Transform.Position + new Vector3(pivotOffset.X * scaleV.X, pivotOffset.Y * scaleV.Y, 0f);
    }
}
