using Slowfire.Engine;

namespace Slowfire.Gameplay;

public class BulletEntiy : Behaviour
{
}
