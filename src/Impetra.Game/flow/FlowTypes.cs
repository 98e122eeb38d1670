using Impetra.Game.Foundation;

namespace Impetra.Game.Flow;

// Run-flow types that the event records and the content registry already name; declared partial so the run-flow
// code adds its members in its own files.

public partial interface ITurnEvent;

public partial class TurnSystem
{
    public enum PauseState
    {
        /// <summary>The player is taking a new attack card or replacing one.</summary>
        AttackAction = 0,
        /// <summary>The application is out of focus.</summary>
        SaveLoad = 1,
    }
}

public partial class NPCController
{
    public enum SurvivorState
    {
        Default = 0,
        Hungry = 1,
        Cold = 2,
        Success = 3,
        Saved = 4,
        None = 5,
    }
}

public partial class LevelModel;

public partial class RegionModel;

public sealed partial class LevelTransitionArgs : IGameEvent;

public sealed partial class LevelCompleteArgs : IGameEvent;
