using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Combat;

namespace Impetra.Game.Presentation;

/// <summary>
/// A fifth card: the game pauses and the player picks the hand card to give up for it, or refuses it
/// (<see cref="Cancel"/>). The new card slides into the given-up card's place and joins the hand there.
/// </summary>
public sealed class ReplaceAttackActionScreen : Component
{
    public ReplaceAttackActionView? view;
    public AttackActionCard? currentCard;
    public float replacementTime = 0.5f;

    /// <summary>The hand the new card joins (set on the scene object).</summary>
    public AttackActionsPanel? hand;

    protected override void Awake() => view = GameObject.GetComponent<ReplaceAttackActionView>();

    protected override void Start()
    {
        currentCard = null;
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionCard>>(this, E.MaxHandSizeReached, OnMaxHandSizeReached);
        EventManager.Required.Subscribe<SendObjectEventArgs<AttackActionCard>>(this, E.AttackActionCardPicked, OnAttackActionCardPicked);
    }

    /// <summary>True from a fifth card's arrival until the decision has been carried out.</summary>
    public bool Deciding => currentCard != null;

    private void OnMaxHandSizeReached(SendObjectEventArgs<AttackActionCard> e)
    {
        var card = e.value;
        Publish(E.PauseGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.AttackAction));
        Publish(E.ReplaceAttackActionPrompt, new SendObjectEventArgs<bool>(true));
        card.Transform.SetParent(view != null ? view.Transform : Transform, worldPositionStays: false);
        card.Transform.LocalPosition = view?.cardPosition ?? Vector3.Zero;
        view?.ShowAction(card.model.attackName);
        currentCard = card;
        Publish(E.ShowPlayerAttackCards, new SendObjectEventArgs<bool>(true));
    }

    private void OnAttackActionCardPicked(SendObjectEventArgs<AttackActionCard> e)
    {
        var picked = e.value;
        if (currentCard == null || ReferenceEquals(picked, currentCard) || moving) return;
        var newCard = currentCard;
        var handTransform = picked.Transform.Parent;

        // Into the hand at the point where it was shown, then a slide to the given-up card's place.
        var shownAt = newCard.Transform.Position;
        newCard.Transform.SetParent(handTransform, worldPositionStays: false);
        newCard.Transform.Position = shownAt;
        Publish(E.ReplaceAttackActionPrompt, new SendObjectEventArgs<bool>(false));
        view?.HideAction();
        moving = true;
        newCard.Transform.TweenLocalMove(picked.Transform.LocalPosition, replacementTime).SetTarget(newCard.GameObject).OnComplete(() =>
        {
            moving = false;
            if (picked.IsDestroyed || picked.GameObject.IsDestroying)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerAction,
                    "Cannot find picked action card. Current cards: " + DescribeCards(newCard.Transform.Parent)));
                Finish();
                return;
            }
            newCard.Transform.SetSiblingIndex(picked.Transform.GetSiblingIndex());
            (handTransform?.GameObject.GetComponent<AttackActionsPanel>() ?? hand)?.ReplaceCard(picked, newCard);
            TearDown(picked);
            AttackActionsPanel.GainHealthForNewCard();
        });
    }

    private bool moving;

    /// <summary>Refuses the new card.</summary>
    public void Cancel()
    {
        if (currentCard == null || moving) return;
        hand?.IgnoreNextRemoval(currentCard.model.id);
        TearDown(currentCard);
    }

    public void TearDown(AttackActionCard card)
    {
        Publish(E.RemoveActionFromPlayerLoadout, new SendObjectEventArgs<int>(card.model.id));
        GameObject.Destroy(card.GameObject);
        Finish();
    }

    private void Finish()
    {
        Publish(E.ResumeGame, new SendObjectEventArgs<TurnSystem.PauseState>(TurnSystem.PauseState.AttackAction));
        currentCard = null;
        view?.HideAction();
        Publish(E.ReplaceAttackActionPrompt, new SendObjectEventArgs<bool>(false));
    }

    private static string DescribeCards(Transform? parent)
    {
        if (parent == null) return string.Empty;
        var names = new List<string>();
        foreach (var child in parent.Children) names.Add(child.GameObject.Name);
        return string.Join(", ", names);
    }

    private static void Publish(E type, IGameEvent args) => EventManager.Required.TriggerEvent(type, args);
}

/// <summary>Shows the new card's name while the replacement screen decides.</summary>
public sealed class ReplaceAttackActionView : Component
{
    public Label? actionName;

    /// <summary>The screen's visible part; the component's own object when unset.</summary>
    public GameObject? panel;

    /// <summary>Where the new card is shown, in the view's local space.</summary>
    public Vector3 cardPosition;

    protected override void Start() => HideAction();

    public bool Shown => (panel ?? GameObject).ActiveSelf;

    public void ShowAction(string name)
    {
        if (actionName != null) actionName.Text = name;
        if (panel != null) panel.SetActive(true);
        else if (GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1f;
    }

    public void HideAction()
    {
        if (panel != null) panel.SetActive(false);
        else if (GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0f;
    }
}

/// <summary>The pulsing prompt text of the replacement screen.</summary>
public sealed class ReplaceAttackActionPrompt : Component
{
    public Label? text;
    public float scaleSpeed = 0.5f;
    public Ease easeType = Ease.InOutQuad;

    /// <summary>The object shown and hidden; the prompt's own object keeps listening while the prompt is hidden.</summary>
    public GameObject? promptObject;

    protected override void Start()
    {
        text ??= (promptObject ?? GameObject).GetComponentInChildren<Label>(includeInactive: true);
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.ReplaceAttackActionPrompt, OnReplacePromptRequest);
        (promptObject ?? GameObject).SetActive(false);
    }

    private void OnReplacePromptRequest(SendObjectEventArgs<bool> e)
    {
        var shown = e.value;
        var target = promptObject ?? GameObject;
        if (shown)
        {
            target.SetActive(true);
            target.Transform.LocalScale = Vector3.One;
            if (text == null) return;
            text.GameObject.KillTweens();
            text.Transform.TweenScale(new Vector3(1.1f, 1.1f, 0f), scaleSpeed).SetEase(easeType).SetLoops(-1, LoopType.Yoyo).SetTarget(text.GameObject);
        }
        else
        {
            target.SetActive(false);
            text?.GameObject.KillTweens();
        }
    }
}
