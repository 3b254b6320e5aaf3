using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class PlayerEntity : Behaviour
{
}
