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

/// <summary>The store could not be reached or answered with an error: nothing can be said about the value.</summary>
public class CloudStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The store refused a write for lack of space.</summary>
public sealed class CloudQuotaException(string message) : CloudStoreException(message);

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
}

/// <summary>The names a key may have: they become file names and address paths, so nothing that could leave the folder.</summary>
public static partial class CloudKeys
{
    [GeneratedRegex("^[a-z0-9][a-z0-9-]{0,99}$")]
    private static partial Regex Shape();

    public static bool IsValid(string key) => key != null && Shape().IsMatch(key);

    public static string Check(string key) =>
        IsValid(key) ? key : throw new ArgumentException($"'{key}' is not a cloud key (lower-case letters, digits and '-').", nameof(key));
}
