using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The GPU state switches of the renderers. Raylib queues shapes in a batch drawn later, while state
/// changes act at once: every switch here first draws what is queued, so each shape gets the state it was
/// queued under. Only real changes cost a flush.
/// </summary>
public sealed class RenderState
{
    private bool _depthWrite = true;
    private bool _culling = true;

    /// <summary>Draws what Raylib has queued.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Sets the state every frame starts from: premultiplied blending, depth writes, back-face culling.</summary>
    public void Reset()
    {
        Flush();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _depthWrite = true;
        _culling = true;
    }

    public void DepthWrite(bool on)
    {
        if (on == _depthWrite) return;
        Flush();
        if (on) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        _depthWrite = on;
    }

    public void Culling(bool on)
    {
        if (on == _culling) return;
        Flush();
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
        _culling = on;
    }
}
