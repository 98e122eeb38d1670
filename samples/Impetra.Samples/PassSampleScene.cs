using Impetra.Engine;
using Impetra.Game;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The main menu on a made-up account in the first season: "PassSample" opens the battle pass screen with some
/// levels reached and some taken, "TeaserSample" shows the menu with items waiting in the teaser, "LevelBarSample"
/// the level bar counting up levels just gained, "LockedSample" the locked gear button's message. Open with
/// "--scene NAME".
/// </summary>
internal static class PassSampleScene
{
    public static void Register(GameHost host)
    {
        foreach (var name in new[] { "PassSample", "TeaserSample", "LevelBarSample", "LockedSample", "SeasonsSample" })
            host.Scenes.Register(name, h => Build(h, name));
    }

    private static void Build(GameHost host, string name)
    {
        if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
        new GameObject("PassSample").AddComponent<Driver>(d => d.sample = name);
    }

    private sealed class Driver : Component
    {
        public string sample = "";
        private int _frames = -1;

        protected override void Awake() => ProcessWide.KeepFirst(this);

        protected override void Update()
        {
            if (_frames < 0)
            {
                var account = SaveLoadController.instance?.playerUnlockables;
                if (account == null) return;
                // The first season (in December, both), whatever today's date.
                var day = sample == "SeasonsSample" ? new DateTime(2026, 12, 15, 12, 0, 0, DateTimeKind.Utc) : new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
                if (Host.Services.TryGet<UtcClock>() == null) Host.Services.Add(new UtcClock(() => day));
                account.numGems = 340;
                account.numGold = 1200;
                account.currentBattlePass = new BattlePassSavedProgressModel(0);
                if (sample == "LevelBarSample")
                {
                    account.battlePassLevel = 2;
                    account.playerXPAtLevel = 200;
                    // Enough for two more levels and a bit: the bar fills twice while the label counts up.
                    account.gainedXP = 1000;
                }
                else if (sample == "SeasonsSample")
                {
                    account.battlePassLevel = 10;
                    var pass = DatabaseController.instance!.battlePassDatabase.GetPassModel(0)!;
                    foreach (var tier in pass.tiers.Where(t => t.level < 10))
                    {
                        account.AddRedeemed(tier.level, tier.freeUnlock!.id, false);
                        account.AddRedeemed(tier.level, tier.bonusUnlock!.id, true);
                    }
                }
                else
                {
                    account.battlePassLevel = 4;
                    account.playerXPAtLevel = 180;
                    account.AddRedeemed(1, 30, false);
                    account.AddRedeemed(1, 20, true);
                    account.AddRedeemed(2, 33, false);
                }
                Host.Scenes.Load(Scenes.MainMenu);
                _frames = 0;
                return;
            }
            _frames++;
            if (sample is "PassSample" or "SeasonsSample" && _frames == 5) BattlePassManager.instance?.Show();
            // A locked item's description, as a tap on it shows it.
            if (sample == "PassSample" && _frames == 40)
                BattlePassManager.instance?.battlePassTierObjects.First(r => r.model!.level == 5).freeList[0].OnTap();
            if (sample == "LockedSample" && _frames == 5)
                Host.Roots.SelectMany(r => r.GetComponentsInChildren<FeatureLockedButton>(true)).First().FeatureUnavailablePrompt();
        }
    }
}
