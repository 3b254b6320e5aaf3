using Slowfire.Engine;

namespace Slowfire.UI;

public class FinishLayer : PopupPanel
{
}
