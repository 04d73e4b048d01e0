using System.Net;
using System.Net.Sockets;

namespace Palimpsest.Tests;

/// <summary>A port on 127.0.0.1 where a connection is refused at once: bound for the life of the test run, so that no other
/// program can take it, but never listening.</summary>
public static class ClosedPort
{
    private static readonly Socket Holder = Bind();

    /// <summary>A content server address at that port, for runs that must find nothing there.</summary>
    public static string ApiUrl { get; } = $"http://127.0.0.1:{((IPEndPoint)Holder.LocalEndPoint!).Port}/api/";

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}
