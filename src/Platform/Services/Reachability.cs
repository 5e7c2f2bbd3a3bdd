using System.Net.NetworkInformation;

namespace ZombieSiege.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the device has a network.</summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>A network interface other than loopback is up; <c>offline</c> forces "not reachable".</summary>
public sealed class SystemReachability : IReachability
{
    private readonly bool _offline;
    private readonly Func<DateTime> _now;
    private NetworkReachability _cached;
    private DateTime _checkedAt = DateTime.MinValue;

    /// <summary>How long one look at the interfaces holds (they are asked on presses, not per frame).</summary>
    public static readonly TimeSpan CacheFor = TimeSpan.FromSeconds(2);

    public SystemReachability(bool offline, Func<DateTime>? now = null)
    {
        _offline = offline;
        _now = now ?? (() => DateTime.UtcNow);
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (_offline) return NetworkReachability.NotReachable;
            var now = _now();
            if (now - _checkedAt < CacheFor && now >= _checkedAt) return _cached;
            _checkedAt = now;
            _cached = Look();
            return _cached;
        }
    }

    private static NetworkReachability Look()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return NetworkReachability.NotReachable;
    }
}

/// <summary>A reachability a test or a run without a host sets by hand.</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(NetworkReachability value) { Reachability = value; }
    public NetworkReachability Reachability { get; set; }
}
