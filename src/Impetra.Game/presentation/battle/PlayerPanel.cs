using Impetra.Game.Combat;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The sliding panel that holds the player's hand: in when the player is to act (planning, the player's turn, the
/// time bar reaching the player), out while others act. N slides it out and M in, for testing on the desktop.
/// </summary>
public sealed class PlayerUIPanel : Component
{
    public SlidingPanelComponent? slidingPanel;

    protected override void Awake() => slidingPanel ??= GetComponent<SlidingPanelComponent>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<TurnActionRegistrationEventArgs>(this, E.StartTurn, OnStartTurn);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        bus.Subscribe<SendObjectEventArgs<bool>>(this, E.ShowPlayerAttackCards, OnShowCards);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.AdvanceTimeBar, OnAdvanceTimeBar);
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.N)) Slide(false);
        if (Host.Input.GetKeyDown(Key.M)) Slide(true);
    }

    private void Slide(bool show)
    {
        if (show) slidingPanel?.ShowPanel(true);
        else slidingPanel?.HidePanel(true);
    }

    private void OnStartTurn(TurnActionRegistrationEventArgs e) => Slide(e.characterID == Constants.PlayerID);

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnKinds.IsPlanning(e.value)) Slide(true);
    }

    private void OnShowCards(SendObjectEventArgs<bool> e) => Slide(e.value);

    private void OnAdvanceTimeBar(SendObjectEventArgs<int> e)
    {
        if (e.value == Constants.PlayerID) Slide(true);
    }
}

/// <summary>The rest button: shown only during an ordinary planning turn (not a shop or other derived kind); asks for a rest.</summary>
public sealed class RestButtonUI : Component
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(ResetImpetra);

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    public void ResetImpetra() => EventManager.Required.TriggerEvent(E.PlayerRestRequested, new NoEventArgs());

    private void OnTurnChange(SendObjectEventArgs<Type> e) =>
        GameObject.SetActive(TurnClass.IsExactly<PlanningTurn>(e.value));
}

/// <summary>The sliding panel that describes the attack card the player holds.</summary>
public sealed class AttackTooltip : SlidingTooltip<AttackActionModel>
{
    public AttackTooltipView? view;
    public AttackActionModel? currentAttackActionModel;

    protected override AttackActionModel? Current { get => currentAttackActionModel; set => currentAttackActionModel = value; }
    protected override E ShowEvent => E.ShowAttackTooltip;
    protected override E HideEvent => E.HideAttackTooltip;

    protected override void Awake()
    {
        base.Awake();
        view ??= GetComponent<AttackTooltipView>();
    }

    protected override void Describe(AttackActionModel model)
    {
        view?.Initialize(model.attackName, model.attackDescription, model.impetra, model.speed, model.weaponType);
        view?.ShowDamage(model.damageList);
    }
}

/// <summary>The texts of the attack tooltip.</summary>
public sealed class AttackTooltipView : Component
{
    public Label? attackName;
    public Label? attackDescription;
    public Label? impetra;
    public Label? speed;
    /// <summary>The card's damage, as its face shows it; hidden for a card that deals none.</summary>
    public Label? damage;

    public void ShowDamage(List<int> damageValues)
    {
        if (damage == null) return;
        // The caption beside the number goes with it.
        damage.Transform.Parent!.GameObject.SetActive(damageValues.Count > 0);
        if (damageValues.Count > 0) damage.Text = AttackActionCardView.DamageText(damageValues);
    }

    public void Initialize(string name, string description, int impetraCost, int attackSpeed, AttackActionTypes.Weapon weapon)
    {
        if (attackName != null) attackName.Text = AttackActionTypes.GetWeaponIcon(weapon) + name;
        if (attackDescription != null) attackDescription.Text = description;
        if (impetra != null) impetra.Text = "<sprite index=2>" + impetraCost.ToString(CultureInfo.InvariantCulture);
        if (speed != null) speed.Text = "<sprite index=3>" + attackSpeed.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Warns on a combatant that the attack now aimed at it cannot be blocked: shown when such an attack is announced
/// with the combatant among its targets, its shadow pulsing in from 1.5 times its size; gone when that attack ends
/// at the combatant or its attacker is parried.
/// </summary>
public sealed class UnblockableAttackDisplay : Component
{
    public CharacterController? characterController;
    public Transform? shadow;
    public float shadowTime = 0.5f;
    public AttackIntentArgs? currentAttack;

    protected override void Start()
    {
        characterController ??= GetComponentInParent<CharacterController>();
        var bus = EventManager.Required;
        bus.Subscribe<AttackIntentArgs>(this, E.AttackIntent, OnAttackIntent);
        bus.Subscribe<AttackEventArgs>(this, E.AttackInitiated, OnAttackInitiated);
        bus.Subscribe<SendIDAndIntArgs>(this, E.EnemyParried, OnEnemyParried);
        Hide();
    }

    private void OnAttackIntent(AttackIntentArgs e)
    {
        if (characterController == null || !e.targetIDs.Contains(characterController.CharacterID) || !e.currentAttack.IsUnblockable()) return;
        currentAttack = e;
        GameObject.SetActive(true);
        if (shadow == null) return;
        Tweens.Kill(shadow);
        shadow.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1f);
        shadow.TweenScale(System.Numerics.Vector3.One, shadowTime).SetEase(Ease.InQuad);
    }

    private void OnAttackInitiated(AttackEventArgs e)
    {
        if (characterController == null || e.attackStart || !e.targetID.Contains(characterController.CharacterID)) return;
        Hide();
    }

    private void OnEnemyParried(SendIDAndIntArgs e)
    {
        if (currentAttack != null && e.arg == currentAttack.attackerID) Hide();
    }

    private void Hide()
    {
        currentAttack = null;
        GameObject.SetActive(false);
    }
}
