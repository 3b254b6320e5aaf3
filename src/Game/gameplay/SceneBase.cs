using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class SceneBase : Behaviour
{
}
