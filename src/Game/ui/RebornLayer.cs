using Slowfire.Engine;

namespace Slowfire.UI;

public class RebornLayer : PopupPanel
{
}
