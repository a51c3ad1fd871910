using System.Net.NetworkInformation;

namespace Trelvik.Engine;

/// <summary>The local date and time, behind one interface so tests can set the day.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public DateTime LocalNow { get; set; } = now;
}

/// <summary>Whether the machine can reach a network.</summary>
public interface INetwork
{
    bool IsReachable { get; }
}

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

/// <summary>Reachability fixed by a setting or a test.</summary>
public sealed class FixedNetwork(bool reachable) : INetwork
{
    public bool IsReachable { get; set; } = reachable;
}
