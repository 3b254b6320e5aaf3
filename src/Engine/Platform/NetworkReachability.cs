/*
 * Tells how the internet is reached; desktop detection yields only the first or last value.
 */
namespace Slowfire.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    /// <summary>Wi-Fi or cable.</summary>
    ReachableViaLocalAreaNetwork,
}
