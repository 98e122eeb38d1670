using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Impetra.Engine.Cloud;

/// <summary>Why the saved values changed, as the service tells its listeners.</summary>
public enum CloudChangeReason
{
    /// <summary>Another device wrote values that are now on this one.</summary>
    ServerChange = 0,

    /// <summary>The first synchronisation of this run brought the store's values.</summary>
    InitialSync = 1,

    /// <summary>The store refused a write for lack of room.</summary>
    QuotaViolation = 2,

    /// <summary>The store now belongs to another account.</summary>
    AccountChange = 3,
}

/// <summary>
/// The cloud key-value save service of the platform layer: byte, integer and text values by key, held on the device
/// and brought in step with a store by <see cref="Synchronize"/>. Reads and writes touch only the device's copy, at
/// once; a synchronisation runs off the main thread, pushes what was written since the last one with conditional
/// writes and brings in what other devices wrote, and its outcome and notifications are delivered on the main thread
/// on a later frame. A value another device wrote always replaces the device's copy, also one written here since: the
/// game's own models still hold what was written, and the notification lets the game decide again which copy wins.
/// Without a store the service is not signed in and every synchronisation fails.
/// </summary>
public sealed class CloudKeyValueService : IDisposable, IFrameSystem
{
    private sealed class Entry
    {
        public byte[]? Value;
        public byte[]? BaseValue;
        public string? BaseVersion;
        public bool Dirty;
        public int Generation;
        public int Refusals;
    }

    private sealed record Push(string Key, byte[] Value, int Generation, string? BaseVersion, byte[]? BaseValue);

    private sealed class Outcome
    {
        public readonly List<(string Key, int Generation, byte[] Value, string? Version)> Pushed = [];
        public readonly List<(string Key, CloudEntry Entry)> Taken = [];
        public readonly List<(string Key, string Version)> Adopted = [];
        public readonly List<(string Key, CloudProblemKind Kind)> Refused = [];
        public readonly List<string> Log = [];
        public bool Quota;
        public bool Rewritten;
        public Exception? Failure;
    }

    /// <summary>How many syncs in a row a value may be refused (locked, its condition failed) before the player hears of it.</summary>
    public const int RefusalsBeforeTold = 3;

    /// <summary>The whole synchronisation's deadline when none is given: every call to the store ends by then.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(30);

    private readonly TimeSpan _deadline;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> _deliveries = new();
    private readonly List<Action<bool>> _waiting = [];
    private readonly ICloudStore? _store;
    private bool _running;
    private Task? _task;
    private bool _disposed;

