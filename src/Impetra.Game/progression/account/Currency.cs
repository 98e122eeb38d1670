using Impetra.Game.Flow;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>A request to pay gems: taken when <see cref="payNow"/> is set and the balance covers it; the answer says whether it did.</summary>
public sealed partial class GemRequestPaymentArgs(bool payNow, int gemsRequested, Action<bool> callback) : IGameEvent
{
    public bool payNow = payNow;
    public int gemsRequested = gemsRequested;
    public Action<bool> callback = callback;
}

/// <summary>
/// The account's gems and gold: the one writer of both balances, answering the payment and grant requests of the
/// scene, and the label that shows them. Every change is saved at once, so a window closed a moment later loses
/// nothing and a grant already made is never made again.
/// </summary>
public sealed class GemDisplayController : Component
{
    public const string Format = "{0}{1}     {2}{3}";

    public Label? text;

    private static PlayerUnlockables? Account => SaveLoadController.Required.playerUnlockables;

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus == null) return;
        bus.Subscribe<GemRequestPaymentArgs>(this, E.RequestGemPayment, OnRequestGemPayment);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.RequestGoldPayment, OnRequestGoldPayment);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.GivePlayerGems, OnGivePlayerGems);
        bus.Subscribe<SendObjectEventArgs<int>>(this, E.GivePlayerPersistentGold, OnGivePlayerPersistentGold);
        bus.Subscribe<NoEventArgs>(this, E.UpdateGemsDisplay, OnUpdateGemsDisplay);
        ShowBalances();
    }

    protected override void OnDestroy()
    {
        var bus = EventManager.instance;
        if (bus == null) return;
    }

    private void OnUpdateGemsDisplay(NoEventArgs e) => ShowBalances();

    /// <summary>The label's text for the given balances.</summary>
    public static string BalanceText(int gems, int gold) =>
        string.Format(CultureInfo.InvariantCulture, Format, Constants.IconStrings.gemIcon, gems, Constants.IconStrings.goldCoinIcon, gold);

    public void ShowBalances()
    {
        var account = Account;
        if (text != null && account != null) text.Text = BalanceText(account.numGems, account.numGold);
    }

    private void OnRequestGemPayment(GemRequestPaymentArgs request)
    {
        var account = Account;
        var held = account?.numGems ?? 0;
        var covered = account != null && held >= request.gemsRequested;
        if (covered && request.payNow)
        {
            account!.numGems = held - request.gemsRequested;
            RunServices.SaveProgress("the gem payment");
            ShowBalances();
        }
        request.callback(covered);
    }

    private void OnRequestGoldPayment(SendObjectEventArgs<int> e)
    {
        var account = Account;
        if (account == null) return;
        account.numGold = Math.Max(0, account.numGold - e.value);
        RunServices.SaveProgress("the gold payment");
        ShowBalances();
    }

    // Grants change the balance at once; the label follows when the burst that shows them lands.
    private void OnGivePlayerGems(SendObjectEventArgs<int> e) => Grant(a => a.numGems += e.value, "gem grant");

    private void OnGivePlayerPersistentGold(SendObjectEventArgs<int> e) => Grant(a => a.numGold += e.value, "gold grant");

    private static void Grant(Action<PlayerUnlockables> change, string what)
    {
        var account = Account;
        if (account == null)
        {
            EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.playerUnlocks, "No account to credit the " + what + " to"));
            return;
        }
        change(account);
        RunServices.SaveProgress("the " + what);
    }
}

/// <summary>What the account's buyers share: taking gold, refusing a purchase, where refunds burst from, card pictures.</summary>
public static class AccountSaving
{
    /// <summary>
    /// Takes the price through the currency service; false (and logged) when nothing took it, so that nothing is
    /// handed over unpaid. The caller has already compared the balance with the price.
    /// </summary>
    public static bool TakeGold(PlayerUnlockables account, int price, string what)
    {
        var before = account.numGold;
        EventManager.Required.TriggerEvent(E.RequestGoldPayment, new SendObjectEventArgs<int>(price));
        if (account.numGold == before - price) return true;
        EngineLog.Error(Logger.GenerateErrorMessage(Logger.Type.shop, "The gold for " + what + " was not taken; nothing given"));
        return false;
    }

    /// <summary>
    /// Saves a change the player made at the menu and, with the cloud on, uploads every model at once: the menu has no
    /// level end that would synchronise later, and another device started right after must find the change.
    /// </summary>
    public static void SaveAndUpload() => new Services.UploadDataTurn(true, false).DoTurn();

    /// <summary>
    /// A purchase the balance does not cover: the error sound, what is missing shown over the control that was
    /// tapped (which shakes), and the request for more, which nothing answers.
    /// </summary>
    public static void Refuse(E prompt, Transform? control)
    {
        SFXManager.Required.PlaySFX(SFXManager.SFX.Error);
        if (control != null) RefusalCue.Show(control, prompt == E.PromptMoreGems ? RefusalCue.NotEnoughGems : RefusalCue.NotEnoughGold);
        EventManager.Required.TriggerEvent(prompt, new NoEventArgs());
    }

    /// <summary>The middle of the screen, where refunds burst from.</summary>
    public static Vector3 ScreenCentre()
    {
        var camera = Camera.Main;
        if (camera != null) return new Vector3(camera.PixelWidth / 2f, camera.PixelHeight / 2f, 0f);
        return GameHost.HasCurrent ? new Vector3(GameHost.Current.DesignWidth / 2f, GameHost.Current.DesignHeight / 2f, 0f) : Vector3.Zero;
    }

