using E = Impetra.Game.Foundation.EventManager.EventTypes;

namespace Impetra.Game.Presentation;

/// <summary>The events whose records carry types of presentation, for the one table of record types.</summary>
internal sealed class PresentationEventRows : IEventRecordRows
{
    public void AddTo(EventRecordRows rows)
    {
        rows.Map(typeof(SendObjectEventArgs<UIBlock>), E.CreateFullScreenUIBlock);
        rows.Map(typeof(EffectArgs), E.PlayEffect);
        rows.Map(typeof(DisplayTextBoxEventArgs), E.ShowChallengeRewardText, E.ShowChallengeText);
        rows.Map(typeof(FlashSpriteArgs), E.FlashSprite);
        rows.Map(typeof(WaitForScreenClickArgs), E.WaitForScreenClick);
        rows.Map(typeof(TextPromptDisplayArgs), E.ShowTextPrompt);
    }
}
