using System.Runtime.InteropServices;

namespace MergeLane.Engine.Raylib;

/// <summary>rlgl entry points of the raylib library that the C# binding does not expose.</summary>
internal static class Native
{
    private const string Lib = Raylib_cs.Raylib.NativeLibName;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlDrawVertexArray(int offset, int count);

    /// <summary>glDrawElements(GL_TRIANGLES, count, GL_UNSIGNED_SHORT, offset) on the bound element buffer.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern unsafe void rlDrawVertexArrayElements(int offset, int count, void* buffer);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlUnloadVertexArray(uint vaoId);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlUnloadVertexBuffer(uint vboId);
}

/// <summary>Keeps the ALSA library from printing its own configuration errors on machines without a sound card
/// (the host reports the missing device once in the game log instead).</summary>
internal static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)fn)(&Ignore);
    }
}
