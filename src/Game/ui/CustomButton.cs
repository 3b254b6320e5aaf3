using Slowfire.Engine;

namespace Slowfire.UI;

public class CustomButton : Behaviour
{
}
