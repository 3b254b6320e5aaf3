using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class EnemyEntity : Behaviour
{
}
