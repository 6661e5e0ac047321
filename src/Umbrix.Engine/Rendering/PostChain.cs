
namespace Umbrix.Engine;

/// <summary>Runs a camera's active post effects over the frame picture, ping-ponging between two targets.</summary>
internal static class PostChain
{
    /// <summary>Lets the last effect draw straight onto the screen when it can (on by default; tests and the benchmark compare both).</summary>
    internal static bool LastPassOnScreen { get; set; } = true;

    /// <summary>
    /// Runs the effects and returns the finished picture; null when the last pass (the
    /// anti-aliasing edge pass, or else the last effect) wrote straight onto the screen
    /// (<paramref name="finishOnScreen"/>: nothing drawn after this camera needs the picture in a
    /// target), which spares a copy.
    /// </summary>
    public static RenderTexture? Run(Camera cam, RenderTexture frame, GpuState gpu, ref RenderStats stats, bool finishOnScreen)
    {
        var comps = cam.gameObject.components;
        var current = frame;
        int before = gpu.passes;
        bool smoothing = QualitySettings.antiAliasing > 0 && cam.CompareTag("MainCamera");
        // Without edge smoothing after it, the last effect draws straight onto the screen (when
        // nothing after this camera needs the picture in a target): that spares a full-screen copy.
        int last = -1;
        if (finishOnScreen && !smoothing && LastPassOnScreen)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PostEffect fx && fx.isActiveAndEnabled && fx.IsActive) last = i;
        bool onScreen = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PostEffect fx || !fx.isActiveAndEnabled || !fx.IsActive) continue;
            var next = i == last ? Graphics.Screen(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) : Other(current, gpu);
            Graphics.wroteDestination = false;
            try { fx.OnRenderImage(current, next); }
            catch (Exception e) { Debug.LogException(e); }
            if (!Graphics.wroteDestination) continue;
            if (i == last) onScreen = true;
            else current = next;
        }
        if (onScreen)
        {
            stats.postPasses += gpu.passes - before;
            return null;
        }
        RenderTexture? result = current;
        if (smoothing)
        {
            // Anti-aliasing as edge smoothing on the finished picture.
            if (finishOnScreen)
            {
                Graphics.BlitToScreen(current, gpu.edgeMaterial);
                result = null;
            }
            else
            {
                var next = Other(current, gpu);
                Graphics.Blit(current, next, gpu.edgeMaterial);
                result = next;
            }
        }
        stats.postPasses += gpu.passes - before;
        return result;
    }

    static RenderTexture Other(RenderTexture current, GpuState gpu)
        => gpu.FrameTarget(current.width, current.height, ReferenceEquals(current, gpu.FrameTarget(current.width, current.height, 0)) ? 1 : 0);
}
