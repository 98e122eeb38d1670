using System.Collections;
using System.Text;
using Impetra.Game.Flow;
using Impetra.Game.Progression;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>A result line: a title and a value.</summary>
public sealed class StatsDisplay : Component
{
    public Label? titleText;
    public Label? valueText;

    public void Initialize(string titleString, string valueString)
    {
        if (titleText != null) titleText.Text = titleString;
        if (valueText != null) valueText.Text = valueString;
    }
}

/// <summary>
/// The end of a run, won or lost: the run's results line by line, twice the score credited as experience, the gold
/// burst of the run's total gold, and the ways on (try again in the same mode, or the main menu).
/// </summary>
public sealed class GameOverScreen : Component
{
    public const string ScoreTitle = "<sprite index=23> Score:";

    public RectTransform? StatsPanel;
    public Label? gameOverTitle;
    public ObjectPool? statsTextPool;
    public StatsDisplay? finalScoreDisplay;
    public int currentReward;

    /// <summary>The looping preview of the run's best turn, and the button that shares it; both hidden without a clip.</summary>
    public ClipPreview? preview;
    public GameObject? shareButton;

    /// <summary>What the score's "x2" means, under the result lines while the score shows doubled.</summary>
    public Label? scoreNote;
    public const string ScoreNoteText = "x2: your score counts twice as battle pass XP";

    // Set once a way on was taken: the screen queues one scene change and completes once.
    private bool _leaving;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<bool>>(this, E.ShowGameOverScreen, OnShowGameOverScreen);
        GameObject.SetActive(false);
    }

    private void OnShowGameOverScreen(SendObjectEventArgs<bool> e) => Show(e.value);

    public void Show(bool won)
    {
        GameObject.SetActive(true);
        if (won && gameOverTitle != null) gameOverTitle.Text = "Victory";
        var bus = EventManager.Required;
        var context = RunContext.current;

        AddLine("Stages:", Decimal(context?.levelProgress.levelListIndex ?? 0));
        bus.TriggerEvent(E.RequestPlayerGold, new PlayerGoldRequestArgs(gold => AddLine("Gold <sprite index=0>:", Decimal(gold))));
        bus.TriggerEvent(E.RequestCurrentParryPercentage, new SendObjectEventArgs<Action<float>>(rate =>
            AddLine("Parry Rate:", (rate * 100f).ToString("N2", CultureInfo.InvariantCulture) + "%")));
        bus.TriggerEvent(E.RequestMaxStreak, new SendObjectEventArgs<Action<int>>(streak => AddLine("Max Streak:", Decimal(streak))));
        if (MultiplierText(RunContext.CurrentGameMods) is { } multiplier) AddLine("Multiplier:", multiplier);
        if (context?.RunningLiveEventMods is { Count: > 0 } eventMods) AddLine("Event:", EventText(eventMods));
        bus.TriggerEvent(E.RequestTotalGold, new PlayerGoldRequestArgs(total =>
        {
            var line = AddLine(" Total Gold:", Decimal(total));
            StartCoroutine(BurstGold(total, line));
        }));
        bus.TriggerEvent(E.RequestFinalScore, new SendObjectEventArgs<Action<int>>(score =>
        {
            finalScoreDisplay = AddLine(ScoreTitle, Decimal(score));
            currentReward = score;
            CreditExperience(score);
            EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("XP", true, score, "Gameplay", "GameOver"));
        }));

        // The score is doubled at once; a run whose score nobody reported has nothing to double.
        if (finalScoreDisplay != null)
        {
            bus.TriggerEvent(E.GemDoublerUsed, new SendObjectEventArgs<int>(currentReward));
            finalScoreDisplay.Initialize(ScoreTitle, string.Format(CultureInfo.InvariantCulture, "{0} x2 = {1}", currentReward, currentReward * 2));
            if (scoreNote != null)
            {
                scoreNote.Text = ScoreNoteText;
                scoreNote.GameObject.SetActive(true);
            }
            CreditExperience(currentReward);
            bus.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("XP", true, currentReward, "Gameplay", "XPDoubler"));
        }

        ShowPreview();
    }

    private void ShowPreview()
    {
        var clip = SaveLoadController.Required.gifStats.TopFrames;
        var playable = clip is { IsReleased: false, Count: > 0 };
        preview?.GameObject.SetActive(playable);
        shareButton?.SetActive(playable);
        if (playable) preview?.Play(clip!);
        else EngineLog.Log("No clips to play!");
    }

    /// <summary>The share button: the run's best turn goes out as a GIF.</summary>
    public void ShareGif() => EventManager.Required.TriggerEvent(E.ShareGif, new NoEventArgs());

    /// <summary>The multiplier text of the mode's modifiers, or null when it has none of the three.</summary>
    public static string? MultiplierText(IReadOnlyList<GameMod.Mods> mods) =>
        mods.Contains(GameMod.Mods.QuarterMultiplier) ? "x 1.25"
        : mods.Contains(GameMod.Mods.HalfMultiplier) ? "x 0.5"
        : mods.Contains(GameMod.Mods.OneAndHalfMultiplier) ? "x 1.5"
        : null;

    /// <summary>"x" and the multiplier and a space for every gem multiplier of the live event.</summary>
    public static string EventText(IEnumerable<IGameModObject> mods)
    {
        var text = new StringBuilder();
        foreach (var mod in mods.OfType<GemMultiplierGameMod>())
            text.Append('x').Append(mod.multiplier.ToString(CultureInfo.InvariantCulture)).Append(' ');
        return text.ToString();
    }

    public void TryAgain()
    {
        if (_leaving) return;
        _leaving = true;
        var progress = RunContext.Required.levelProgress;
        if (progress != null) MainMenu.ReloadTables(progress.GameModeID);
        Leave(MainMenu.BattleScene);
    }

    public void GoToMainMenu()
    {
        if (_leaving) return;
        _leaving = true;
        Leave(AbandonRunButton.MainMenuScene);
    }

    private static void Leave(string scene)
    {
        var bus = EventManager.Required;
        var turn = new SceneTransistionTurn(new SceneTransitionArgs(scene, new LevelTransitionArgs(string.Empty, 0, 0)));
        bus.TriggerEvent(E.RegisterTurn, new SendObjectEventArgs<ITurnEvent>(turn));
        bus.TriggerEvent(E.GameOverScreenComplete, new NoEventArgs());
    }

    private IEnumerator BurstGold(int total, StatsDisplay? line)
    {
        yield return new WaitForEndOfFrame();
        var at = line?.valueText?.Transform.Position ?? Transform.Position;
        EventManager.Required.TriggerEvent(E.PlayGoldAnimation, new GemAnimationArgs(total, at));
        EventManager.Required.TriggerEvent(E.ResourceEvent, new ResourceEventArgs("Gold", true, total, "Gameplay", "GameOver"));
    }

    private static void CreditExperience(int amount)
    {
        var account = SaveLoadController.Required.playerUnlockables;
        if (account != null) account.gainedXP += amount;
    }

    private StatsDisplay? AddLine(string title, string value)
    {
        var line = statsTextPool?.RequestObject();
        if (line == null) return null;
        line.SetActive(true);
        if (StatsPanel != null)
        {
            line.Transform.SetParent(StatsPanel, false);
            line.Transform.SetAsLastSibling();
        }
        var display = line.GetComponent<StatsDisplay>();
        display?.Initialize(title, value);
        return display;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
