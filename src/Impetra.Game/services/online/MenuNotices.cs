using Impetra.Game.Progression;

namespace Impetra.Game.Services;

/// <summary>
/// The main menu's live-event banner: when the menu starts during a live event it shows the event's message and the
/// time left to its end, and it goes when that time has run out; otherwise it stays hidden for the scene. The event
/// is taken once, when the banner starts.
/// </summary>
public sealed class EventBanner : Component
{
    public Label? eventText;
    public Label? timeTicker;
    public LiveEventModel? model;

    protected override void Start()
    {
        model = LiveEventController.instance?.liveEventModel;
        if (model == null || !model.HappeningAt(SavedModelClock.Now))
        {
            model = null;
            GameObject.SetActive(false);
            return;
        }
        if (eventText != null) eventText.Text = model.eventMessage;
        Tick();
    }

    protected override void LateUpdate() => Tick();

    private void Tick()
    {
        if (model == null) return;
        var left = model.utcEndTime - SavedModelClock.Now;
        if (left < TimeSpan.Zero)
        {
            GameObject.SetActive(false);
            return;
        }
        if (timeTicker != null) timeTicker.Text = Countdown(left);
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
