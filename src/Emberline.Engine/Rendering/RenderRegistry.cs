namespace Emberline.Engine.Rendering;

/// <summary>The enabled drawables of the scene, for the backend to walk without searching the tree.</summary>
public static class RenderRegistry
{
    internal static readonly List<MeshRenderer> MeshRendererList = new();
    internal static readonly List<Camera> CameraList = new();
    internal static readonly List<Light> LightList = new();
    internal static readonly List<LineRenderer> LineList = new();

    public static IReadOnlyList<MeshRenderer> MeshRenderers => MeshRendererList;
    public static IReadOnlyList<Camera> Cameras => CameraList;
    public static IReadOnlyList<Light> Lights => LightList;
    public static IReadOnlyList<LineRenderer> Lines => LineList;

    /// <summary>Extra drawables that are not mesh renderers (particles, UI); the backend draws each kind it knows.</summary>
    public static readonly List<object> Extra = new();

    internal static void Reset()
    {
        MeshRendererList.Clear();
        CameraList.Clear();
        LightList.Clear();
        LineList.Clear();
        Extra.Clear();
    }
}