    /// <param name="accountFile">
    /// Where the device remembers which account it last synchronised with (a one-way digest of it, never a name or a
    /// secret); when the first synchronisation finds another account there, the listeners hear of an account change.
    /// </param>
    public CloudKeyValueService(ICloudStore? store, string? unavailableReason = null, string? accountFile = null, string? account = null, TimeSpan? deadline = null)
    {
        _store = store;
        _deadline = deadline ?? DefaultDeadline;
        UnavailableReason = store == null ? unavailableReason ?? "No cloud store is set up." : null;
        _accountFile = accountFile;
        _account = account == null ? null : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(account)));
    }

    private readonly string? _accountFile;
    private readonly string? _account;

    /// <summary>True when a store is set up: the player is signed in.</summary>
    public bool Available => _store != null;

    /// <summary>Why there is no store, for the player; null when there is one.</summary>
    public string? UnavailableReason { get; }

    /// <summary>The store, as a log line may name it.</summary>
    public string Description => _store?.Description ?? "no cloud store";

    /// <summary>True once a synchronisation of this run has succeeded.</summary>
    public bool HasSynchronized { get; private set; }

    /// <summary>True while a synchronisation runs.</summary>
    public bool IsSynchronizing => _running;

    /// <summary>True while a value written here has not reached the store.</summary>
    public bool HasPendingWrites => _entries.Values.Any(e => e.Dirty);

    /// <summary>
    /// What kept values off the store at the last synchronisation (its failure, a full store, a value refused again
    /// and again); null when everything written reached it.
    /// </summary>
    public CloudProblem? LastProblem { get; private set; }

    /// <summary>Values changed for a reason other than a write on this device.</summary>
    public event Action<CloudChangeReason>? DataChanged;

    /// <summary>The signed-in user changed.</summary>
    public event Action? UserChanged;

    /// <summary>A synchronisation ended, with whether it succeeded.</summary>
    public event Action<bool>? SynchronizationComplete;

    public byte[]? GetBytes(string key) => _entries.TryGetValue(CloudKeys.Check(key), out var e) ? e.Value : null;

    public void SetBytes(string key, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var entry = EntryOf(CloudKeys.Check(key));
        // Writing what the device already holds needs no push.
        if (entry.Value != null && entry.Value.AsSpan().SequenceEqual(value)) return;
        entry.Value = (byte[])value.Clone();
        entry.Dirty = true;
        entry.Generation++;
    }

    /// <summary>The integer under <paramref name="key"/>; 0 when there is none or it is not a number.</summary>
    public int GetInt(string key) =>
        GetString(key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public string? GetString(string key)
    {
        var bytes = GetBytes(key);
        if (bytes == null) return null;
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    public void SetString(string key, string value) => SetBytes(key, Encoding.UTF8.GetBytes(value));

    /// <summary>
    /// Starts a synchronisation, or joins the one running; <paramref name="onComplete"/> and
    /// <see cref="SynchronizationComplete"/> hear its outcome on a later frame, through <see cref="Deliver"/>.
    /// </summary>
    public void Synchronize(Action<bool>? onComplete = null)
    {
        if (onComplete != null) _waiting.Add(onComplete);
        if (_running) return;
        if (_store == null || _disposed)
        {
            _deliveries.Enqueue(() => Finish(false));
            return;
        }
        _running = true;
        var pushes = _entries.Where(p => p.Value is { Dirty: true, Value: not null })
            .Select(p => new Push(p.Key, p.Value.Value!, p.Value.Generation, p.Value.BaseVersion, p.Value.BaseValue)).ToList();
        var known = _entries.ToDictionary(p => p.Key, p => (p.Value.BaseVersion, p.Value.BaseValue), StringComparer.Ordinal);
        var store = _store;
        var deadline = _deadline;
        _task = Task.Run(() =>
        {
            var outcome = new Outcome();
            using var cancel = new CancellationTokenSource(deadline);
            try
            {
                store.Deadline = cancel.Token;
                Run(store, pushes, known, outcome, cancel.Token);
            }
            catch (OperationCanceledException ex)
            {
                outcome.Failure = new CloudStoreException($"The synchronisation did not finish within {deadline.TotalSeconds:0} s.", ex, CloudProblemKind.Slow);
            }
            catch (Exception ex)
            {
                outcome.Failure = ex;
            }
            finally
            {
                store.Deadline = CancellationToken.None;
            }
            _deliveries.Enqueue(() => Apply(outcome));
        });
    }

    /// <summary>
    /// Blocks until the running synchronisation has done its work with the store (its outcome still comes through
    /// <see cref="Deliver"/>), for at most <paramref name="timeout"/>; true when none is left running. For the last
    /// upload before the process ends.
    /// </summary>
    public bool WaitForStore(TimeSpan timeout)
    {
        var task = _task;
        return task == null || task.Wait(timeout);
    }

    /// <summary>Hands the outcomes that arrived to their listeners; the host calls it on the main thread every frame.</summary>
    public void Deliver()
    {
        while (_deliveries.TryDequeue(out var delivery)) delivery();
    }

    // After Update: components of a scene loaded last frame have started and subscribed by then.
    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>As a frame system of its host, the service delivers its outcomes in every frame, after Update.</summary>
    public void Tick(GameHost host) => Deliver();

    public void Dispose()
    {
        _disposed = true;
        _store?.Dispose();
    }

    private Entry EntryOf(string key)
    {
        if (!_entries.TryGetValue(key, out var entry)) _entries[key] = entry = new Entry();
        return entry;
    }

    // Off the main thread: the pushes first, so a write based on a stale version is refused by the store itself,
    // then whatever else changed there. Each step looks at the deadline, so a store that answers slowly but does
    // answer still cannot keep a synchronisation going past it.
    private static void Run(ICloudStore store, List<Push> pushes, Dictionary<string, (string? Version, byte[]? Value)> known, Outcome outcome, CancellationToken deadline)
    {
        foreach (var push in pushes)
        {
            deadline.ThrowIfCancellationRequested();
            var result = Write(store, push.Key, push.Value, push.BaseVersion, push.BaseValue, outcome);
            if (result == null) continue;
            switch (result.Value.Outcome)
            {
                case CloudWriteOutcome.Written:
                    outcome.Pushed.Add((push.Key, push.Generation, push.Value, result.Value.Version));
                    known[push.Key] = (result.Value.Version, push.Value);
                    break;
                case CloudWriteOutcome.Conflict:
                    var fresh = store.Read(push.Key);
                    if (fresh == null)
                    {
                        // The value was removed from the store since this device last saw it: it is written again.
                        outcome.Log.Add($"The cloud value {push.Key} was removed from the store; it is written again.");
                        var again = Write(store, push.Key, push.Value, null, null, outcome);
                        if (again is { Outcome: CloudWriteOutcome.Written } written)
                        {
                            outcome.Rewritten = true;
                            outcome.Pushed.Add((push.Key, push.Generation, push.Value, written.Version));
                            known[push.Key] = (written.Version, push.Value);
                        }
                        else outcome.Refused.Add((push.Key, CloudProblemKind.RefusedAgain));
                        break;
                    }
                    outcome.Log.Add($"The cloud value {push.Key} was written by another device since; this device's write was refused.");
                    outcome.Refused.Add((push.Key, CloudProblemKind.RefusedAgain));
                    outcome.Taken.Add((push.Key, fresh));
                    known[push.Key] = (fresh.Version, fresh.Value);
                    break;
                case CloudWriteOutcome.Busy:
                    outcome.Log.Add($"The cloud value {push.Key} is held by another device; it is written at the next synchronisation.");
                    outcome.Refused.Add((push.Key, CloudProblemKind.HeldByAnotherDevice));
                    break;
            }
        }
        deadline.ThrowIfCancellationRequested();
        var listed = store.List();
        foreach (var (key, version) in listed)
        {
            deadline.ThrowIfCancellationRequested();
            known.TryGetValue(key, out var mine);
            if (mine.Version == version) continue;
            var fresh = store.Read(key);
            if (fresh == null) continue;
            // A version we never saw may still hold our own bytes (a write whose answer named no version).
            if (mine.Value != null && mine.Value.AsSpan().SequenceEqual(fresh.Value)) outcome.Adopted.Add((key, fresh.Version));
            else outcome.Taken.Add((key, fresh));
        }
        // A value this device had on the store that the store no longer lists was removed there: it is written again,
        // so a folder emptied or a file deleted on the server does not leave the cloud without it.
        foreach (var (key, mine) in known)
        {
            if (mine.Version == null || mine.Value == null || listed.ContainsKey(key)) continue;
            deadline.ThrowIfCancellationRequested();
            outcome.Log.Add($"The cloud value {key} is no longer on the store; it is written again.");
            var again = Write(store, key, mine.Value, null, null, outcome);
            if (again is not { Outcome: CloudWriteOutcome.Written } written) continue;
            outcome.Adopted.Add((key, written.Version ?? ""));
            outcome.Rewritten = true;
        }
    }

    // A write that a full store refuses is noted and the synchronisation goes on with the other values.
    private static CloudWriteResult? Write(ICloudStore store, string key, byte[] value, string? baseVersion, byte[]? baseValue, Outcome outcome)
    {
        try
        {
            return store.Write(key, value, baseVersion, baseValue);
        }
        catch (CloudQuotaException ex)
        {
            outcome.Quota = true;
            outcome.Log.Add(ex.Message);
            outcome.Refused.Add((key, CloudProblemKind.Full));
            return null;
        }
    }

    private void Apply(Outcome outcome)
    {
        foreach (var (key, generation, value, version) in outcome.Pushed)
        {
            var entry = EntryOf(key);
            entry.BaseValue = value;
            entry.BaseVersion = version;
            if (entry.Generation == generation) entry.Dirty = false;
        }
        foreach (var (key, version) in outcome.Adopted) EntryOf(key).BaseVersion = version.Length > 0 ? version : null;
        var changed = false;
        foreach (var (key, fresh) in outcome.Taken)
        {
            var entry = EntryOf(key);
            changed |= entry.Value == null || !entry.Value.AsSpan().SequenceEqual(fresh.Value);
            entry.Value = fresh.Value;
            entry.BaseValue = fresh.Value;
            entry.BaseVersion = fresh.Version;
            entry.Dirty = false;
            entry.Generation++;
        }
        LastProblem = ProblemOf(outcome);
        foreach (var line in outcome.Log) EngineLog.Log(line);
        if (outcome.Failure != null) EngineLog.Warning("Cloud synchronisation with " + Description + " failed: " + outcome.Failure.Message);
        var success = outcome.Failure == null;
        if (outcome.Quota) DataChanged?.Invoke(CloudChangeReason.QuotaViolation);
        if (success && !HasSynchronized)
        {
            HasSynchronized = true;
            if (AccountChanged())
            {
                UserChanged?.Invoke();
                DataChanged?.Invoke(CloudChangeReason.AccountChange);
            }
            else DataChanged?.Invoke(CloudChangeReason.InitialSync);
        }
        else if (changed) DataChanged?.Invoke(CloudChangeReason.ServerChange);
        Finish(success);
    }

    // A failure names itself; otherwise a full store at once, and a value refused at several syncs in a row.
    private CloudProblem? ProblemOf(Outcome outcome)
    {
        foreach (var (key, _, _, _) in outcome.Pushed) EntryOf(key).Refusals = 0;
        foreach (var (key, kind) in outcome.Refused)
        {
            var entry = EntryOf(key);
            entry.Refusals++;
        }
        if (outcome.Failure != null)
            return new CloudProblem(outcome.Failure is CloudStoreException store ? store.Kind : CloudProblemKind.Unreachable, outcome.Failure.Message);
        if (outcome.Quota) return new CloudProblem(CloudProblemKind.Full, outcome.Log.LastOrDefault() ?? "The store is full.");
        foreach (var (key, kind) in outcome.Refused)
            if (EntryOf(key).Refusals >= RefusalsBeforeTold)
                return new CloudProblem(kind, $"The cloud value {key} was refused at {EntryOf(key).Refusals} synchronisations in a row.");
        return outcome.Rewritten ? new CloudProblem(CloudProblemKind.Removed, "Values removed from the store were written again.") : null;
    }

    private void Finish(bool success)
    {
        _running = false;
        var waiting = _waiting.ToList();
        _waiting.Clear();
        foreach (var callback in waiting) callback(success);
        SynchronizationComplete?.Invoke(success);
    }

    // True when the device last synchronised with another account than this one; this one is remembered from now on.
    private bool AccountChanged()
    {
        if (_accountFile == null || _account == null) return false;
        try
        {
            var before = File.Exists(_accountFile) ? File.ReadAllText(_accountFile).Trim() : null;
            if (before == _account) return false;
            var temp = _accountFile + ".tmp";
            File.WriteAllText(temp, _account);
            File.Move(temp, _accountFile, overwrite: true);
            return before != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The cloud account could not be remembered: " + ex.Message);
            return false;
        }
    }
}
