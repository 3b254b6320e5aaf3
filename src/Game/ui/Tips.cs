using Slowfire.Engine;

namespace Slowfire.UI;

public class Tips : Behaviour
{
}
