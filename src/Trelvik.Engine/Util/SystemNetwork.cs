using System.Net.NetworkInformation;

namespace Trelvik.Engine;

/// <summary>The machine's real reachability: any interface that is up and is not a loopback one.</summary>
public sealed class SystemNetwork : INetwork
{
    public bool IsReachable
    {
        get
        {
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up) continue;
                    if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    return true;
                }
                return false;
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }
}
