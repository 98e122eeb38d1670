namespace Impetra.Game.Services;

// The remote settings record that the bus already carries; the services code adds its members in its own file.

public partial class RemoteConfig;
