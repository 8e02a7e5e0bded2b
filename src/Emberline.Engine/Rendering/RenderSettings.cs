namespace Emberline.Engine.Rendering;

/// <summary>
/// How much work drawing may take, set from the graphics tier: the backend reads these every
/// frame, so a change shows on the next one.
/// </summary>
public static class RenderSettings
{
    private static float s_renderScale = 1f;
    private static float s_particleDensity = 1f;
    private static float s_detailScale = 1f;

    /// <summary>The 3D view is drawn at this fraction of the window's size and scaled up; the UI is always drawn at full size.</summary>
    public static float RenderScale
    {
        get => s_renderScale;
        set => s_renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>Light and fog worked out per vertex instead of per pixel.</summary>
    public static bool SimpleShading { get; set; }

    /// <summary>Nothing further than this is drawn, whatever a camera's far clip (metres; 0 = the far clip).</summary>
    public static float DrawDistance { get; set; }

    /// <summary>Share of the particles that effects which allow it emit (0..1).</summary>
    public static float ParticleDensity
    {
        get => s_particleDensity;
        set => s_particleDensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Factor on the distances out to which scenery shows its detail and stand-ins.</summary>
    public static float DetailScale
    {
        get => s_detailScale;
        set => s_detailScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 2f) : 1f;
    }

    internal static void Reset()
    {
        s_renderScale = 1f;
        s_particleDensity = 1f;
        s_detailScale = 1f;
        SimpleShading = false;
        DrawDistance = 0f;
    }
}
