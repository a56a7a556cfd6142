using System.Net.NetworkInformation;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Online;

/// <summary>
/// Whether the device has a network. On the desktop that is any non-loopback interface that is up;
/// tests and hosts may put their own answer in place of the device's.
/// </summary>
public static class Reachability
{
    private static Func<NetworkReachability>? probe => Runtime.HasCurrent ? Runtime.Current.ReachabilityProbe : null;

    public static NetworkReachability InternetReachability => (probe ?? ProbeDevice)();

    /// <summary>Answers every later question with this probe; null goes back to asking the device.</summary>
    public static void Override(Func<NetworkReachability>? replacement) => Runtime.Current.ReachabilityProbe = replacement;

    private static NetworkReachability ProbeDevice()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }
}
