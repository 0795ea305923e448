using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>Reads what the X server shows, straight from its root window (the copies draw in processes of their own).</summary>
public static class XScreen
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint w, uint h, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);

    /// <summary>The pixels of a screen rectangle as RGBA, rows from the top.</summary>
    public static ScreenCapture Capture(int x, int y, int w, int h)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)w, (uint)h, ulong.MaxValue, 2);
            if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage failed");
            try
            {
                // XImage: width, height, xoffset, format (ints), then the data pointer; bytes_per_line and
                // bits_per_pixel follow the six ints after the pointer
                var data = Marshal.ReadIntPtr(image, 16);
                int bytesPerLine = Marshal.ReadInt32(image, 44);
                int bitsPerPixel = Marshal.ReadInt32(image, 48);
                if (bitsPerPixel != 32) throw new InvalidOperationException("unexpected depth " + bitsPerPixel);
                var raw = new byte[bytesPerLine * h];
                Marshal.Copy(data, raw, 0, raw.Length);
                var rgba = new byte[w * h * 4];
                for (int row = 0; row < h; row++)
                {
                    for (int col = 0; col < w; col++)
                    {
                        int s = row * bytesPerLine + col * 4, d = (row * w + col) * 4;
                        rgba[d] = raw[s + 2];
                        rgba[d + 1] = raw[s + 1];
                        rgba[d + 2] = raw[s];
                        rgba[d + 3] = 255;
                    }
                }
                return new ScreenCapture(w, h, rgba);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Saves a capture as a PNG (8-bit RGB, one filter byte per row).</summary>
    public static void SavePng(ScreenCapture shot, string path)
    {
        using var raw = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, true))
        {
            var row = new byte[1 + shot.width * 3];
            for (int r = 0; r < shot.height; r++)
            {
                for (int c = 0; c < shot.width; c++)
                {
                    int s = (r * shot.width + c) * 4;
                    row[1 + c * 3] = shot.rgba[s];
                    row[2 + c * 3] = shot.rgba[s + 1];
                    row[3 + c * 3] = shot.rgba[s + 2];
                }
                z.Write(row);
            }
        }
        using var file = File.Create(path);
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, shot.width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), shot.height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }
}

/// <summary>
/// A copy of the program in a window of its own, started with its own preference folder and working folder, and
/// driven with the X server's pointer and keys. The copy's window is made small and placed beside the others.
/// The process is ended by its id.
/// </summary>
public sealed class ProgramCopy : IDisposable
{
    public readonly string name;
    public readonly Process process;
    public readonly string folder;
    public string windowId = "";
    public int x, y, width, height;
    private readonly List<string> output = new();

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardTable.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static string Config => AppContext.BaseDirectory.Contains(Path.DirectorySeparatorChar + "Release" + Path.DirectorySeparatorChar) ? "Release" : "Debug";

    public static string ProgramDll => Path.Combine(RepoRoot(), "src", "App", "bin", Config, "net10.0", "CardTable.dll");

