using Impetra.Game.Foundation;

namespace Impetra.Game.Progression;

// Progression types that the event records and the content registry already name; declared partial so the
// progression code adds its members in its own files.

public partial class RelicModel;

public partial class EnvironmentalModel;

public partial class LevelUnlockModel;

public partial class PlayerLevelUnlock;

public partial class GameModeModel;

public partial class GameModModel;

public partial interface IAPShopCardModel;

public abstract partial class IChallengeTaskModel;

public abstract partial class IChallengeRewardModel;

public sealed partial class StreakUpdateArgs : IGameEvent;

public sealed partial class GemRequestPaymentArgs : IGameEvent;

public sealed partial class GemAnimationArgs : IGameEvent;

public sealed partial class UnlockedRelicDisplayArgs : IGameEvent;

public sealed partial class BattlePassProgressionEvent : IGameEvent;
