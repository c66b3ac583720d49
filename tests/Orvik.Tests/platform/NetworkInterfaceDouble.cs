/*
 * Pairs an adapter type with an address so selection can be tested on fixed lists; empty text
 * means no address.
 */
using System.Net.NetworkInformation;

namespace Orvik.Tests.Platform;

internal sealed class NetworkInterfaceDouble(NetworkInterfaceType type, string mac) : NetworkInterface
{
    public override NetworkInterfaceType NetworkInterfaceType => type;

    public override PhysicalAddress GetPhysicalAddress() => mac.Length == 0 ? PhysicalAddress.None : PhysicalAddress.Parse(mac);
}
