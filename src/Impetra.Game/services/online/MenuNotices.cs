using System.Globalization;
using Impetra.Engine;
using Impetra.Engine.UI;
using Impetra.Game.Foundation.Save;

namespace Impetra.Game.Services;

/// <summary>The main menu's live-event banner: the event's message and the time left, shown while the event runs.</summary>
public sealed class LiveEventBanner : Component
{
    public GameObject? panel;
    public Label? message;
    public Label? countdown;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var model = LiveEventController.instance?.liveEventModel;
        var now = SavedModelClock.Now;
        var showing = model != null && model.HappeningAt(now);
        if (panel != null && panel.ActiveSelf != showing) panel.SetActive(showing);
        if (!showing) return;
        if (message != null) message.Text = model!.eventMessage;
        if (countdown != null) countdown.Text = Countdown(model!.utcEndTime - now);
    }

    /// <summary>"Ends in 2d 03:04:05"; never below zero.</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var clock = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", left.Hours, left.Minutes, left.Seconds);
        return left.Days > 0 ? string.Format(CultureInfo.InvariantCulture, "Ends in {0}d {1}", left.Days, clock) : "Ends in " + clock;
    }
}

/// <summary>The main menu's line that tells of a newer release the update check found, and where it is offered.</summary>
public sealed class UpdateNotice : Component
{
    public Label? label;

    protected override void LateUpdate()
    {
        if (label == null) return;
        var release = AvailableUpdate.For(Host).Release;
        var text = release == null ? string.Empty : string.Format(CultureInfo.InvariantCulture, UpdateChecker.NoticeFormat, release.Version, release.Address);
        if (label.Text != text) label.Text = text;
    }
}
