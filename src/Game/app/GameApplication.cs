using Slowfire.Engine;
using Slowfire.Platform;

namespace Slowfire.App;

public class GameApplication : KdApplicationImp
{
}
