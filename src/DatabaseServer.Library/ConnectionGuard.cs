using System.Collections.Concurrent;
using System.Net;
using System.Runtime.InteropServices;
using CardTable.Platform;
using Microsoft.AspNetCore.Connections;

namespace CardTable.DatabaseServer;

/// <summary>
/// Keeps held connections from locking others out: each address may have a number of connections open at once
/// (further ones are closed as they come), and a connection that has not sent a whole request within a short
/// time is closed. Once a request has come, the idle time-out between requests applies as usual.
/// </summary>
internal sealed class ConnectionGuard
{
    private readonly int perAddress;
    private readonly TimeSpan firstRequest;
    private readonly ConcurrentDictionary<IPAddress, int> open = new();
    private readonly ConcurrentDictionary<string, CancellationTokenSource> waiting = new(StringComparer.Ordinal);

    public ConnectionGuard(int perAddress, TimeSpan firstRequest)
    {
        this.perAddress = perAddress;
        this.firstRequest = firstRequest;
    }

    /// <summary>The connection middleware that counts and times connections.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async ctx =>
    {
        var ip = (ctx.RemoteEndPoint as IPEndPoint)?.Address;
        if (ip == null)
        {
            await next(ctx).ConfigureAwait(false);
            return;
        }
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        int count = open.AddOrUpdate(ip, 1, (_, n) => n + 1);
        using var timer = new CancellationTokenSource();
        try
        {
            if (count > perAddress) return;
            waiting[ctx.ConnectionId] = timer;
            timer.Token.Register(() => ctx.Abort(new ConnectionAbortedException("no whole request within " + firstRequest.TotalSeconds + " s")));
            timer.CancelAfter(firstRequest);
            await next(ctx).ConfigureAwait(false);
        }
        finally
        {
            waiting.TryRemove(ctx.ConnectionId, out _);
            // the count leaves the table once the address has no connection left
            while (true)
            {
                int n = open.GetValueOrDefault(ip);
                if (n <= 1 ? open.TryRemove(new KeyValuePair<IPAddress, int>(ip, n)) : open.TryUpdate(ip, n - 1, n)) break;
            }
        }
    };

    /// <summary>Called as a request begins: its connection has sent a whole request and is no longer timed.</summary>
    public void RequestCame(string connectionId)
    {
        if (waiting.TryRemove(connectionId, out var timer))
        {
            try { timer.CancelAfter(Timeout.InfiniteTimeSpan); }
            catch (ObjectDisposedException) { }
        }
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
    /// files (each connection is one, and the server keeps some for itself).
    /// </summary>
    public static int Affordable(int wanted)
    {
        const int ownFiles = 64;
        if (!OperatingSystem.IsLinux()) return wanted;
        try
        {
            // RLIMIT_NOFILE is 7 on Linux
            if (GetRLimit(7, out var l) != 0 || l.Current >= (ulong)wanted + ownFiles) return wanted;
            int affordable = (int)Math.Max(1, (long)l.Current - ownFiles);
            PlatformLog.Warning("The database server may open " + l.Current + " files: it takes " + affordable
                + " connections at once instead of " + wanted + " (raise ulimit -n for more)");
            return affordable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return wanted; }
    }
}
