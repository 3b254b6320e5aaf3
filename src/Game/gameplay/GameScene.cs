using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class GameScene : SceneBase
{
}
