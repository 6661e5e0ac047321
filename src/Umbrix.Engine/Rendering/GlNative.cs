using System.Runtime.InteropServices;

namespace Umbrix.Engine.Rendering;

/// <summary>The one OpenGL call raylib does not offer: clearing only the depth buffer (cameras that draw over others).</summary>
internal static partial class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static bool broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    /// <summary>Clears depth; false when the GL library cannot be reached (the caller then draws without clearing).</summary>
    public static bool ClearDepth()
    {
        if (broken) return false;
        try { glClear(DepthBufferBit); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            broken = true;
            Core.Debug.LogWarning("Depth-only clearing is unavailable (" + e.Message + "); overlay cameras draw without it.");
            return false;
        }
    }
}
