namespace Impetra.Game.Progression;

/// <summary>
/// Grants features that players earned under an older version, when the menu starts: gear, to an account that
/// finished the first battle pass or already owns gear.
/// </summary>
public sealed class VersionUpgrader : Component
{
    protected override void Start() => Upgrade();

    public static void Upgrade()
    {
        var saves = SaveLoadController.instance;
        if (saves == null) return;
        var account = saves.playerUnlockables;
        if (account.unlockedFeatures.Contains(PlayerUnlockables.FeatureUnlocks.Gear)) return;
        if (!account.completedBattlePassIDs.Contains(0) && (saves.gearCollection.gearList?.Count ?? 0) == 0) return;
        account.UnlockFeature(PlayerUnlockables.FeatureUnlocks.Gear);
        EngineLog.Log("Player has retroactively unlocked gear feature");
        // Kept at once, as every gain at the menu is: a start that follows must not grant it again.
        AccountSaving.SaveAndUpload();
        EventManager.Required.TriggerEvent(EventManager.EventTypes.FeaturesUpdated, new NoEventArgs());
        EventManager.Required.TriggerEvent(EventManager.EventTypes.RefreshIAPShop, new NoEventArgs());
    }
}