    /// <summary>Shows the picture at <paramref name="path"/>, or hides the image when the assets have none.</summary>
    public static void ShowPictureOrHide(Image image, string? path)
    {
        var found = !string.IsNullOrEmpty(path) && image.Host.Assets.HasSprite(path);
        image.Sprite = found ? image.Host.Assets.LoadSprite(path!) : null;
        image.GameObject.SetActive(found);
    }
}

/// <summary>
/// A burst of currency icons. The amount is granted the moment the burst starts (its <see cref="completeEvent"/>
/// is published at once); the icons only show it: they burst out from where the grant came from and fly, one
/// every <see cref="delayInterval"/> seconds, to the counter, which is refreshed when the last icon of that burst
/// lands. Each burst keeps its own count, so bursts that overlap neither add nor lose anything.
/// </summary>
public class GenericSpawner : Component
{
    public E listenerEvent = E.PlayGoldAnimation;
    public E completeEvent = E.GivePlayerPersistentGold;
    public float radiusFromCenter = 1f;
    public float explosionSpeed = 0.5f;
    public Ease explosionType = Ease.OutQuad;
    public float toPlayerSpeed = 0.5f;
    public Ease toPlayerType = Ease.InCubic;
    public float delayInterval = 0.1f;
    public float yOffset = 10f;
    public int coinRatio = 20;
    public Transform? targetTransform;

    /// <summary>Makes one icon; without it the icons are not drawn and each counts as landed when it would leave.</summary>
    public Func<GameObject?>? makeIcon;

    private readonly List<Burst> _bursts = [];

    /// <summary>The bursts whose icons are still in the air.</summary>
    public int BurstsInFlight => _bursts.Count;

    protected override void Start() =>
        EventManager.Required.Subscribe<GemAnimationArgs>(this, listenerEvent, OnBurst);

    /// <summary>Icons of a burst of <paramref name="amount"/>: one per <see cref="coinRatio"/>, at least one.</summary>
    public int IconCount(int amount) => Math.Max(1, amount / Math.Max(1, coinRatio));

    private void OnBurst(GemAnimationArgs args)
    {
        EventManager.Required.TriggerEvent(completeEvent, new SendObjectEventArgs<int>(args.numGems));
        var burst = new Burst(IconCount(args.numGems));
        _bursts.Add(burst);
        for (var i = 0; i < burst.icons; i++)
        {
            if (i == 0 || delayInterval <= 0) Launch(burst, args.spawnLocation);
            else Tweens.DelayedCall(delayInterval * i, () => Launch(burst, args.spawnLocation)).SetTarget(this);
        }
    }

    private void Launch(Burst burst, Vector3 from)
    {
        if (IsDestroyed) return;
        var icon = makeIcon?.Invoke();
        if (icon == null)
        {
            Landed(burst);
            return;
        }
        icon.Transform.SetParent(Transform, true);
        icon.Transform.Position = from;
        var arc = SphericalInterpolation.Slerp(new Vector3(-radiusFromCenter, 0.1f, 0f), new Vector3(radiusFromCenter, 0.1f, 0f), (float)Constants.rnd.NextDouble());
        icon.Transform.TweenMove(from + arc, explosionSpeed).SetEase(explosionType).OnComplete(() =>
        {
            var to = targetTransform?.Position ?? icon.Transform.Position + new Vector3(0, yOffset, 0);
            icon.Transform.TweenMove(to, toPlayerSpeed).SetEase(toPlayerType).OnComplete(() =>
            {
                GameObject.Destroy(icon);
                Landed(burst);
            });
        });
    }

    private void Landed(Burst burst)
    {
        burst.landed++;
        if (burst.landed < burst.icons) return;
        _bursts.Remove(burst);
        SFXManager.Required.PlaySFX(SFXManager.SFX.Coin);
        EventManager.Required.TriggerEvent(E.UpdateGemsDisplay, new NoEventArgs());
    }

    private sealed class Burst(int icons)
    {
        public readonly int icons = icons;
        public int landed;
    }
}

/// <summary>The gem burst: gems granted through <c>GivePlayerGems</c>, every icon leaving at once.</summary>
public sealed class GemSpawner : GenericSpawner
{
    public GemSpawner()
    {
        listenerEvent = E.PlayGemAnimation;
        completeEvent = E.GivePlayerGems;
        delayInterval = 0;
    }
}

/// <summary>
/// In a battle, shows the balances while a gem burst flies to them, and hides them again when the next planning
/// turn starts.
/// </summary>
public sealed class GemPanel : Component
{
    public GameObject? panelToEnable;

    protected override void Start()
    {
        panelToEnable?.SetActive(false);
        var bus = EventManager.Required;
        bus.Subscribe<GemAnimationArgs>(this, E.PlayGemAnimation, OnGemBurst);
        bus.Subscribe<SendObjectEventArgs<Type>>(this, E.TurnChange, OnTurnChange);
    }

    protected override void OnDestroy()
    {
        var bus = EventManager.instance;
    }

    private void OnGemBurst(GemAnimationArgs e) => panelToEnable?.SetActive(true);

    private void OnTurnChange(SendObjectEventArgs<Type> e)
    {
        if (TurnClass.Is<PlanningTurn>(e.value)) panelToEnable?.SetActive(false);
    }
}
