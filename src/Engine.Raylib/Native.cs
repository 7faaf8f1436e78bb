using System.Runtime.InteropServices;

namespace MergeLane.Engine.Raylib;

/// <summary>rlgl entry points of the raylib library that the C# binding does not expose.</summary>
internal static class Native
{
    private const string Lib = Raylib_cs.Raylib.NativeLibName;

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlDrawVertexArray(int offset, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlUnloadVertexArray(uint vaoId);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void rlUnloadVertexBuffer(uint vboId);
}
