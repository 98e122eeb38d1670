using System.Text.RegularExpressions;

namespace Impetra.Engine.Cloud;

/// <summary>A value held by a store and the version it carries there (an ETag, a digest): what a conditional write names.</summary>
public sealed record CloudEntry(byte[] Value, string Version);

/// <summary>What a conditional write came to.</summary>
public enum CloudWriteOutcome
{
    /// <summary>The value is on the store.</summary>
    Written,

    /// <summary>The store holds something other than the version the write was based on: nothing was written.</summary>
    Conflict,

    /// <summary>Another device holds the key for a moment: nothing was written, and a later write may go through.</summary>
    Busy,
}

/// <summary>The result of a write: the outcome and, when the store tells it, the version now stored.</summary>
public readonly record struct CloudWriteResult(CloudWriteOutcome Outcome, string? Version = null);

/// <summary>What stopped values from reaching the store, in the terms a player is told.</summary>
public enum CloudProblemKind
{
    /// <summary>The store could not be reached at all (no network, nobody answering).</summary>
    Unreachable,

    /// <summary>The synchronisation ran past its deadline: the store answers too slowly.</summary>
    Slow,

    /// <summary>The store refused the user name or password (401).</summary>
    WrongPassword,

    /// <summary>The store refused access to the folder (403).</summary>
    Forbidden,

    /// <summary>The store has no room left (507, 413).</summary>
    Full,

    /// <summary>Another device holds a lock on a value (423) at every try.</summary>
    HeldByAnotherDevice,

    /// <summary>A value's condition was refused again and again (412) with nothing written.</summary>
    RefusedAgain,

    /// <summary>The store answered with something that is no answer (too large, malformed, sent elsewhere).</summary>
    BadReply,

    /// <summary>Values were removed from the store behind the game's back; they were written again.</summary>
    Removed,
}

/// <summary>Why the last synchronisation left values off the store, with the store's own words for the log.</summary>
public sealed record CloudProblem(CloudProblemKind Kind, string Detail);

/// <summary>The store could not be reached or answered with an error: nothing can be said about the value.</summary>
public class CloudStoreException(string message, Exception? inner = null, CloudProblemKind kind = CloudProblemKind.Unreachable) : Exception(message, inner)
{
    public CloudProblemKind Kind { get; } = kind;
}

/// <summary>The store refused a write for lack of space.</summary>
public sealed class CloudQuotaException(string message) : CloudStoreException(message, null, CloudProblemKind.Full);

/// <summary>
/// Where cloud values live: keys to byte values, each with a version, and writes that only go through when the
/// store still holds the version they were based on, so two devices never overwrite each other unseen. Calls may
/// block on the network and run off the main thread, one at a time per store.
/// </summary>
public interface ICloudStore : IDisposable
{
    /// <summary>What the store is, for log lines: never a secret.</summary>
    string Description { get; }

    /// <summary>Every key held, with its version.</summary>
    IReadOnlyDictionary<string, string> List();

    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    CloudEntry? Read(string key);

    /// <summary>
    /// Writes <paramref name="value"/> when the store still holds what the write is based on: the version
    /// <paramref name="baseVersion"/> (when known) with the bytes <paramref name="baseValue"/>, or no value at all when
    /// both are null.
    /// </summary>
    CloudWriteResult Write(string key, byte[] value, string? baseVersion, byte[]? baseValue);

    /// <summary>
    /// The moment the running synchronisation gives up: a store that talks over the network ends every call that is
    /// still waiting then. Set by the service before each synchronisation.
    /// </summary>
    CancellationToken Deadline { set { } }
}

/// <summary>The names a key may have: they become file names and address paths, so nothing that could leave the folder.</summary>
public static partial class CloudKeys
{
    /// <summary>The most a value may weigh: the whole gear collection of a very late account fits many times over.</summary>
    public const int MaxValueBytes = 32 << 20;

    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,99}$")]
    private static partial Regex Shape();

    public static bool IsValid(string key) => key != null && Shape().IsMatch(key);

    public static string Check(string key) =>
        IsValid(key) ? key : throw new ArgumentException($"'{key}' is not a cloud key (lower-case letters, digits and '-').", nameof(key));
}
