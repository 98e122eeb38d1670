namespace Impetra.Game.Services;

/// <summary>Asks the platform for 60 frames per second when it is made (the loading scene carries it).</summary>
public sealed class FrameRateController : Component
{
    public const int TargetFrameRate = 60;

    protected override void Awake() => Host.Pacing.TargetFrameRate = TargetFrameRate;
}

/// <summary>Shows the application's version string in the label of its own object.</summary>
public sealed class ApplicationVersionDisplay : Component
{
    protected override void Start()
    {
        if (GetComponent<Impetra.Engine.UI.Label>() is { } label) label.Text = Host.App.Version;
    }
}
