
namespace Umbrix.Engine;

/// <summary>Runs a camera's active post effects over the frame picture, ping-ponging between two targets.</summary>
internal static class PostChain
{
    public static RenderTexture Run(Camera cam, RenderTexture frame, GpuState gpu, ref RenderStats stats)
    {
        var comps = cam.gameObject.components;
        var current = frame;
        int before = gpu.passes;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not PostEffect fx || !fx.isActiveAndEnabled || !fx.IsActive) continue;
            var next = gpu.FrameTarget(current.width, current.height, ReferenceEquals(current, gpu.FrameTarget(current.width, current.height, 0)) ? 1 : 0);
            Graphics.wroteDestination = false;
            try { fx.OnRenderImage(current, next); }
            catch (Exception e) { Debug.LogException(e); }
            if (Graphics.wroteDestination) current = next;
        }
        if (QualitySettings.antiAliasing > 0 && cam.CompareTag("MainCamera"))
        {
            // Anti-aliasing as edge smoothing on the finished picture.
            var next = gpu.FrameTarget(current.width, current.height, ReferenceEquals(current, gpu.FrameTarget(current.width, current.height, 0)) ? 1 : 0);
            gpu.edgeMaterial.SetVector("_TexelSize", new System.Numerics.Vector4(1f / current.width, 1f / current.height, 0, 0));
            Graphics.Blit(current, next, gpu.edgeMaterial);
            current = next;
        }
        stats.postPasses += gpu.passes - before;
        return current;
    }
}
