/*
 * Shows the end-of-run screens without a run behind them. Register ties three scene names to
 * Build, which makes the event bus, the canvas and the chosen screen, then adds a Driver carrying
 * the same two flags. When the Driver starts, it subscribes to the requests for run figures and
 * answers them with fixed numbers, fills the loadout with rolled loot for a game over, and shortly
 * after raises the event that shows the screen. The subscriptions have to come before that event,
 * since nothing else here answers the requests.
 */
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation;
using Impetra.Game.Foundation.Save;
using Impetra.Game.Gear;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;
using Impetra.Game.Progression;

namespace Impetra.Samples;

/// <summary>
/// The end-of-run screens over a region backdrop, with made-up run figures: "GameOverSample" (a won run, with the
/// loot panel listing gear and scrolls rolled from the gear tables), "ShareSheetSample" (the same with the best
/// turn's share sheet open; its "Open folder" asks this desktop's opener) and "ReviveSample" (the countdown
/// running). Open with "--scene NAME".
/// </summary>
internal static class RunScreensSampleScene
{
    public static void Register(GameHost host)
    {
        host.Scenes.Register("GameOverSample", h => Build(h, gameOver: true));
        host.Scenes.Register("ShareSheetSample", h => Build(h, gameOver: true, share: true));
        host.Scenes.Register("ReviveSample", h => Build(h, gameOver: false));
    }

    /// <summary>
    /// Plays the part of the finished run: it supplies the figures and loot, then asks for the
    /// screen. Build sets both flags as it adds the component, and Start reads them.
    /// </summary>
    private sealed class Driver : Component
    {
        public bool gameOver;
        public bool share;

        protected override void Start()
        {
            var bus = EventManager.instance!;
            // A request carries a callback in its arguments, and the subscriber answers by calling
            // it with the figure. The cast relies on the argument type named in the same
            // subscription.
            bus.SubscribeToEvent(E.RequestPlayerGold, typeof(PlayerGoldRequestArgs), e => ((PlayerGoldRequestArgs)e).reportGold(148));
            bus.SubscribeToEvent(E.RequestCurrentParryPercentage, typeof(SendObjectEventArgs<Action<float>>), e => ((SendObjectEventArgs<Action<float>>)e).value(0.4567f));
            bus.SubscribeToEvent(E.RequestMaxStreak, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(6));
            bus.SubscribeToEvent(E.RequestTotalGold, typeof(PlayerGoldRequestArgs), e => ((PlayerGoldRequestArgs)e).reportGold(512));
            bus.SubscribeToEvent(E.RequestFinalScore, typeof(SendObjectEventArgs<Action<int>>), e => ((SendObjectEventArgs<Action<int>>)e).value(120));
            // Loot is made only for a game over, and only when a save controller with a loadout
            // exists; otherwise the screen opens with whatever the loadout holds.
            if (gameOver && SaveLoadController.instance?.playerLoadout is { } loadout)
            {
                // Replaces the shared generator before the roll, so that rolls drawing on it come
                // out alike each time. The new generator stays in place for other users of
                // Constants.rnd.
                Constants.rnd = new Random(7);
                var table = GearLootTable.Made(GearModel.Rarity.Legendary);
                loadout.droppedGear = [.. table.RollGear([GearModel.Rarity.Common, GearModel.Rarity.Rare, GearModel.Rarity.Epic, GearModel.Rarity.Rare, GearModel.Rarity.Legendary, GearModel.Rarity.Common, GearModel.Rarity.Rare], 2, null, -1)];
                // Helm is listed twice on purpose of the data: four scrolls of three types, so the
                // panel has a repeated type to show.
                loadout.droppedScrolls = [.. new[] { GearModel.GearType.Helm, GearModel.GearType.Boots, GearModel.GearType.Helm, GearModel.GearType.Weapon }.Select(t => new ScrollModel(t))];
            }
            // The short delay gives the other components time to start and subscribe before the
            // event is raised.
            Tweens.DelayedCall(0.1f, () =>
            {
                if (gameOver) bus.TriggerEvent(E.ShowGameOverScreen, new SendObjectEventArgs<bool>(true));
                else bus.TriggerEvent(E.ShowReviveScreen, new NoEventArgs());
                // Opened in the same callback, after the game over event, so the sheet comes on
                // top of a screen already asked for.
                if (share) Impetra.Game.Services.DesktopShareSheet.Show(Host, Path.Combine(Host.App.DataPath, "impetraTopGif.gif"), null);
            });
        }
    }

    private static void Build(GameHost host, bool gameOver, bool share = false)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        new GameObject("EventManager").AddComponent<EventManager>();
        var root = UIFactory.CreateCanvas("Canvas").Rect();
        ScreenKit.AddBackdrop(host, root, "Backgrounds/ashenCaves", new Color(0, 0, 0, 0.1f));
        if (gameOver)
        {
            if (DatabaseController.instance == null) new GameObject("DatabaseController").AddComponent<DatabaseController>();
            // Needed on the game over path only, where the Driver writes the dropped loot into
            // this controller's loadout. An existing controller is kept, along with its state.
            if (SaveLoadController.instance == null) new GameObject("SaveLoadController").AddComponent<SaveLoadController>();
            RunScreenViews.AddGameOverScreen(host, root);
            GameOverLootPanel.Build(host, root);
        }
        else RunScreenViews.AddReviveScreen(host, root);
        // The share sheet needs the dialog templates and a block manager, which the other two
        // scenes do without. The Dialogs layer is created after the screens under the same root.
        if (share)
        {
            DialogTemplates.Register(host);
            UIFactory.CreateStretched("Dialogs", root).GameObject.AddComponent<UIBlockManager>();
        }
        new GameObject("Driver").AddComponent<Driver>(d =>
        {
            d.gameOver = gameOver;
            d.share = share;
        });
    }
}
