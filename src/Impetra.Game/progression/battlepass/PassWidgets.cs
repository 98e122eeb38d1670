using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>Runs <paramref name="build"/> once the manager has built its screen, and after every later build.</summary>
internal static class PassBuilds
{
    public static void Follow(BattlePassManager? manager, Action build)
    {
        if (manager == null) return;
        if (manager.initialized) build();
        manager.OnLoaded += (_, _) => build();
    }

    /// <summary>Shows the widget only while a pass has started; true with the pass and the account when it has.</summary>
    public static bool ShownWithPass(Component widget, out BattlePassManager manager, out BattlePassModel pass, out PlayerUnlockables account)
    {
        manager = BattlePassManager.instance!;
        pass = manager?.activeBattlePassModel!;
        account = SaveLoadController.Required.playerUnlockables!;
        var shown = pass != null && account != null;
        widget.GameObject.SetActive(shown);
        return shown;
    }
}

/// <summary>
/// The menu's teaser: how many reached items wait, with the picture of one of them, or the next reward when none
/// waits. Hidden while no pass has started.
/// </summary>
public sealed class BattlePassTeaserComponent : Component
{
    public Dictionary<BattlePassTierController.BattlePassItemTypes, BattlePassItemView> viewDictionary = new();
    public Image? backgroundImage;
    public Label? countText;
    public Color activeColor = Color.White, inactiveColor = Color.White;
    public readonly Dictionary<(int level, bool bonus), LevelUnlockModel> redeemableUnlockModels = new();

    protected override void Start()
    {
        PassBuilds.Follow(BattlePassManager.instance, Initialize);
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassUpdateComplete, _ => Initialize());
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassItemRedeemed, _ => Initialize());
    }

    public void RegisterRedeemableObject(int level, bool bonus, LevelUnlockModel model) => redeemableUnlockModels[(level, bonus)] = model;

    public void Initialize()
    {
        var manager = BattlePassManager.instance;
        var shown = manager?.activeBattlePassModel != null;
        GameObject.SetActive(shown);
        if (!shown) return;
        var (count, preview) = manager!.GetHighestRedeemableUnlock();
        var badge = countText?.Transform.Parent?.GameObject;
        if (count <= 0 || preview == null)
        {
            badge?.SetActive(false);
            var next = manager.GetNextUnlock();
            if (next != null) Display(next);
            else foreach (var v in viewDictionary.Values) v.GameObject.SetActive(false);
            if (backgroundImage != null) backgroundImage.Color = inactiveColor;
            return;
        }
        badge?.SetActive(true);
        Display(preview);
        if (countText != null) countText.Text = count.ToString(CultureInfo.InvariantCulture);
        if (backgroundImage != null) backgroundImage.Color = activeColor;
    }

    public void Display(LevelUnlockModel model)
    {
        var kind = BattlePassTierController.battlePassTypeMapping[model.unlockType];
        foreach (var k in Enum.GetValues<BattlePassTierController.BattlePassItemTypes>())
        {
            if (!viewDictionary.TryGetValue(k, out var view)) continue;
            view.GameObject.SetActive(k == kind);
            if (k != kind) continue;
            try
            {
                model.CreateUnlock().Display(view, model, true);
            }
            catch (Exception ex)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.UI, $"Reward {model.id} cannot be shown: {ex.Message}"));
            }
        }
    }
}

/// <summary>The summary bar: the next level (or "Max"), the experience toward it and a fill. Hidden while no pass has started.</summary>
public sealed class BattlePassBottomProgressBar : Component
{
    public PassBar? progressBar;
    public Label? tierText, healthText;

    protected override void Start()
    {
        PassBuilds.Follow(BattlePassManager.instance, Initialize);
        EventManager.Required.Subscribe<NoEventArgs>(this, E.BattlePassUpdated, _ => Initialize());
    }

    public void Initialize()
    {
        if (!PassBuilds.ShownWithPass(this, out var manager, out var pass, out var account)) return;
        var level = account.battlePassLevel;
        float cost = manager.CostOfNextLevel();
        if (tierText != null) tierText.Text = level < pass.HighestLevel ? (level + 1).ToString(CultureInfo.InvariantCulture) : "Max";
        var xp = account.playerXPAtLevel;
        progressBar?.Set(cost <= 0 ? 1 : xp / cost);
        if (healthText != null) healthText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", xp, cost);
    }
}

