using Impetra.Game.Foundation;

namespace Impetra.Game.Presentation;

// Presentation types that the event records already name; declared partial so the presentation code adds its
// members in its own files.

public partial class EffectController
{
    public enum Effects
    {
        Rally = 0,
    }
}

public partial class UIBlock;

public sealed partial class DisplayPopupTextEventArgs : IGameEvent;

public sealed partial class DisplayPopupTextForCharacterEventArgs : IGameEvent;

public sealed partial class DisplayTextBoxEventArgs : IGameEvent;

public sealed partial class FlashSpriteArgs : IGameEvent;

public sealed partial class ScreenshakeArgs : IGameEvent;

public sealed partial class WaitForScreenClickArgs : IGameEvent;

public sealed partial class TextPromptDisplayArgs : IGameEvent;
