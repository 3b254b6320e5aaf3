using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class GunEntity : Behaviour
{
}