/// <summary>
/// The menu's level bar: "Lv. {level}" with a fill toward the next level. Levels just gained fill it once each,
/// wrapping to empty, while the label counts up and a blip rises in pitch.
/// </summary>
public sealed class LevelUnlockButtonView : Component
{
    public Label? levelupCost;
    public Image? fillImage;
    public float fillTime = 0.5f;
    public float pitchIncrement = 0.1f;
    public float soundFreq = 0.1f;

    protected override void Start()
    {
        PassBuilds.Follow(BattlePassManager.instance, Initialize);
        EventManager.Required.Subscribe<SendObjectEventArgs<int>>(this, E.PlayerXPGainCalculated, e => SetInitialFill(true, e.value));
    }

    public void Initialize() => SetInitialFill(false, 0);

    public void SetInitialFill(bool animate, int extraLevels)
    {
        if (!PassBuilds.ShownWithPass(this, out var manager, out var pass, out var account)) return;
        var level = account.battlePassLevel;
        float cost = manager.CostOfNextLevel();
        // At the top of a pass without an overflow reward the bar is full, however the experience reads.
        var fill = (cost <= 0 ? 1 : Math.Clamp(account.playerXPAtLevel / cost, 0f, 1f)) + extraLevels;
        SetFillAmount(fill, animate, level - extraLevels, level);
    }

    public void SetFillAmount(float fill, bool animate, int startLevel, int endLevel)
    {
        if (fillImage == null || levelupCost == null) return;
        var image = fillImage;
        var label = levelupCost;
        var duration = Math.Max(fillTime, fillTime * fill);
        Tweens.Kill(this);
        if (!animate)
        {
            image.FillAmount = fill;
            label.Text = LevelText(endLevel);
            return;
        }
        var blips = soundFreq > 0 ? (int)(duration / soundFreq) : 0;
        var pitch = 0f;
        for (var i = 1; i <= blips; i++)
        {
            Tweens.DelayedCall(soundFreq * i, () =>
            {
                SFXManager.Required.PlaySFXPitch(SFXManager.SFX.Blip, pitch);
                pitch += pitchIncrement;
            }).SetTarget(this);
        }
        Tweens.Value(image.FillAmount, fill, duration, v =>
        {
            // Whole numbers are levels passed: the bar wraps and the label counts up.
            image.FillAmount = v % 1;
            label.Text = LevelText(startLevel + (int)v);
        }).SetTarget(this).OnComplete(() =>
        {
            // A full bar at the top of a pass stays full rather than wrapping.
            image.FillAmount = fill - (endLevel - startLevel);
            label.Text = LevelText(endLevel);
        });
    }

    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Lv. {0}", level);

    protected override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>
/// A button that works once its feature is unlocked. Until then it shows a lock and answers a tap with its message
/// and the error sound; an unlock while the menu is open switches it over at the next <c>FeaturesUpdated</c>.
/// </summary>
public sealed class FeatureLockedButton : Component
{
    public PlayerUnlockables.FeatureUnlocks feature;
    public GameObject? lockIcon;
    public Button? button;
    public Action? unlockedEvent;
    public string lockedString = string.Empty;

    private bool _active;
    private Action? _listener;

    public bool active
    {
        get => _active;
        set
        {
            _active = value;
            lockIcon?.SetActive(!value);
            if (button == null) return;
            if (_listener != null) button.OnClick.RemoveListener(_listener);
            _listener = value ? () => unlockedEvent?.Invoke() : FeatureUnavailablePrompt;
            button.OnClick.AddListener(_listener);
        }
    }

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start()
    {
        EventManager.Required.Subscribe<NoEventArgs>(this, E.FeaturesUpdated, _ => Initialize());
        Initialize();
    }

    public void Initialize() =>
        active = SaveLoadController.Required.playerUnlockables?.unlockedFeatures?.Contains(feature) == true;

    public void FeatureUnavailablePrompt()
    {
        RefusalCue.Float(Transform, lockedString);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Error);
    }
}
