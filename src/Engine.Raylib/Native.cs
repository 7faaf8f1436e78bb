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
