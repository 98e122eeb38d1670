namespace Impetra.Game.Foundation;

/// <summary>
/// The process-wide scene object that owns the one <see cref="Logger"/>: made in the loading scene, it survives scene
/// changes and captures the engine log while it is enabled, into memory and into the log file of the data folder.
/// </summary>
public sealed class LoggerHost : Component
{
    public readonly Logger logger = new();

    protected override void Awake()
    {
        if (Logger.instance != null)
        {
            EngineLog.Log("Multiple loggers exist!");
            GameObject.Destroy(GameObject);
            return;
        }
        Logger.instance = logger;
        logger.OpenFile(Host.App.DataPath);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    // A duplicate host is enabled for the rest of the frame in which it removes itself; it must not capture.
    protected override void OnEnable()
    {
        if (Logger.instance == logger) logger.StartCapture(Host);
    }

    protected override void OnDisable() => logger.StopCapture();

    // Only when the application shuts down; frees the slot so a fresh start (a new host in tests) can take it.
    protected override void OnDestroy()
    {
        if (Logger.instance != logger) return;
        Logger.instance = null;
        logger.CloseFile();
    }
}
