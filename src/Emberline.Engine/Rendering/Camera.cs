using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

/// <summary>A view of the scene. Cameras are drawn in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1500f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.55f, 0.72f, 0.9f);
    public bool ClearColor { get; set; } = true;

    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>Per-layer draw distance; 0 means the far clip.</summary>
    public float[] LayerCullDistances { get; set; } = new float[Layers.Count];

    /// <summary>Fog start and end distances; end 0 means no fog.</summary>
    /// <summary>Drawn into this instead of the screen when set.</summary>
    public RenderTexture? TargetTexture { get; set; }

    private readonly List<CommandBuffer> _commands = new();
    private readonly List<ICameraPostRender> _postRender = new();

    /// <summary>Runs <paramref name="buffer"/> every frame after this camera has drawn.</summary>
    public void AddCommandBuffer(CameraEvent when, CommandBuffer buffer)
    {
        if (!_commands.Contains(buffer)) _commands.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent when, CommandBuffer buffer) => _commands.Remove(buffer);

    public int CommandBufferCount => _commands.Count;

    /// <summary>Told every frame after this camera has drawn, after its command lists.</summary>
    public void AddPostRender(ICameraPostRender listener)
    {
        if (!_postRender.Contains(listener)) _postRender.Add(listener);
    }

    public void RemovePostRender(ICameraPostRender listener) => _postRender.Remove(listener);

    /// <summary>Called by the backend once the camera has drawn the scene: its command lists, then its listeners.</summary>
    public void AfterDraw()
    {
        for (int i = 0; i < _commands.Count; i++) _commands[i].Execute();
        for (int i = 0; i < _postRender.Count; i++)
        {
            try { _postRender[i].OnPostRender(this); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public float FogStart { get; set; } = 300f;
    public float FogEnd { get; set; } = 1400f;

    /// <summary>The camera tagged "MainCamera" that is enabled, else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in RenderRegistry.CameraList)
            {
                if (c.CompareTag(Tags.MainCamera)) return c;
                first ??= c;
            }
            return first;
        }
    }

    public float Aspect => App.ScreenHeight == 0 ? 1f : (float)App.ScreenWidth / App.ScreenHeight;

    /// <summary>View matrix in the engine's axes (the backend mirrors Z for its own).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out Matrix4x4 v);
            return v;
        }
    }

    /// <summary>Screen point (pixels, origin bottom-left like touches) of a world point; Z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        float f = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float x = local.X / local.Z * f / Aspect;
        float y = local.Y / local.Z * f;
        return new Vector3((x * 0.5f + 0.5f) * App.ScreenWidth, (y * 0.5f + 0.5f) * App.ScreenHeight, local.Z);
    }

    /// <summary>World ray through a screen point (pixels, origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float f = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float x = (screen.X / App.ScreenWidth * 2f - 1f) * f * Aspect;
        float y = (screen.Y / App.ScreenHeight * 2f - 1f) * f;
        Vector3 dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, dir);
    }

    /// <summary>Whether a world box is inside the view volume (within the far clip).</summary>
    public bool IsVisible(Bounds b, float maxDistance = 0f) => GetFrustum().IsVisible(b, maxDistance);

    /// <summary>The view volume at the current pose, to test many boxes against without working it out again.</summary>
    public ViewFrustum GetFrustum(float farLimit = 0f)
    {
        float tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * Aspect;
        float far = farLimit > 0f ? MathF.Min(farLimit, FarClip) : FarClip;
        return new ViewFrustum(Transform.Position, Transform.Forward, Transform.Right, Transform.Up, NearClip, far, tanH, tanV);
    }

    protected override void OnEnable() => RenderRegistry.CameraList.Add(this);
    protected override void OnDisable() => RenderRegistry.CameraList.Remove(this);
}
