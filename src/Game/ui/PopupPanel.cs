using Slowfire.Engine;

namespace Slowfire.UI;

public class PopupPanel : Behaviour
{
}
