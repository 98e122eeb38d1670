/*
 * Draws health readouts from events: extra segments for overflow health and a text label for a
 * combatant's health and impetra. The segments are driven by the event manager, with one flag
 * making a new count wait until a running flash ends. The label is driven mainly by the
 * combatant's own events, hooked up in Awake, and rebuilds its whole text from the combatant's
 * current values instead of using what the events carry.
 */
using System.Collections;
using Impetra.Game.Combat;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The extra segments beside the player's health bar counting overflow health; they all flash when overflow turns
/// into maximum health, and a new count waits for the flash to end so the flash always shows every segment.
/// </summary>
public sealed class OverflowHealthBar : Component
{
    public GameObject[] overflowBars = [];
    public Ease easeType = Ease.Linear;
    public bool animating;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.SetOverflowHealth, OnSetOverflowHealth);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.MaxHealthExceeded, OnMaxHealthExceeded);
    }

    /// <summary>How many segments are shown now.</summary>
    public int ShownCount => overflowBars.Count(b => b.ActiveSelf);

    private void OnSetOverflowHealth(SendObjectEventArgs<int> e) => StartCoroutine(ShowWhenIdle(e.value));

    /// <summary>
    /// Polls once per frame while the flash runs, then shows the first n segments: with three
    /// segments and n = 2, indexes 0 and 1 show and 2 hides. Zero hides them all, and a count above
    /// the array's length shows them all.
    /// </summary>
    private IEnumerator ShowWhenIdle(int n)
    {
        while (animating) yield return null;
        for (var i = 0; i < overflowBars.Length; i++) overflowBars[i].SetActive(i < n);
    }

    private void OnMaxHealthExceeded(SendObjectEventArgs<int> e)
    {
        // Set before any tween starts, so a count arriving during the flash waits in ShowWhenIdle.
        animating = true;
        foreach (var segment in overflowBars)
        {
            segment.SetActive(true);
            var g = segment.GetComponent<Graphic>();
            if (g == null)
            {
                animating = false;
                continue;
            }
            // Four yoyo legs of 0.25 seconds take the alpha down, up, down and up again, about one
            // second in all.
            Tweens.To(() => g.Alpha, a => g.Alpha = a, 0f, 0.25f).SetEase(easeType).SetLoops(4, LoopType.Yoyo).SetTarget(segment)
                .OnComplete(() =>
                {
                    animating = false;
                    g.Alpha = 1f;
                });
        }
    }
}

/// <summary>The text over a combatant: its health and impetra, with a rest marker above while it rests.</summary>
public sealed class HealthDisplay : Component
{
    public Label? healthText;
    public IBattleCombatant? characterController;
    public bool elite;

    protected override void Awake()
    {
        healthText ??= GameObject.GetComponent<Label>();
        // Climbs from this object towards the root and stops at the nearest combatant; one
        // assigned beforehand skips the search.
        for (var t = Transform; t != null && characterController == null; t = t.Parent)
            characterController = t.GameObject.GetComponent<IBattleCombatant>();
        if (characterController == null) return;
        characterController.OnHealthChanged += (_, _) => DisplayHealthAndImpetra();
        characterController.OnImpetraChanged += (_, _) => DisplayHealthAndImpetra();
        characterController.OnRestStateChanged += (_, _) => DisplayHealthAndImpetra();
        characterController.OnUnblockableAttack += (_, hidden) => { if (healthText != null) healthText.Enabled = !hidden; };
        characterController.OnEliteEnemyInitialized += (_, flag) => elite = flag;
    }

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.PaletteSwapLight, OnPaletteSwap);
        // The combatant's events report only changes, so the starting values are drawn here.
        DisplayHealthAndImpetra();
    }

    protected override void OnDestroy() => EventManager.instance?.Unsubscribe<SendObjectEventArgs<bool>>(this, E.PaletteSwapLight, OnPaletteSwap);

    /// <summary>
    /// The event's value is unused; the redraw reads the dynamic icon strings again.
    /// </summary>
    private void OnPaletteSwap(SendObjectEventArgs<bool> e) => DisplayHealthAndImpetra();

    public void DisplayHealthAndImpetra()
    {
        if (healthText == null || characterController == null) return;
        var c = characterController;
        // A resting combatant with health 12 and impetra 3 gets three lines: rest icon, health
        // icon with 12, impetra icon with 3. Otherwise the first line is left out.
        healthText.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}\n{3}{4}",
            c.resting ? Constants.IconStrings.dynamicRestIcon + "\n" : string.Empty,
            elite ? Constants.IconStrings.dynamicEliteHealthIcon : Constants.IconStrings.dynamicHealthIcon,
            c.health, Constants.IconStrings.dynamicImpetraIcon, c.impetra);
    }
}
