using Slowfire.Engine;

namespace Slowfire.App;

public partial class GameManager
{
}
