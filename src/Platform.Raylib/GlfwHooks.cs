using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Listens to the window library's own callbacks inside raylib. raylib keeps only the state of each mouse button,
/// read once per frame, so a press and release that both arrive within one frame leave no trace; here every button
/// change is queued with the pointer position it came at, and the window's "contents lost" notice (an uncovered
/// window under a plain X server) is kept until the next frame draws. raylib's own callbacks still run after ours.
/// The functions are found by name in raylib's symbol table (they are not exported); when they cannot be found
/// the window works as before, reading button states once per frame.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int QueueSize = 64;

    internal readonly struct ButtonEvent
    {
        public ButtonEvent(bool down, Vector2 position)
        {
            this.down = down; this.position = position;
        }

        public readonly bool down;
        /// <summary>Window pixels, from the top-left.</summary>
        public readonly Vector2 position;
    }

    private static readonly ButtonEvent[] queue = new ButtonEvent[QueueSize];
    private static int head, count;
    private static double cursorX, cursorY;
    private static IntPtr previousButton, previousCursor, previousRefresh;

    /// <summary>True once the left button's changes arrive through <see cref="PeekButtonEvent"/>.</summary>
    public static bool buttonsQueued { get; private set; }

    /// <summary>Set when the window's contents were lost and must be drawn again.</summary>
    public static bool refreshRequested;

    /// <summary>Installs the callbacks on the window whose context is current; false (and a log line) when the
    /// library's symbols cannot be found.</summary>
    public static bool Install()
    {
        if (buttonsQueued) return true;
        var problem = TryInstall();
        if (problem != null) PlatformLog.Warning("Quick clicks may be lost: " + problem);
        return problem == null;
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "the window library's functions are looked up on Linux only";
        string? path = LoadedLibraryPath("libraylib.so");
        if (path == null) return "raylib's library is not loaded";
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = ElfSymbols.Read(path, new[]
            {
                "PollInputEvents", "EndDrawing", "glfwGetCurrentContext", "glfwGetCursorPos", "glfwSetMouseButtonCallback",
                "glfwSetCursorPosCallback", "glfwSetWindowRefreshCallback",
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return "raylib's symbol table could not be read (" + e.Message + ")";
        }
        if (symbols.Count < 7) return "raylib's library carries no symbol table for the window library";
        if (!NativeLibrary.TryLoad(path, out var library)) return "raylib's library could not be opened";
        // the library's load address, found from two exported functions that must agree
        long Base(string name) => NativeLibrary.TryGetExport(library, name, out var at) ? (long)at - (long)symbols[name] : 0;
        long loadAddress = Base("PollInputEvents");
        if (loadAddress == 0 || loadAddress != Base("EndDrawing")) return "raylib's symbol table does not match the loaded library";
        IntPtr At(string name) => (IntPtr)(loadAddress + (long)symbols[name]);

        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)At("glfwGetCurrentContext"))();
        if (window == IntPtr.Zero) return "no window is open";
        double x, y;
        ((delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void>)At("glfwGetCursorPos"))(window, &x, &y);
        cursorX = x;
        cursorY = y;
        head = count = 0;
        previousCursor = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        previousButton = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        previousRefresh = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)At("glfwSetWindowRefreshCallback"))(
            window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, void>)&OnRefresh);
        buttonsQueued = true;
        return null;
    }

    /// <summary>The oldest queued change of the left button, if any, left in the queue.</summary>
    public static bool PeekButtonEvent(out ButtonEvent e)
    {
        e = count == 0 ? default : queue[head];
        return count > 0;
    }

    /// <summary>Drops the oldest queued change.</summary>
    public static void DropButtonEvent()
    {
        if (count == 0) return;
        head = (head + 1) % QueueSize;
        count--;
    }

    private static void Enqueue(bool down, Vector2 position)
    {
        var e = new ButtonEvent(down, position);
        // a full queue (no frame for a long time) keeps its oldest changes and ends in the latest state
        if (count == QueueSize) queue[(head + count - 1) % QueueSize] = e;
        else queue[(head + count++) % QueueSize] = e;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 is a press, 0 a release
        if (button == 0) Enqueue(action != 0, new Vector2((float)cursorX, (float)cursorY));
        if (previousButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previousButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        cursorX = x;
        cursorY = y;
        if (previousCursor != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)previousCursor)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(IntPtr window)
    {
        refreshRequested = true;
        if (previousRefresh != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, void>)previousRefresh)(window);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path) == fileName) return path;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}

/// <summary>Reads the addresses of named functions from the symbol table of an ELF64 (little-endian) library.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenRead(path);
        var header = ReadAt(file, 0, 64);
        if (header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F' || header[4] != 2 || header[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < 64 || sectionCount == 0) throw new InvalidDataException("no section table");
        var sections = ReadAt(file, sectionsAt, entrySize * sectionCount);
        for (int i = 0; i < sectionCount; i++)
        {
            var s = sections.AsSpan(i * entrySize);
            const uint symbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != symbolTable) continue;
            long at = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link >= sectionCount || size <= 0 || size > int.MaxValue) throw new InvalidDataException("bad symbol table");
            var strings = sections.AsSpan(link * entrySize);
            var names8 = ReadAt(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]),
                (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            var table = ReadAt(file, at, (int)size);
            for (int e = 0; e + 24 <= table.Length; e += 24)
            {
                var sym = table.AsSpan(e, 24);
                const int function = 2;
                if ((sym[4] & 0xF) != function) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= names8.Length) continue;
                int end = Array.IndexOf(names8, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(names8, nameAt, end - nameAt);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value != 0 && names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    private static byte[] ReadAt(FileStream file, long offset, int length)
    {
        if (offset < 0 || length < 0 || offset + length > file.Length) throw new InvalidDataException("a table lies outside the file");
        var bytes = new byte[length];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
