using Impetra.Engine;
using Impetra.Game.Combat;
using Impetra.Game.Flow;
using Impetra.Game.Foundation;
using Impetra.Game.Presentation;
using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Samples;

/// <summary>
/// The battle scene on the tutorial with a stand-in player who plays its first card: "TutorialParrySample" stops
/// on the parry call at the dummy's first wind-up, "TutorialBlockSample" taps through it and stops on the block
/// explanation over the shaded screen. Open with "--scene NAME".
/// </summary>
public static class TutorialSampleScene
{
    public const string ParryName = "TutorialParrySample";
    public const string BlockName = "TutorialBlockSample";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(ParryName, h => Build(h, false));
        host.Scenes.Register(BlockName, h => Build(h, true));
    }

    private static void Build(GameHost host, bool toBlock)
    {
        BattleScene.Build(host);
        new GameObject("TutorialSamplePlayer", host: host).AddComponent<SamplePlayer>(p => p.tapThroughParry = toBlock);
    }

    private sealed class SamplePlayer : Component
    {
        public bool tapThroughParry;
        private int _parryShownFrames = -1;
        private int _framesSinceCard;

        // Before the turn system starts: whatever this machine's saves say, the scene plays the tutorial.
        protected override void Awake()
        {
            var progress = RunContext.current?.levelProgress;
            if (progress == null) return;
            progress.tutorialComplete = false;
            progress.GameModeID = 0;
        }

        protected override void Update()
        {
            var box = FindFirst<TutorialPromptDisplay>();
            var text = box is { Showing: true } ? box.promptText?.Text ?? "" : "";
            if (text.StartsWith("Tap now to parry", StringComparison.Ordinal))
            {
                if (!tapThroughParry || ++_parryShownFrames != 30) return;
                EventManager.instance?.TriggerEvent(E.TimingInputPressed, new NoEventArgs());
                EventManager.instance?.TriggerEvent(E.TimingInputDePressed, new NoEventArgs());
                return;
            }
            // Until the round starts, a press on the first card every half second.
            if (++_framesSinceCard < 30) return;
            var input = FindFirst<PlayerInputComponent>();
            var card = FindFirst<AttackActionsPanel>()?.attackCards.FirstOrDefault(c => c.cardEnabled);
            if (input is not { waitingForActions: true } || card == null) return;
            card.ClickHandler_OnHeld(this, true);
            card.ClickHandler_OnHeld(this, false);
            card.ClickHandler_OnPointerClicked(this, EventArgs.Empty);
            _framesSinceCard = 0;
        }

        private T? FindFirst<T>() where T : class =>
            Host.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).FirstOrDefault();
    }
}
