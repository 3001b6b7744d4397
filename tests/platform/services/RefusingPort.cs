using System.Net;
using System.Net.Sockets;

namespace Pelvrin.Tests.Platform.Services;

/// <summary>
/// A loopback port that refuses every connection for as long as this lives: bound, so no other process can take it
/// in the meantime, and never listening. (A port that was only released may be taken by anyone the moment after.)
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        if (OperatingSystem.IsWindows()) _socket.ExclusiveAddressUse = true;
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // The runtime binds with address reuse on Unix, which lets a later listener share the port; without it on our
        // socket, nobody else can bind the port, reuse or not.
        if (OperatingSystem.IsLinux()) _socket.SetRawSocketOption(1, 2, BitConverter.GetBytes(0)); // SOL_SOCKET, SO_REUSEADDR
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) _socket.SetRawSocketOption(0xffff, 0x4, BitConverter.GetBytes(0));
    }

    public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    public string Url => $"http://127.0.0.1:{Port}";

    public void Dispose() => _socket.Dispose();
}
