using System.Text;
using Impetra.Game.Flow;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Game.Presentation;

/// <summary>One countdown dot of the streak panel: lit while that many planning turns are left.</summary>
public sealed class StreakDot : Component
{
    public Image? image;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;

    protected override void Awake() => image ??= GetComponent<Image>();

    public void SetActiveSprite(bool active)
    {
        image ??= GetComponent<Image>();
        if (image != null) image.Sprite = active ? activeSprite : inactiveSprite;
    }
}

/// <summary>
/// The kill streak: enemies defeated in a row without the player losing health. Each defeat sets a countdown of
/// planning turns; when it runs out, or the player's health is hit, the streak ends and its end-of-streak rewards are
/// granted in one sum. The gold rewards last as long as the streak. The streak lives in the player statistics
/// record (through <c>StreakUpdated</c>), so it carries over level loads and restarts. Sits on the streak panel,
/// which slides in while a streak runs, and talks to the rest of the game only over the bus.
/// </summary>
public sealed class StreakController : Component
{
    /// <summary>The countdown a defeat sets, in planning turns.</summary>
    public const int CountdownAfterDefeat = 4;

    /// <summary>The rewards per streak value, in ascending order of value.</summary>
    public SortedDictionary<int, List<IStreakReward>> streakRewards = new()
    {
        [3] = [new GoldModifierStreakReward(0.5f)],
        [5] = [new MaxImpetraStreakReward(2)],
        [7] = [new GoldModifierStreakReward(0.5f)],
        [10] = [new MaxHealthStreakReward(3)],
        [15] = [new GoldModifierStreakReward(0.5f), new MaxImpetraStreakReward(3)],
        [20] = [new MaxHealthStreakReward(4)],
        [25] = [new MaxImpetraStreakReward(5)],
    };
    public int maxComboSize = 20;
    public float expandSizeMax = 2f;
    public float defaultSize = 1f;
    public float decayTime = 0.1f;
    public Ease easingType = Ease.OutQuad;
    private int _currentStreak;
    public SlidingPanelComponent? slidingPanelComponent;
    public bool gameStarted;
    public List<StreakDot> streakDots = [];
    public Label? rewardPreview;
    private string _rewardPreviewString = string.Empty;
    public Label? streakText;
    private int _countdown;

