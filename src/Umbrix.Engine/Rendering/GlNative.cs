using System.Runtime.InteropServices;

namespace Umbrix.Engine;

/// <summary>
/// The OpenGL calls raylib does not offer: clearing only the depth buffer (cameras that draw over
/// others) and switching a depth texture to hardware comparison (the shadow map).
/// </summary>
internal static partial class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static bool broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void glTexParameteri(uint target, uint pname, int param);

    /// <summary>Makes lookups of a depth texture return the "lit" fraction (compare against the reference depth).</summary>
    public static bool EnableDepthCompare(uint texture)
    {
        if (broken) return false;
        try
        {
            const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D;
            const int CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
            glBindTexture(Texture2D, texture);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            Debug.LogWarning("OpenGL could not be reached (" + e.Message + "); shadows are off.");
            return false;
        }
    }

    /// <summary>Clears depth; false when the GL library cannot be reached (the caller then draws without clearing).</summary>
    public static bool ClearDepth()
    {
        if (broken) return false;
        try { glClear(DepthBufferBit); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            Debug.LogWarning("Depth-only clearing is unavailable (" + e.Message + "); overlay cameras draw without it.");
            return false;
        }
    }
}
