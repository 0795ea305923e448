using System.Net;
using System.Net.Sockets;

namespace CardTable.Online.Tests;

/// <summary>
/// A loopback relay between one copy of the program and the database server, to take that copy off the network
/// for a while: stalled, nothing passes in either direction and new connections wait, as when a cable is pulled;
/// resumed, everything still open goes on. The server serves only requests that name it as their Host, so the
/// relay's own address in what the copy sends is replaced by the server's (both ports have five digits, so nothing
/// changes length). Ends its connections when disposed.
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<int> target;
    private readonly CancellationTokenSource stop = new();
    private volatile TaskCompletionSource open = Opened();

    /// <param name="target">The server's port at the time of each new connection.</param>
    public TcpRelay(Func<int> target)
    {
        this.target = target;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Accept();
    }

    public int Port { get; }

    public string Address => "http://127.0.0.1:" + Port + "/";

    private static TaskCompletionSource Opened()
    {
        var t = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        t.SetResult();
        return t;
    }

    public void Stall()
    {
        if (open.Task.IsCompleted) open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Resume() => open.TrySetResult();

    private Task Passable() => open.Task.WaitAsync(stop.Token);

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            using var server = new TcpClient();
            try
            {
                await Passable();
                await server.ConnectAsync(IPAddress.Loopback, target(), stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            var a = Pump(client.GetStream(), server.GetStream(), true);
            var b = Pump(server.GetStream(), client.GetStream(), false);
            await Task.WhenAny(a, b);
        }
    }

    private async Task Pump(NetworkStream from, NetworkStream to, bool toServer)
    {
        var buffer = new byte[16 * 1024];
        byte[] mine = System.Text.Encoding.ASCII.GetBytes("127.0.0.1:" + Port);
        byte[] theirs = System.Text.Encoding.ASCII.GetBytes("127.0.0.1:" + target());
        if (mine.Length != theirs.Length) throw new InvalidOperationException("the relay's port and the server's differ in length");
        try
        {
            while (true)
            {
                int n = await from.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                if (toServer) Replace(buffer.AsSpan(0, n), mine, theirs);
                await Passable();
                await to.WriteAsync(buffer.AsMemory(0, n), stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private static void Replace(Span<byte> data, byte[] from, byte[] to)
    {
        for (int at = data.IndexOf(from); at >= 0; at = data.IndexOf(from))
            to.CopyTo(data[at..]);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