    protected override void Awake() => slidingPanelComponent ??= GetComponent<SlidingPanelComponent>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.PlayerTookHealthDamage, OnPlayerTookHealthDamage);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.NotifyDeath, OnNotifyDeath);
        bus.Subscribe<NoEventArgs>(this, E.ReloadPlayerPrefs, OnReloadPlayerPrefs);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
        LoadStreak();
        // Off screen until the level is set up and a streak runs.
        if (!gameStarted) slidingPanelComponent?.HidePanel(false);
    }

    public string rewardPreviewString
    {
        get => _rewardPreviewString;
        set
        {
            _rewardPreviewString = value;
            if (rewardPreview != null) rewardPreview.Text = value;
        }
    }

    public int currentStreak
    {
        get => _currentStreak;
        set
        {
            var old = _currentStreak;
            _currentStreak = value;
            if (streakText != null) streakText.Text = value.ToString(CultureInfo.InvariantCulture) + "x";
            if (!gameStarted) return;
            if (value != 0) slidingPanelComponent?.ShowPanel(false);
            else slidingPanelComponent?.HidePanel(true);
            if (value > old) Pulse(value);
        }
    }

    public int countdown
    {
        get => _countdown;
        set
        {
            _countdown = value;
            for (var i = 0; i < streakDots.Count; i++) streakDots[i].SetActiveSprite(i < value);
            var blink = _countdown == 1;
            foreach (var dot in streakDots)
            {
                dot.GameObject.KillTweens();
                var image = dot.image ?? dot.GetComponent<Image>();
                if (image == null) continue;
                image.Alpha = 1f;
                // The last planning turn before the streak ends: every dot blinks.
                if (blink)
                    Tweens.Value(1f, 0f, 0.25f, a => image.Alpha = a).SetLoops(-1, LoopType.Yoyo).SetEase(easingType)
                        .SetTarget(image).OnComplete(() => image.Alpha = 1f);
            }
        }
    }

    /// <summary>The count grows with the streak (no upper bound) and settles back to its resting size.</summary>
    private void Pulse(int value)
    {
        if (streakText == null) return;
        var t = streakText.Transform;
        t.KillTweens();
        var s = defaultSize + expandSizeMax * ((float)value / maxComboSize);
        t.LocalScale = new Vector3(s, s, 1f);
        t.TweenScale(new Vector3(defaultSize, defaultSize, 1f), decayTime).SetDelay(0.2f).SetEase(easingType);
    }

    /// <summary>
    /// Moves the streak to <paramref name="newStreak"/>: a rise applies the rewards of a value just reached; a fall
    /// ends the streak, granting and taking off the rewards of every value it had reached, and shows what it gave.
    /// </summary>
    public void ChangeStreak(int newStreak)
    {
        var prior = currentStreak;
        if (newStreak > prior && streakRewards.TryGetValue(newStreak, out var reached))
        {
            foreach (var reward in reached)
            {
                reward.DoOnce(newStreak);
                reward.DoReward();
                AppendPreview(reward);
            }
        }
        if (newStreak < prior) EndStreak(prior);
        currentStreak = newStreak;
        EventManager.Required.TriggerEvent(E.StreakUpdated, new StreakUpdateArgs(currentStreak, countdown));
    }

    private void EndStreak(int prior)
    {
        var tally = new List<(IconString icon, int amount)>();
        foreach (var (value, rewards) in streakRewards)
        {
            if (value > prior) break;
            foreach (var reward in rewards)
            {
                var gained = reward.GainOnStreakEnd();
                reward.UndoReward();
                if (gained <= 0 || reward.GetRewardPreview() is not { } icon) continue;
                var at = tally.FindIndex(t => ReferenceEquals(t.icon, icon));
                if (at < 0) tally.Add((icon, gained));
                else tally[at] = (icon, tally[at].amount + gained);
            }
        }
        var text = new StringBuilder();
        text.Append(prior.ToString(CultureInfo.InvariantCulture)).Append(" streak!\n");
        foreach (var (icon, amount) in tally)
            text.Append(string.Format(CultureInfo.InvariantCulture, "+{0}{1}\n", amount, icon.darkIcon));
        EventManager.Required.TriggerEvent(E.PopupTextForCharacter,
            new DisplayPopupTextForCharacterEventArgs(Constants.PlayerID, text.ToString(), true));
        rewardPreviewString = string.Empty;
    }

    private void AppendPreview(IStreakReward reward)
    {
        if (reward.GetRewardPreview() is { } icon) rewardPreviewString += icon.lightIcon + " ";
    }

    /// <summary>Takes the streak and its countdown from the statistics record; the preview starts empty.</summary>
    public void LoadStreak()
    {
        var stats = RunContext.Required.playerStats;
        currentStreak = stats?.currentStreak ?? 0;
        countdown = stats?.currentStreakCooldown ?? 0;
        rewardPreviewString = string.Empty;
    }

    /// <summary>
    /// Applies again the lasting part of every reward the running streak covers (the scene's gold multiplier starts
    /// afresh at each load) and rebuilds the preview; nothing is granted.
    /// </summary>
    public void LoadPriorRewards()
    {
        foreach (var (value, rewards) in streakRewards)
        {
            if (value > currentStreak) break;
            foreach (var reward in rewards)
            {
                reward.DoReward();
                AppendPreview(reward);
            }
        }
    }

    private void OnPlayerTookHealthDamage(SendObjectEventArgs<int> e)
    {
        if (e.value == Constants.PlayerID) ChangeStreak(0);
    }

    private void OnNotifyDeath(SendObjectEventArgs<int> e)
    {
        if (e.value == Constants.PlayerID) return;
        countdown = CountdownAfterDefeat;
        ChangeStreak(currentStreak + 1);
    }

    private void OnReloadPlayerPrefs(NoEventArgs e) => LoadStreak();

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        var turn = e.value;
        if (TurnClass.Is<GameSetupTurn>(turn) || TurnClass.Is<TutorialSetupTurn>(turn))
        {
            gameStarted = true;
            // Shows or hides the panel for the streak that was loaded.
            currentStreak = currentStreak;
            LoadPriorRewards();
            if (BattleIsResumed())
            {
                // The turns already spent on this battle before it was left are not known; one more is allowed.
                // Rooms count no turns down, so a room left and continued keeps its countdown as it was.
                countdown += 1;
                EngineLog.Log("Loading game with streak: increasing countdown to " + countdown.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (TurnClass.IsExactly<PlanningTurn>(turn))
        {
            // Shop, quest and other rooms run their own planning turns, which do not count down.
            countdown -= 1;
            EventManager.Required.TriggerEvent(E.StreakUpdated, new StreakUpdateArgs(currentStreak, countdown));
            if (countdown <= 0) ChangeStreak(0);
        }
    }

    /// <summary>Whether the saved level snapshot belongs to the battle level the run progress points to.</summary>
    private static bool BattleIsResumed()
    {
        var context = RunContext.current;
        if (context == null) return false;
        var progress = context.levelProgress;
        var level = DatabaseController.Required.levelDatabase?.GetLevelModel(progress.regionNumber, progress.levelNumber);
        return level is { levelType: LevelModel.LevelType.Enemy or LevelModel.LevelType.Elite or LevelModel.LevelType.Boss }
            && context.levelState.CheckEquality(level);
    }
}
