using System.Net;
using System.Net.Sockets;

namespace com.tovikar;

/// <summary>
/// Whether an address is out on the internet rather than on the player's own machine or network:
/// not loopback, link-local, private, unique-local, shared (carrier NAT), multicast, broadcast or
/// unspecified. IPv4 inside IPv6 (mapped, compatible, NAT64, 6to4) is judged as the IPv4 it carries,
/// so no spelling of 127.0.0.1 passes.
/// </summary>
public static class PublicAddress
{
    public static bool Is(IPAddress address)
    {
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (EmbeddedIPv4(address) is { } inner) return Is(inner);
            if (IPAddress.IsLoopback(address) || address.Equals(IPAddress.IPv6Any)) return false;
            if (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal || address.IsIPv6Multicast || address.IsIPv6UniqueLocal) return false;
            return true;
        }
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        Span<byte> b = stackalloc byte[4];
        address.TryWriteBytes(b, out _);
        return !(b[0] == 0                              // "this network", 0.0.0.0 among it
            || b[0] == 10                               // private
            || b[0] == 127                              // loopback
            || (b[0] == 100 && (b[1] & 0xC0) == 64)     // shared address space, 100.64.0.0/10
            || (b[0] == 169 && b[1] == 254)             // link-local, cloud metadata services
            || (b[0] == 172 && (b[1] & 0xF0) == 16)     // private, 172.16.0.0/12
            || (b[0] == 192 && b[1] == 168)             // private
            || (b[0] == 192 && b[1] == 0 && b[2] == 0)  // protocol assignments
            || (b[0] == 198 && (b[1] & 0xFE) == 18)     // benchmarking, 198.18.0.0/15
            || b[0] >= 224);                            // multicast, reserved, broadcast
    }

    /// <summary>The IPv4 address an IPv6 one carries in its last four bytes, for the forms that route to it.</summary>
    static IPAddress? EmbeddedIPv4(IPAddress v6)
    {
        if (v6.IsIPv4MappedToIPv6) return v6.MapToIPv4();
        Span<byte> b = stackalloc byte[16];
        v6.TryWriteBytes(b, out _);
        bool compatible = b[..12].IndexOfAnyExcept((byte)0) < 0 && !(b[12] == 0 && b[13] == 0 && b[14] == 0 && b[15] <= 1); // ::a.b.c.d, not :: or ::1
        bool nat64 = b[0] == 0x00 && b[1] == 0x64 && b[2] == 0xFF && b[3] == 0x9B && b[4..12].IndexOfAnyExcept((byte)0) < 0; // 64:ff9b::/96
        if (compatible || nat64) return new IPAddress(b[12..]);
        if (b[0] == 0x20 && b[1] == 0x02) return new IPAddress(b[2..6]); // 6to4, 2002::/16
        return null;
    }
}
