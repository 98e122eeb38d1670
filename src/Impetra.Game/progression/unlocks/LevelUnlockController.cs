using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>The unlock window's content: a reward's preview with its gem price, or the reward just granted.</summary>
public sealed class LevelUnlockView : Component
{
    public Label? levelRewardTitle, levelRewardDescription, buyButtonText, unlockCountText, unlockPrompt;
    public Image? levelImage;
    public LevelUnlockModel? levelUnlockModel;

    public void Initialize(LevelUnlockModel model, int price)
    {
        levelUnlockModel = model;
        unlockPrompt?.GameObject.SetActive(true);
        Show(model.previewName, model.previewDescipriont, model.previewImagePathDark);
        unlockCountText?.GameObject.SetActive(false);
        if (buyButtonText != null) buyButtonText.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", price, Constants.IconStrings.gemIcon);
    }

    public void UnlockView(LevelUnlockModel model)
    {
        Show(model.unlockName, model.unlockDescription, model.unlockImagePath);
        if (buyButtonText != null) buyButtonText.Text = "Next";
        unlockPrompt?.GameObject.SetActive(false);
    }

    /// <summary>The gems are short: said on the count line, which the next offer hides again.</summary>
    public void SayPriceUnmet()
    {
        if (unlockCountText == null) return;
        Tweens.Kill(unlockCountText);
        unlockCountText.Transform.LocalScale = System.Numerics.Vector3.One;
        unlockCountText.GameObject.SetActive(true);
        unlockCountText.Text = string.Format(CultureInfo.InvariantCulture, IAPCardUnlockWindow.NotEnough, Constants.IconStrings.gemIcon);
    }

    public void DisplayUnlockText(string first, string second)
    {
        if (unlockCountText == null) return;
        var label = unlockCountText;
        label.GameObject.SetActive(true);
        label.Text = first;
        Pop(label).OnComplete(() => Tweens.DelayedCall(1f, () =>
        {
            label.Text = second;
            Pop(label);
        }).SetTarget(label));
    }

    private static ValueTween<System.Numerics.Vector3> Pop(Label label)
    {
        label.Transform.LocalScale = System.Numerics.Vector3.Zero;
        return label.Transform.TweenScale(System.Numerics.Vector3.One, 0.1f).SetEase(Ease.OutQuad).SetTarget(label);
    }

    private void Show(string title, string description, string imagePath)
    {
        if (levelRewardTitle != null) levelRewardTitle.Text = title;
        if (levelRewardDescription != null) levelRewardDescription.Text = description.Replace("\\n", "\n");
        if (levelImage == null) return;
        var sprite = Host.Assets.HasSprite(imagePath) ? Host.Assets.LoadSprite(imagePath) : null;
        levelImage.GameObject.SetActive(sprite != null);
        levelImage.Sprite = sprite;
    }
}

/// <summary>
/// The main menu's unlock window: it offers the next player level's reward for gems, and it announces every
/// weapon or feature granted anywhere in the menu. With no next level it offers nothing.
/// </summary>
public sealed class LevelUnlockController : Component
{
    public PlayerLevelUnlock? nextUnlock;
    public LevelUnlockView? unlockView;
    public GameObject? unlockWindow;
    public Button? buyButton;
    public bool levelUnlockOpen;
    public bool unlocked;

    private static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    protected override void Start()
    {
        EventManager.Required.Subscribe<SendObjectEventArgs<LevelUnlockModel>>(this, E.ShowLevelUnlock, OnLevelUnlock);
        GameObject.SetActive(false);
    }

    public void Initialize()
    {
        levelUnlockOpen = false;
        unlocked = false;
        var account = Account;
        nextUnlock = null;
        if (account != null)
        {
            try
            {
                nextUnlock = DatabaseController.Required.playerLevelUnlockDatabase?.GetPlayerLevelUnlock(account.playerLevel + 1);
            }
            catch (Exception ex)
            {
                EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.leveling, "The next player level cannot be offered: " + ex.Message));
            }
        }
        unlockWindow?.SetActive(false);
    }

    /// <summary>The record of the level on offer, or null when there is none.</summary>
    private LevelUnlockModel? Offered =>
        nextUnlock == null ? null : DatabaseController.Required.levelUnlockDatabase?.GetLevelUnlockModel(nextUnlock.unlockID);

    /// <summary>Opens the window on the next level's offer.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        Initialize();
        OpenUnlockView();
    }

    public void OpenUnlockView()
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Select);
        var offered = Offered;
        if (offered == null || nextUnlock == null)
        {
            // Nothing left to buy: the window stays closed.
            GameObject.SetActive(false);
            return;
        }
        unlockWindow?.SetActive(true);
        unlockView?.Initialize(offered, nextUnlock.unlockCost);
        if (unlockView?.unlockPrompt != null)
            unlockView.unlockPrompt.Text = string.Format(CultureInfo.InvariantCulture, "Player level {0}", nextUnlock.level);
        levelUnlockOpen = true;
    }

    public void BuyUnlock()
    {
        if (unlocked)
        {
            Initialize();
            OpenUnlockView();
            return;
        }
        if (nextUnlock == null) return;
        RunServices.SaveProgress("opening a player level");
        EventManager.Required.TriggerEvent(E.RequestGemPayment, new GemRequestPaymentArgs(true, nextUnlock.unlockCost, CheckGemsAndUnlock));
    }

    /// <summary>
    /// The gem payment's answer. Paid: the reward is granted and saved before the level is recorded, so a reward that
    /// could not be granted leaves the level to be offered again.
    /// </summary>
    public void CheckGemsAndUnlock(bool enough)
    {
        var account = Account;
        var offered = Offered;
        if (!enough || account == null || offered == null || nextUnlock == null)
        {
            AccountSaving.Refuse(E.PromptMoreGems, buyButton?.Transform);
            // Nothing sells gems on the desktop, so the prompt goes unanswered: the window says why.
            if (!enough) unlockView?.SayPriceUnmet();
            return;
        }
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.shop, "Player has unlocked level " + nextUnlock.level.ToString(CultureInfo.InvariantCulture)));
        if (!offered.TryGrant(Transform.Position))
        {
            // Paid but not handed over: the gems go back, the level stays on offer.
            EventManager.Required.TriggerEvent(E.GivePlayerGems, new SendObjectEventArgs<int>(nextUnlock.unlockCost));
            SFXManager.Required.PlaySFX(SFXManager.SFX.Error);
            return;
        }
        RunServices.SaveProgress("a player level's reward");
        account.playerLevel = nextUnlock.level;
        unlockView?.UnlockView(offered);
        unlocked = true;
        AccountSaving.SaveAndUpload();
    }

    public void OnLevelUnlock(SendObjectEventArgs<LevelUnlockModel> e)
    {
        var model = e.value;
        GameObject.SetActive(true);
        unlockWindow?.SetActive(true);
        unlockView?.UnlockView(model);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Loot);
    }

    public void CloseUnlockWindow()
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Click);
        GameObject.SetActive(false);
    }
}
