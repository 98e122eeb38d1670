namespace Impetra.Game.Progression;

/// <summary>
/// A way of playing a run (the base game, each new-game-plus step): the attack-card and enemy tables its runs use,
/// the mode a won run unlocks and the modifier kinds that change its rules. Ids -1 and 0 are a new account's modes.
/// </summary>
public partial class GameModeModel(int id, string modeName, string attackActionsFile, string enemyFile, int unlocksOnComplete, List<GameMod.Mods> gameMods)
{
    public int id = id;
    public string modeName = modeName;
    public string attackActionsFile = attackActionsFile;
    public string enemyFile = enemyFile;
    public int unlocksOnComplete = unlocksOnComplete;
    public List<GameMod.Mods> gameMods = gameMods;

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
public partial class GameModModel(int id, GameMod.Mods modType, string modName, string imagePath, string description, bool show)
{
    public int id = id;
    public GameMod.Mods modType = modType;
    public string modName = modName;
    public string imagePath = imagePath;
    public string description = description;
    public bool show = show;
}

/// <summary>A regional condition of a run: passive effects that hold for the player in every battle of one region.</summary>
public partial class EnvironmentalModel(int id, string environmentName, string image, string description, List<PassiveGroupText> passiveEffectTexts)
{
    public int id = id;
    public string environmentName = environmentName;
    public string image = image;
    public string description = description;

    /// <summary>The environment's passive groups as the table gives them, in order.</summary>
    public List<PassiveGroupText> passiveEffectTexts = passiveEffectTexts;
}
