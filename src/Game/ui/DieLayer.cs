using Slowfire.Engine;

namespace Slowfire.UI;

public class DieLayer : PopupPanel
{
}
