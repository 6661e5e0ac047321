
namespace Umbrix.Engine;

/// <summary>Runs a camera's active post effects over the frame picture, ping-ponging between two targets.</summary>
internal static class PostChain
{
    /// <summary>
    /// Runs the effects and returns the finished picture; null when the last pass, the
    /// anti-aliasing edge pass, wrote straight onto the screen (<paramref name="finishOnScreen"/>:
    /// nothing drawn after this camera needs the picture in a target), which spares a copy.
    /// </summary>
    public static RenderTexture? Run(Camera cam, RenderTexture frame, GpuState gpu, ref RenderStats stats, bool finishOnScreen)
    {
        var comps = cam.gameObject.components;
        var current = frame;
        int before = gpu.passes;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PostEffect fx || !fx.isActiveAndEnabled || !fx.IsActive) continue;
            var next = Other(current, gpu);
            Graphics.wroteDestination = false;
            try { fx.OnRenderImage(current, next); }
            catch (Exception e) { Debug.LogException(e); }
            if (Graphics.wroteDestination) current = next;
        }
        RenderTexture? result = current;
        if (QualitySettings.antiAliasing > 0 && cam.CompareTag("MainCamera"))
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
