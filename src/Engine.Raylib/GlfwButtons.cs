using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace MergeLane.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, as GLFW delivers them. raylib keeps only the button state at
/// the end of each event poll, so a press released within the same poll (a quick click, a touchpad tap, xdotool)
/// leaves no trace there. raylib links GLFW in without exporting it; on Linux its symbol table names
/// glfwSetMouseButtonCallback, and the callback installed here records each event with the pointer position and
/// then calls raylib's own, so raylib's state stays as it was. Where the symbol cannot be found,
/// <see cref="Install"/> returns false and the host falls back to the polled state.
/// </summary>
internal static unsafe class GlfwButtons
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    private static readonly List<(Vector2 pos, bool down)> s_events = new();
    private static bool s_installed;

    /// <summary>Moves the events seen since the last call into <paramref name="input"/>.</summary>
    public static void Drain(WindowInput input)
    {
        foreach (var (pos, down) in s_events) input.Button(pos, down);
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
        try
        {
            // GLFW_MOUSE_BUTTON_LEFT = 0; GLFW_RELEASE = 0, GLFW_PRESS = 1
            if (button == 0 && (action == 0 || action == 1) && s_events.Count < 1024)
                s_events.Add((RL.GetMousePosition(), action == 1));
        }
        catch (Exception)
        {
            // nothing may leave a native callback
        }
    }

    /// <summary>Installs the callback on the open window; false (logged) when this raylib build does not allow it.</summary>
    public static bool Install()
    {
        if (s_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Skip("only the Linux build of raylib names its GLFW functions");
            if (!NativeLibrary.TryLoad(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
                return Skip("raylib library not found");
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow) || !NativeLibrary.TryGetExport(lib, "CloseWindow", out var closeWindow))
                return Skip("raylib exports not found");
            var path = LibraryPath(initWindow);
            if (path == null) return Skip("raylib library file not found");
            var symbols = ElfSymbols(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
            if (symbols.Count < 3) return Skip("glfwSetMouseButtonCallback not in the symbol table of " + path);
            // the load offset, checked against a second exported function
            var offset = (long)initWindow - (long)symbols["InitWindow"];
            if ((long)closeWindow - (long)symbols["CloseWindow"] != offset) return Skip("symbol table does not match the loaded library");
            var set = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)
                (offset + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = (IntPtr)RL.GetWindowHandle();
            if (window == IntPtr.Zero) return Skip("no window");
            s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)set(window, &OnButton);
            s_installed = true;
            Log.Info("mouse: every press and release is seen");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return Skip(e.Message);
        }
    }

    private static bool Skip(string why)
    {
        Log.Warning("mouse: quick clicks may be missed (" + why + ")");
        return false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    private static string? LibraryPath(IntPtr address)
    {
        if (DlAddr(address, out var info) == 0 || info.FileName == IntPtr.Zero) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>Values of the named symbols in the static symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
    internal static Dictionary<string, ulong> ElfSymbols(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var b = File.ReadAllBytes(path);
        if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return found;
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n), StringComparer.Ordinal);
        var span = b.AsSpan();
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)(shoff + i * shentsize), shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            var symOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var symSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entSize < 24 || link >= shnum) continue;
            var strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span.Slice((int)(shoff + link * shentsize), shentsize)[0x18..]);
            for (var s = symOff; s + 24 <= symOff + symSize; s += entSize)
            {
                var sym = span.Slice((int)s, 24);
                var nameAt = strOff + BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= b.Length) continue;
                var end = span[(int)nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = span.Slice((int)nameAt, end);
                foreach (var (n, bytes) in wanted)
                    if (!found.ContainsKey(n) && name.SequenceEqual(bytes)) found[n] = value;
            }
        }
        return found;
    }
}
