using Impetra.Game.Foundation;

namespace Impetra.Game.Progression;

/// <summary>
/// A way of playing a run (the base game, each new-game-plus step): the attack-card and enemy tables its runs use,
/// the mode a won run unlocks and the modifier kinds that change its rules. Ids -1 and 0 are a new account's modes.
/// </summary>
public partial class GameModeModel
{
    public int id;
    public string modeName;
    public string attackActionsFile;
    public string enemyFile;
    public int unlocksOnComplete;
    public List<GameMod.Mods> gameMods;

    public GameModeModel(int id, string modeName, string attackActionsFile, string enemyFile, int unlocksOnComplete, List<GameMod.Mods> gameMods)
    {
        this.id = id;
        this.modeName = modeName;
        this.attackActionsFile = attackActionsFile;
        this.enemyFile = enemyFile;
        this.unlocksOnComplete = unlocksOnComplete;
        this.gameMods = gameMods;
    }

    public GameModeModel DeepCopy() => new(id, modeName, attackActionsFile, enemyFile, unlocksOnComplete, new List<GameMod.Mods>(gameMods));

    /// <summary>
    /// Replaces the registry's enemy, attack-card and level databases with fresh ones: enemies from this mode's
    /// enemy table, cards from its card table, levels from the one level table (which also drops elite marks).
    /// </summary>
    public void ReloadDB()
    {
        var registry = DatabaseController.instance ?? throw new InvalidOperationException("There is no content registry to reload.");
        registry.ReloadGameModeTables(attackActionsFile, enemyFile);
    }
}

/// <summary>The display record of one modifier kind, for the mode screen.</summary>
public partial class GameModModel
{
    public int id;
    public GameMod.Mods modType;
    public string modName;
    public string imagePath;
    public string description;
    public bool show;

    public GameModModel(int id, GameMod.Mods modType, string modName, string imagePath, string description, bool show)
    {
        this.id = id;
        this.modType = modType;
        this.modName = modName;
        this.imagePath = imagePath;
        this.description = description;
        this.show = show;
    }
}

/// <summary>A regional condition of a run: passive effects that hold for the player in every battle of one region.</summary>
public partial class EnvironmentalModel
{
    public int id;
    public string environmentName;
    public string image;
    public string description;

    /// <summary>The environment's passive groups as the table gives them, in order.</summary>
    public List<PassiveGroupText> passiveEffectTexts;

    public EnvironmentalModel(int id, string environmentName, string image, string description, List<PassiveGroupText> passiveEffectTexts)
    {
        this.id = id;
        this.environmentName = environmentName;
        this.image = image;
        this.description = description;
        this.passiveEffectTexts = passiveEffectTexts;
    }
}
