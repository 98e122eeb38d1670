using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Progression;

/// <summary>
/// The run gold of the level being played. Kills and rewards grant gold here; the new total goes out on the bus,
/// where the run statistics keep it in the run loadout, which is where every level's counter starts from.
/// </summary>
public sealed class CoinController : Component
{
    public int playerGold;
    public CoinUIView? coinUI;
    public int numGoldToGainPerEnemy = 8;
    public float goldModifier = 1f;

    protected override void Awake() => coinUI ??= GetComponent<CoinUIView>();

    protected override void Start()
    {
        var bus = EventManager.Required;
        if (bus != null)
        {
            bus.Subscribe<NoEventArgs>(this, E.GivePlayerGoldFromDefeatingEnemy, OnEnemyDefeated);
            bus.Subscribe<SendObjectEventArgs<int>>(this, E.GivePlayerGold, OnGivePlayerGold);
            bus.Subscribe<SendObjectEventArgs<int>>(this, E.ModifyPlayerGold, OnModifyPlayerGold);
            bus.Subscribe<SendObjectEventArgs<float>>(this, E.ModifyGoldMod, OnModifyGoldMod);
            bus.Subscribe<NoEventArgs>(this, E.ReloadPlayerPrefs, _ => ReadLoadout());
        }
        ReadLoadout();
    }

    /// <summary>The gold one kill gives: the base times the modifier, cut toward zero.</summary>
    public int GoldPerEnemy => (int)(goldModifier * numGoldToGainPerEnemy);

    private void ReadLoadout()
    {
        playerGold = SaveLoadController.Required.playerLoadout?.playerGold ?? 0;
        coinUI?.ModifyGold(0, playerGold);
    }

    private void OnEnemyDefeated(NoEventArgs e) => GainGold(GoldPerEnemy);

    private void OnGivePlayerGold(SendObjectEventArgs<int> e) => GainGold(e.value);

    private void GainGold(int amount)
    {
        playerGold += amount;
        coinUI?.ModifyGold(amount, playerGold);
        SFXManager.Play(SFXManager.SFX.Coin);
        var bus = EventManager.Required;
        bus.TriggerEvent(E.ModifyPlayerGold, new SendObjectEventArgs<int>(playerGold));
        bus.TriggerEvent(E.TotalGoldGained, new SendObjectEventArgs<int>(amount));
    }

    // The total from a purchase, or the echo of this controller's own grant, which then shows no change.
    private void OnModifyPlayerGold(SendObjectEventArgs<int> e)
    {
        var total = e.value;
        var change = total - playerGold;
        playerGold = total;
        coinUI?.ModifyGold(change, playerGold);
    }

    private void OnModifyGoldMod(SendObjectEventArgs<float> e)
    {
        var change = e.value;
        goldModifier += change;
        EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.loot,
            string.Format(CultureInfo.InvariantCulture, "Gold modifiered changed by {0} to {1}", change, goldModifier)));
    }
}
