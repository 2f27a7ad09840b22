using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Tolva.Engine.Desktop;

/// <summary>Every press and release of the left mouse button, in order. The window system hands each one
/// to raylib, but raylib keeps only the button's state after the frame's poll, so a click shorter than a
/// frame (press and release in one poll) would be lost. Our callback is put in front of raylib's, which
/// it still calls; the library exports neither the setter nor the window, so both are found in its symbol
/// table. Where that cannot be done (another platform, a stripped library) <see cref="Hooked"/> stays
/// false and the back end samples the button once a frame as before.</summary>
internal static unsafe class ButtonEvents
{
    // Beyond this many unread changes the oldest are dropped: a held-down storm must not lag the game.
    const int MaxQueued = 32;
    static readonly Queue<bool> changes = new();
    static delegate* unmanaged<nint, int, int, int, void> previous;
    static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint> setCallback;
    static nint window;

    public static bool Hooked { get; private set; }

    static Task<(nint getContext, nint setCallback)?>? lookup;

    /// <summary>Starts finding the entry points on a worker (reading the library's symbol table takes
    /// milliseconds), so the window can open meanwhile; raylib's library must be loaded already.</summary>
    public static void BeginLookup()
    {
        if (OperatingSystem.IsLinux()) lookup = Task.Run(FindEntryPoints);
    }

    /// <summary>Puts the callback in front of raylib's for the current window; true when it is in place.</summary>
    public static bool TryHook()
    {
        Unhook();
        changes.Clear();
        if (!OperatingSystem.IsLinux()) return false;
        var found = lookup != null ? lookup.GetAwaiter().GetResult() : FindEntryPoints();
        lookup = null;
        if (found is not var (getContextAt, setCallbackAt)) return false;
        var getContext = (delegate* unmanaged<nint>)getContextAt;
        setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, nint>)setCallbackAt;
        window = getContext();
        if (window == 0) return false;
        previous = (delegate* unmanaged<nint, int, int, int, void>)setCallback(window, &OnButton);
        Hooked = true;
        return true;
    }

    /// <summary>Where the window system's current-context getter and button-callback setter lie in
    /// raylib's library; null when they cannot be found.</summary>
    static (nint getContext, nint setCallback)? FindEntryPoints()
    {
        try
        {
            var path = LoadedLibraryPath("libraylib");
            if (path == null || !NativeLibrary.TryLoad(path, out var lib)) return null;
            var symbols = ElfSymbols(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 3 || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor)) return null;
            nint bias = anchor - (nint)symbols["GetWindowHandle"];
            return (bias + (nint)symbols["glfwGetCurrentContext"], bias + (nint)symbols["glfwSetMouseButtonCallback"]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Gives raylib its own callback back (before the window closes).</summary>
    public static void Unhook()
    {
        if (Hooked && window != 0) setCallback(window, previous);
        Hooked = false;
        window = 0;
        previous = null;
        changes.Clear();
    }

    /// <summary>The button state to show this frame: the next change not yet shown, one per frame, so a
    /// press and its release land in two frames; with none left, the state as it is now.</summary>
    public static bool Next(bool shown, bool now)
    {
        while (changes.Count > 0)
        {
            bool down = changes.Dequeue();
            if (down != shown) return down;
        }
        return now;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint win, int button, int action, int mods)
    {
        // 0 is the left button; actions 1 and 0 are press and release.
        if (button == 0 && action is 0 or 1)
        {
            if (changes.Count >= MaxQueued) changes.Dequeue();
            changes.Enqueue(action == 1);
        }
        if (previous != null) previous(win, button, action, mods);
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name + ".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        byte[] bytes = File.ReadAllBytes(path);
        var f = bytes.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[4] != 2 || f[5] != 1) return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        Span<byte> Section(int i) => bytes.AsSpan((int)(shoff + (long)i * shentsize), shentsize);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue;    // the full symbol table
            int symOff = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            int symSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var strings = Section((int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]));
            int strOff = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var wanted = names.Select(n => Encoding.ASCII.GetBytes(n + "\0")).ToArray();
            for (int s = symOff; s + 24 <= symOff + symSize; s += 24)
            {
                int nameOff = strOff + (int)BinaryPrimitives.ReadUInt32LittleEndian(f[s..]);
                for (int w = 0; w < wanted.Length; w++)
                    if (!found.ContainsKey(names[w]) && f[nameOff..].StartsWith(wanted[w]))
                        found[names[w]] = BinaryPrimitives.ReadUInt64LittleEndian(f[(s + 8)..]);
            }
        }
        return found;
    }
}
