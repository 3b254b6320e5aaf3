using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>Keeps the world camera 12 up and 3 back from the player, gliding after it; can jump to the exit marker first.</summary>
public class FollowCamera : Behaviour
{
    public Transform? PlayerTransform;
    public Transform? TransferTransform;
}
