using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>
/// The challenge box of the battle screen: the task's latest text over the reward line, slid in while a challenge
/// runs; a new challenge also opens the "New Challenge" dialog with both lines.
/// </summary>
public sealed class ChallengeRewardPrompt : SlidingTextBoxComponent
{
    public const string Icon = "Sprites/challengeRoomIcon";

    public string? challengeText;
    public string? rewardText;

    /// <summary>The dialog opened by the latest challenge start, while it is open.</summary>
    public UIBlock? dialog;

    protected override void Awake()
    {
        overrideEvent = true;
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        // Off screen until a challenge starts.
        Hide(false);
        EventManager.Required.Subscribe<DisplayTextBoxEventArgs>(this, E.ShowChallengeText, OnChallengeTextSet);
        EventManager.Required.Subscribe<DisplayTextBoxEventArgs>(this, E.ShowChallengeRewardText, OnChallengeRewardSet);
    }

    /// <summary>The task's line and the reward's line, each ended by a line break.</summary>
    public string BoxText => challengeText + "\n" + rewardText + "\n";

    // The box shows the lines without the last break, which would only push them up off its middle.
    private void DisplayTextResult() => Display(BoxText.TrimEnd('\n'), true);

    private void OnChallengeTextSet(DisplayTextBoxEventArgs args)
    {
        if (!args.display)
        {
            Hide(true);
            return;
        }
        challengeText = args.text;
        DisplayTextResult();
    }

    private void OnChallengeRewardSet(DisplayTextBoxEventArgs args)
    {
        if (!args.display)
        {
            Hide(true);
            return;
        }
        rewardText = args.text;
        DisplayTextResult();
        var block = UIBlock.CreateInstance();
        dialog = block;
        block.AddComponent(new TitleUIBlockComponentModel("New Challenge"));
        block.AddComponent(new ImageUIBlockModel(Icon, 10));
        block.AddComponent(new DescriptionUIBlockComponentModel(BoxText, 48));
        block.AddComponent(new ButtonRowUIBlockComponentModel([new ButtonUIBlockModel("Ok", block.Dispose)]));
    }
}
