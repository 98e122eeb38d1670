
namespace Impetra.Game.Presentation;

/// <summary>
/// The challenge box of the battle screen: the task over the reward line, on the right edge under the streak panel
/// (the left edge under the relics is the environment's), above the enemies' figures, sliding in from that edge while
/// a challenge runs.
/// </summary>
public static class ChallengePanel
{
    public const string PanelName = "ChallengePrompt";
    public static readonly Vector2 Size = new(520, 170);
    /// <summary>The box's top-right corner from the screen's top-right corner: under the streak panel.</summary>
    public static readonly Vector2 Corner = new(StreakPanel.Corner.X, StreakPanel.Corner.Y - StreakPanel.Size.Y - 20);

    public static ChallengeRewardPrompt Build(RectTransform screen)
    {
        var panel = ScreenKit.Pin(PanelName, screen, new Vector2(1, 1), Corner, Size);
        KitLook.AddFrame(panel, BattleScreen.Shade).RaycastTarget = false;
        var body = ScreenKit.Place("Text", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, Size - new Vector2(40, 20));
        var text = ScreenKit.AddText(body, string.Empty, 36, KitLook.Text, align: TextAnchor.MiddleLeft);
        text.WrapText = true;

        ScreenKit.AddSlide(panel, vertical: false, hideDown: false, 0.25f);
        return panel.GameObject.AddComponent<ChallengeRewardPrompt>(p => p.promptText = text);
    }
}
