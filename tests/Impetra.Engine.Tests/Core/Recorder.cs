using System.Collections;
using Impetra.Engine;

namespace Impetra.Engine.Tests.Core;

/// <summary>Writes each lifecycle call it receives into a shared log, tagged with its name.</summary>
internal sealed class Recorder : Component
{
    public List<string> Log = new();
    public string Tag = "r";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;

    protected override void Awake() => Log.Add($"{Tag}.Awake");
    protected override void OnEnable() => Log.Add($"{Tag}.OnEnable");
    protected override void Start()
    {
        Log.Add($"{Tag}.Start@{Time.FrameCount}");
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Log.Add($"{Tag}.Update@{Time.FrameCount}");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Log.Add($"{Tag}.LateUpdate@{Time.FrameCount}");
    protected override void OnDisable() => Log.Add($"{Tag}.OnDisable");
    protected override void OnDestroy() => Log.Add($"{Tag}.OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"{Tag}.Focus({hasFocus})");
    protected override void OnApplicationPause(bool paused) => Log.Add($"{Tag}.Pause({paused})");

    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}

internal sealed class Thrower : Component
{
    public int Updates;

    protected override void Update()
    {
        Updates++;
        throw new InvalidOperationException("boom in update");
    }
}