    /// <param name="sharedData">The copies' data folder: the database server the first one starts keeps its tree there.</param>
    /// <param name="dbPort">The loopback port of that server.</param>
    public ProgramCopy(string name, string root, string sharedData, int dbPort)
    {
        this.name = name;
        folder = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramDll);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        // the database server keeps its file here; the copy that signs in first starts it, the other finds it
        psi.Environment["XDG_DATA_HOME"] = sharedData;
        psi.Environment.Remove("CARDTABLE_DB_ADDRESS");
        psi.Environment.Remove("CARDTABLE_DB_DATA");
        psi.Environment["CARDTABLE_DB_PORT"] = dbPort.ToString(CultureInfo.InvariantCulture);
        // the configuration download must not leave the machine
        psi.Environment[AppPrefModel.HostVariable] = CardTable.Tests.TestEnvironment.ClosedLoopbackHost;
        process = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.Contains("ALSA")) lock (output) output.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Ends the database server that a copy started on the shared data folder, by the process id it keeps there.</summary>
    public static void EndServerOf(string sharedData)
    {
        try
        {
            var pid = int.Parse(File.ReadAllText(Path.Combine(sharedData, "CardTable", "database.json.pid")).Trim(), CultureInfo.InvariantCulture);
            using var server = Process.GetProcessById(pid);
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or InvalidOperationException) { }
    }

    /// <summary>A loopback port nothing listens on.</summary>
    public static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public string Output
    {
        get { lock (output) return string.Join("\n", output.TakeLast(30)); }
    }

    public static string Xdotool(string args, int timeoutMs = 30000)
    {
        var psi = new ProcessStartInfo("sh", new[] { "-c", "xdotool " + args })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + args);
        }
        var text = p.StandardOutput.ReadToEnd();
        if (p.ExitCode != 0) throw new InvalidOperationException("xdotool failed: " + args + ": " + p.StandardError.ReadToEnd());
        return text.Trim();
    }

    /// <summary>Finds the copy's window by its process id, resizes it and puts it at the given place.</summary>
    public void Place(int atX, int atY, int w, int h)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (windowId.Length == 0)
        {
            if (process.HasExited) throw new InvalidOperationException(name + " ended: " + Output);
            try { windowId = Xdotool("search --onlyvisible --pid " + process.Id, 5000).Split('\n')[0].Trim(); }
            catch (InvalidOperationException) { }
            if (windowId.Length == 0)
            {
                if (DateTime.UtcNow > until) throw new TimeoutException(name + ": no window");
                Thread.Sleep(200);
            }
        }
        Xdotool($"windowsize {windowId} {w} {h} windowmove {windowId} {atX} {atY} windowraise {windowId}");
        (x, y, width, height) = (atX, atY, w, h);
        Thread.Sleep(500);
    }

    /// <summary>A canvas point (1200 x 800, y up) as a point of the window.</summary>
    public Vector2 ToWindow(Vector2 canvas) => CanvasScaler.CanvasToScreen(canvas, new Vector2(width, height));

    public void Click(Vector2 canvas)
    {
        var p = ToWindow(canvas);
        Xdotool(string.Create(CultureInfo.InvariantCulture,
            $"mousemove --window {windowId} {(int)p.X} {(int)p.Y} sleep 0.1 mousedown 1 sleep 0.15 mouseup 1 sleep 0.15"));
    }

    /// <summary>Presses, moves in steps and releases: a card drag.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var a = ToWindow(from);
        var b = ToWindow(to);
        var steps = string.Join(" ", Enumerable.Range(1, 6).Select(i =>
        {
            var m = Vector2.Lerp(a, b, i / 6f);
            return string.Create(CultureInfo.InvariantCulture, $"mousemove --window {windowId} {(int)m.X} {(int)m.Y} sleep 0.05");
        }));
        Xdotool(string.Create(CultureInfo.InvariantCulture,
            $"mousemove --window {windowId} {(int)a.X} {(int)a.Y} sleep 0.1 mousedown 1 sleep 0.1 {steps} sleep 0.1 mouseup 1 sleep 0.2"));
    }

    /// <summary>Types text into the window's focused field; the window takes the keyboard first (a new window
    /// takes it when it opens, so it may be with another copy).</summary>
    public void Type(string text, int backspaces)
    {
        Xdotool("windowfocus --sync " + windowId + " sleep 0.2");
        for (int i = 0; i < backspaces; i++) Xdotool("keydown BackSpace sleep 0.04 keyup BackSpace sleep 0.04");
        Xdotool("type --delay 90 " + text);
    }

    public ScreenCapture Capture() => XScreen.Capture(x, y, width, height);

    /// <summary>The colour at a canvas point of the window.</summary>
    public (byte r, byte g, byte b, byte a) ColourAt(ScreenCapture shot, Vector2 canvas)
    {
        var p = ToWindow(canvas);
        return shot.Pixel(Math.Clamp((int)p.X, 0, shot.width - 1), Math.Clamp((int)p.Y, 0, shot.height - 1));
    }

    /// <summary>Clicks, and clicks again while what the click leads to has not shown after a few seconds (a busy
    /// machine can draw so slowly that a frame misses a click).</summary>
    public ScreenCapture ClickUntil(Vector2 canvas, Func<ScreenCapture, bool> check, TimeSpan timeout, string what)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            Click(canvas);
            var shot = Poll(check, DateTime.UtcNow.AddSeconds(6), until, what);
            if (shot != null) return shot;
        }
    }

    /// <summary>Waits until the window shows what the check looks for.</summary>
    public ScreenCapture WaitFor(Func<ScreenCapture, bool> check, TimeSpan timeout, string what)
    {
        var until = DateTime.UtcNow + timeout;
        return Poll(check, until, until, what)!;
    }

    /// <summary>Captures until the check holds (that capture), until <paramref name="stop"/> (none), or until the
    /// deadline, which fails with the last capture saved beside the copy.</summary>
    private ScreenCapture? Poll(Func<ScreenCapture, bool> check, DateTime stop, DateTime deadline, string what)
    {
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException(name + " ended while waiting for " + what + ": " + Output);
            var shot = Capture();
            if (check(shot)) return shot;
            if (DateTime.UtcNow > deadline)
            {
                var file = Path.Combine(folder, name + "-timeout.png");
                XScreen.SavePng(shot, file);
                throw new TimeoutException(name + ": " + what + " did not show (see " + file + "): " + Output);
            }
            if (DateTime.UtcNow > stop) return null;
            Thread.Sleep(250);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
