namespace Deeplight.Engine.Online;

/// <summary>How the device reaches a network, if at all.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
