using Impetra.Game.Gear;

namespace Impetra.Game.Presentation;

/// <summary>
/// One reward of an opened chest: a background, an icon and a caption, with a flash overlay that hides it while it
/// flies and fades away when it lands.
/// </summary>
public sealed class ChestRewardView : Component, IChestRewardView
{
    public const float FlashTime = 0.35f;
    public const float SecondTextDelay = 0.6f;

    public Image? background;
    public Image? icon;
    public Label? caption;
    public Image? flash;

    public void Show(Sprite? back, Sprite? front, string text)
    {
        Tweens.Kill(this);
        if (flash != null) flash.GameObject.SetActive(false);
        if (background != null) background.Sprite = back;
        if (icon != null)
        {
            icon.Sprite = front;
            icon.GameObject.SetActive(front != null);
        }
        if (caption != null)
        {
            caption.Text = text;
            caption.GameObject.SetActive(true);
        }
    }

    /// <summary>The first text at once, the second replacing it a moment later.</summary>
    public void ShowTexts(string first, string second)
    {
        if (caption == null) return;
        caption.Text = first;
        var label = caption;
        Tweens.DelayedCall(SecondTextDelay, () => label.Text = second).SetTarget(this);
    }

    /// <summary>The picture shown, the caption hidden, the overlay over it at once.</summary>
    public void SetBlank()
    {
        if (caption != null) caption.GameObject.SetActive(false);
        if (flash == null) return;
        flash.GameObject.SetActive(true);
        flash.Alpha = 1f;
    }

    /// <summary>The overlay fades out over the view.</summary>
    public void Flash()
    {
        if (flash == null) return;
        var overlay = flash;
        overlay.GameObject.SetActive(true);
        overlay.Alpha = 1f;
        Tweens.Value(1f, 0f, FlashTime, a => overlay.Alpha = a).SetTarget(this).OnComplete(() => overlay.GameObject.SetActive(false));
    }
}
