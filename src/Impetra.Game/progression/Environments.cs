using Impetra.Engine;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Passives;
using Impetra.Game.Presentation;

namespace Impetra.Game.Progression;

/// <summary>
/// One environment in a battle: its runtime effects, registered on the player when the level registers its
/// environments and left registered until the battle scene ends.
/// </summary>
public sealed class EnvironmentalController
{
    public const string HitSound = "Hit";

    public readonly EnvironmentalModel model;
    public readonly List<IAttachedPassive> passiveEffects;
    public IPassiveOwner? owner { get; private set; }

    public EnvironmentalController(EnvironmentalModel model)
    {
        this.model = model;
        passiveEffects = PassiveEffectSource.CreateAll(model.passiveEffectTexts ?? [], "environment " + model.environmentName);
        foreach (var p in passiveEffects) p.OnTriggered += NewPassive_OnTriggered;
    }

    public void Register(IPassiveOwner owner)
    {
        this.owner = owner;
        foreach (var p in passiveEffects) p.RegisterPassive(owner);
    }

    public void UnRegister()
    {
        foreach (var p in passiveEffects)
        {
            p.OnTriggered -= NewPassive_OnTriggered;
            p.UnRegisterPassive();
        }
    }

    private void NewPassive_OnTriggered(IAttachedPassive _)
    {
        if (owner == null) return;
        EventManager.instance?.TriggerEvent(EventManager.EventTypes.PopupText,
            new DisplayPopupTextEventArgs(model.environmentName, owner.PopupWorldPosition, false));
        if (Enum.TryParse<Presentation.SFXManager.SFX>(HitSound, out var sound)) Presentation.SFXManager.Play(sound);
    }
}

/// <summary>Which regions of a run get an environment, and which environment a level attaches.</summary>
public static class EnvironmentDraw
{
    /// <summary>
    /// At the start of a new run: under Environmental1 one region among 1 to the second-to-last region gets one
    /// environment of the table, both drawn by the shared shuffle; the run progress is stamped either way.
    /// </summary>
    public static void SetupRegionEnvironments(LevelProgress progress, IReadOnlyCollection<GameMod.Mods> modeMods, EnvironmentalModelDatabase environments)
    {
        var n = GameModRules.EnvironmentsToDraw(modeMods);
        var regions = Enumerable.Range(1, Math.Max(Constants.NumRegions - 1, 0)).ToList();
        var ids = environments.GetRemainingIDs([]);
        ListUtilities.shuffleList(regions);
        ListUtilities.shuffleList(ids);
        for (var i = 0; i < n && i < regions.Count && i < ids.Count; i++)
        {
            progress.regionEnvironments[regions[i]] = ids[i];
            EngineLog.Log(Logger.GenerateDebugMessage(Logger.Type.setup, $"Adding environment {ids[i]} to region {regions[i]}"));
        }
        progress.Stamp();
    }

    /// <summary>The environments a level of that kind in that region attaches: battle levels only, and only a recorded id the table has.</summary>
    public static List<EnvironmentalModel> ForLevel(LevelModel level, LevelProgress progress, EnvironmentalModelDatabase environments)
    {
        if (level.levelType is not (LevelModel.LevelType.Enemy or LevelModel.LevelType.Elite or LevelModel.LevelType.Boss)) return [];
        if (!progress.regionEnvironments.TryGetValue(level.regionNumber, out var id)) return [];
        var model = environments.GetEnvironmentalModel(id);
        return model == null ? [] : [model];
    }
}
