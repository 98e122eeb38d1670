using System.Numerics;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Presentation;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Flow;

/// <summary>
/// The battle scene: one level of a run. Its turn system starts with the run set-up turn, which sets the level up
/// from the saved run; a won level loads the scene again for the next one.
/// </summary>
public static class BattleScene
{
    public const string Name = "BattleScene";

    public static void Register(GameHost host) => host.Scenes.Register(Name, Build);

    public static void Build(GameHost host)
    {
        // Opened straight from the desktop there was no loading scene: the registry and the save controller are
        // made here then, and keep themselves for the scenes that follow.
        if (DatabaseController.instance == null) new GameObject("DatabaseController", host: host).AddComponent<DatabaseController>();
        if (SaveLoadController.instance == null) new GameObject("SaveLoadController", host: host).AddComponent<SaveLoadController>();

        var camera = new GameObject("Main Camera", host: host).AddComponent<Camera>();
        camera.BackgroundColor = Constants.Color.colorValues[Constants.Color.ColorNames.Light];

        new GameObject("EventManager", host: host).AddComponent<EventManager>();
        var flow = new GameObject("TurnSystem", host: host);
        flow.AddComponent<TurnSystem>();
        flow.AddComponent<SceneTransitionController>();
        flow.AddComponent<PauseGameController>();

        var rewards = new GameObject("ActionRewardSpawner", host: host);
        var spawner = rewards.AddComponent<ActionRewardSpawner>();
        spawner.actionReward = new GameObject("ActionRewardPool", host: host).AddComponent<ObjectPool>();
        spawner.gearPool = new GameObject("GearDropPool", host: host).AddComponent<ObjectPool>();

        // The battle screen: for now the mid-screen prompt (a newly unlocked game mode says so there).
        var canvas = UIFactory.CreateCanvas("BattleScreen", 10);
        var prompt = UIFactory.Create("MidPrompt", canvas.Transform);
        prompt.SizeDelta = new Vector2(900, 90);
        prompt.AnchoredPosition = new Vector2(0, -230);
        prompt.GameObject.AddComponent<Label>(l =>
        {
            l.FontSize = 48;
            l.Alignment = TextAnchor.MiddleCenter;
        });
        prompt.GameObject.AddComponent<MidscreenTextPromptController>();
    }
}
