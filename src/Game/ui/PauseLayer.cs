using Slowfire.Engine;

namespace Slowfire.UI;

public class PauseLayer : PopupPanel
{
}
