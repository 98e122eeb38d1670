namespace Impetra.Game.Services;

/// <summary>The remote settings the bus carries when they have been read.</summary>
public partial class RemoteConfig;
