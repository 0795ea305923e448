using System.Collections.Concurrent;
using System.Net;
using System.Runtime.InteropServices;
using CardTable.Platform;
using Microsoft.AspNetCore.Connections;

namespace CardTable.DatabaseServer;

/// <summary>
/// Keeps held connections from locking others out: each address may have a number of connections open at once
/// (further ones are closed as they come), and a connection that has not sent a whole request within a short
/// time is closed. When the server holds as many connections as it may, a new one takes the place of the one
/// that has waited longest without a whole request; only when every connection has sent one is the new one
/// closed. Once a request has come, the idle time-out between requests applies as usual.
/// </summary>
internal sealed class ConnectionGuard
{
    private readonly int capacity;
    private readonly int perAddress;
    private readonly TimeSpan firstRequest;
    private readonly ConcurrentDictionary<IPAddress, int> open = new();
    private readonly ConcurrentDictionary<string, Waiting> waiting = new(StringComparer.Ordinal);
    // the connections without a whole request yet, the longest waiting first
    private readonly LinkedList<Waiting> order = new();
    private int total;

    private sealed class Waiting(ConnectionContext connection)
    {
        public readonly ConnectionContext Connection = connection;
        public readonly CancellationTokenSource Timer = new();
        public LinkedListNode<Waiting>? Node;
    }

    public ConnectionGuard(int capacity, int perAddress, TimeSpan firstRequest)
    {
        this.capacity = capacity;
        this.perAddress = perAddress;
        this.firstRequest = firstRequest;
    }

    /// <summary>The connection middleware that counts and times connections.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async ctx =>
    {
        var ip = (ctx.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        int count = open.AddOrUpdate(ip, 1, (_, n) => n + 1);
        int all = Interlocked.Increment(ref total);
        var self = new Waiting(ctx);
        try
        {
            if (count > perAddress) return;
            lock (order) self.Node = order.AddLast(self);
            if (all > capacity && !Displace(self)) return;
            waiting[ctx.ConnectionId] = self;
            self.Timer.Token.Register(() => ctx.Abort(new ConnectionAbortedException("no whole request within " + firstRequest.TotalSeconds + " s")));
            self.Timer.CancelAfter(firstRequest);
            await next(ctx).ConfigureAwait(false);
        }
        finally
        {
            waiting.TryRemove(ctx.ConnectionId, out _);
            Forget(self);
            self.Timer.Dispose();
            Interlocked.Decrement(ref total);
            // the count leaves the table once the address has no connection left
            while (true)
            {
                int n = open.GetValueOrDefault(ip);
                if (n <= 1 ? open.TryRemove(new KeyValuePair<IPAddress, int>(ip, n)) : open.TryUpdate(ip, n - 1, n)) break;
            }
        }
    };

    /// <summary>Closes the connection that has waited longest for its first request to make room; false when there is none but the new one.</summary>
    private bool Displace(Waiting arriving)
    {
        Waiting? oldest;
        lock (order)
        {
            oldest = order.First?.Value;
            if (oldest == null || oldest == arriving) return false;
            order.RemoveFirst();
            oldest.Node = null;
        }
        oldest.Connection.Abort(new ConnectionAbortedException("the server is full and this connection sent no request"));
        return true;
    }

    private void Forget(Waiting w)
    {
        lock (order)
        {
            if (w.Node == null) return;
            order.Remove(w.Node);
            w.Node = null;
        }
    }

    /// <summary>Called as a request begins: its connection has sent a whole request and is no longer timed.</summary>
    public void RequestCame(string connectionId)
    {
        if (!waiting.TryRemove(connectionId, out var w)) return;
        Forget(w);
        try { w.Timer.CancelAfter(Timeout.InfiniteTimeSpan); }
        catch (ObjectDisposedException) { }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "getrlimit")]
    private static extern int GetRLimit(int resource, out RLimit limit);

    /// <summary>
    /// The connections this process can hold: the given limit, or fewer when the process may not open that many
    /// files (each connection is one, beside the files the process has open already).
    /// </summary>
    public static int Affordable(int wanted)
    {
        const int spare = 64;
        if (!OperatingSystem.IsLinux()) return wanted;
        try
        {
            // RLIMIT_NOFILE is 7 on Linux
            if (GetRLimit(7, out var l) != 0) return wanted;
            long inUse = Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 256;
            long room = (long)Math.Min(l.Current, int.MaxValue) - inUse - spare;
            if (room >= wanted) return wanted;
            int affordable = (int)Math.Max(16, room);
            PlatformLog.Warning("The database server may open " + l.Current + " files: it holds " + affordable
                + " connections at once instead of " + wanted + " (raise ulimit -n for more)");
            return affordable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { return wanted; }
    }
}
