using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Raylib_cs;
using BlendMode = Emberline.Engine.Rendering.BlendMode;
using EColor = Emberline.Engine.Rendering.Color;
using EMaterial = Emberline.Engine.Rendering.Material;
using Mesh = Emberline.Engine.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using Transform = Emberline.Engine.Scene.Transform;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// Draws the scene with raylib: each enabled camera in order of depth, its opaque meshes, line
/// strips, then blended meshes back to front, then the desktop layers; the layers' 2D pass over
/// everything. Allocates nothing per frame once the scene's meshes are uploaded.
/// </summary>
public sealed partial class RaylibRenderer : IRenderBackend, IDisposable
{
    // rlgl's face names: cull the faces OpenGL calls front (see LitShader).
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader _fullShader;
    private readonly RMaterial _fullMaterial;
    private LitShader? _simpleShader;
    private RMaterial _simpleMaterial;
    // The shader and material of this frame: the full one, or the cheap one on the lower tiers.
    private LitShader _shader;
    private RMaterial _material;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private readonly List<Camera> _cameras = new();
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private readonly TransparentOrder _transparentOrder = new();
    private string? _screenshotPath;
    private bool _disposed;
    private readonly RaylibPostProcess _post = new();
    // While a camera draws into a texture with a stencil: meshes that ask for it mark it.
    private bool _stencilWrites;
    private int _stencilValue;

    public RaylibRenderer()
    {
        _fullShader = new LitShader();
        if (!_fullShader.IsValid) Log.Error("The scene shader did not compile; meshes are drawn with raylib's default shader.");
        _fullMaterial = Raylib.LoadMaterialDefault();
        if (_fullShader.IsValid) _fullMaterial.Shader = _fullShader.Shader;
        _shader = _fullShader;
        _material = _fullMaterial;
        Graphics.Device = _post;
    }

    /// <summary>Picks the full or the cheap shading for this frame; the cheap shader is made the first time it is asked for.</summary>
    private void ChooseShading()
    {
        if (RenderSettings.SimpleShading && _simpleShader is null)
        {
            _simpleShader = new LitShader(simple: true);
            _simpleMaterial = Raylib.LoadMaterialDefault();
            if (_simpleShader.IsValid) _simpleMaterial.Shader = _simpleShader.Shader;
            else Log.Warning("The cheap scene shader did not compile; the full one is used.");
        }
        bool simple = RenderSettings.SimpleShading && _simpleShader is { IsValid: true };
        _shader = simple ? _simpleShader! : _fullShader;
        _material = simple ? _simpleMaterial : _fullMaterial;
    }

    /// <summary>CPU time of the last frame's drawing up to the hand-over to the driver (milliseconds).</summary>
    public double SubmitMillisecondsLastFrame { get; private set; }

    /// <summary>Size of the 3D view in pixels in the last frame (smaller than the window below render scale 1).</summary>
    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }

    /// <summary>
    /// The off-screen picture the 3D view is drawn into when the render scale is below 1, made
    /// again when the window or the scale changes; null draws straight to the window.
    /// </summary>
    private bool PrepareTarget(out int width, out int height)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        float scale = RenderSettings.RenderScale;
        width = w;
        height = h;
        if (scale >= 0.999f)
        {
            ReleaseTarget();
            return false;
        }
        width = Math.Max(1, (int)MathF.Round(w * scale));
        height = Math.Max(1, (int)MathF.Round(h * scale));
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        ReleaseTarget();
        _target = Raylib.LoadRenderTexture(width, height);
        if (_target.Id == 0)
        {
            Log.Warning("Could not make an off-screen picture for the render scale; drawing at full size.");
            width = w;
            height = h;
            return false;
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
        return true;
    }

    private void ReleaseTarget()
    {
        if (!_hasTarget) return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
        _hasTarget = false;
    }

    /// <summary>Draw calls of meshes in the last frame (all cameras, lines excluded).</summary>
    public int DrawCallsLastFrame { get; private set; }

    public int TrianglesLastFrame { get; private set; }

    /// <summary>Path of the last screenshot written, null if none or it failed.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render(float interpolation)
    {
        if (_disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        if ((Engine.Time.Clock.FrameCount & 511) == 0) GpuMesh.ReleaseUnused();
        ChooseShading();

        Raylib.BeginDrawing();
        _cameras.Clear();
        IReadOnlyList<Camera> cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) _cameras.Add(cams[i]);
        SortByDepth(_cameras);

        bool scaled = PrepareTarget(out int viewWidth, out int viewHeight);
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
        if (scaled) Raylib.BeginTextureMode(_target);
        _post.SetView(viewWidth, viewHeight, scaled ? _target : null);
        if (_cameras.Count == 0 || !_cameras[0].ClearColor) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i]);
        if (scaled)
        {
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: read it with a negative height.
            var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
            var dest = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
        }

        IReadOnlyList<IDesktopLayer> layers = DesktopLayers.All;
        for (int i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw2D(); }
            catch (Exception e) { Log.Exception(e); }
        }

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        Rlgl.DrawRenderBatchActive();
        SubmitMillisecondsLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Raylib.EndDrawing();
    }

    private void DrawCamera(Camera cam)
    {
        Transform t = cam.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.01f, cam.FarClip);
        if (RenderSettings.DrawDistance > 0f) far = MathF.Max(near + 0.01f, MathF.Min(far, RenderSettings.DrawDistance));

        Camera3D cam3d = RaylibSpace.ToCamera3D(eye, forward, up, cam.FieldOfView);
        RaylibSpace.CurrentCamera = cam;
        RaylibSpace.CurrentCamera3D = cam3d;
        RaylibSpace.View = RaylibSpace.ViewOf(cam3d);
        RaylibSpace.Projection = RaylibSpace.Perspective(cam.FieldOfView, cam.Aspect, near, far);

        bool toTexture = cam.TargetTexture is { IsReleased: false } texture
            && _post.BeginCamera(texture, cam.ClearColor ? cam.BackgroundColor : EColor.Black);
        _stencilWrites = toTexture && cam.TargetTexture!.HasDepthStencil;
        // Every mesh writes its value (0 for most), so a marked one hidden behind another is not marked.
        if (_stencilWrites) RaylibPostProcess.StencilWrite(_stencilValue = 0);
        if (cam.ClearColor && !toTexture) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam3d);
        SetSceneUniforms(cam, eye, far);

        Rlgl.SetCullFace(CullFront);
        DrawOpaqueAndCollect(cam, cam.GetFrustum(far));
        // Lines mark nothing (they would take the last mesh's mark).
        if (_stencilWrites && _stencilValue != 0) RaylibPostProcess.StencilWrite(_stencilValue = 0);
        DrawLines(cam, eye);
        DrawTransparent();
        // Particles and the layers' drawings leave the marks as they are.
        if (_stencilWrites) RaylibPostProcess.StencilOff();
        _stencilWrites = false;
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        IReadOnlyList<IDesktopLayer> layers = DesktopLayers.All;
        for (int i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw3D(cam); }
            catch (Exception e) { Log.Exception(e); }
        }
        Raylib.EndMode3D();
        if (toTexture) _post.EndCamera();
        cam.AfterDraw();
    }

    private void SetSceneUniforms(Camera cam, Vector3 eye, float far)
    {
        Light? sun = null;
        IReadOnlyList<Light> lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type == LightType.Directional && lights[i].IsActiveAndEnabled)
            {
                sun = lights[i];
                break;
            }
        }
        // Without a sun the scene shows its colours as they are.
        Vector3 toward = Vector3.UnitY, sunColor = Vector3.Zero, ambient = Vector3.One;
        if (sun is not null)
        {
            toward = RaylibSpace.ToRaylib(-sun.Transform.Forward);
            EColor c = sun.Color;
            sunColor = new Vector3(c.R, c.G, c.B) * sun.Intensity;
            ambient = new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        EColor bg = cam.BackgroundColor;
        Vector2 fog = cam.FogEnd > 0f ? new Vector2(cam.FogStart, cam.FogEnd) : Vector2.Zero;
        // A nearer draw distance brings the fog in with it, so the scenery fades out instead of being cut off.
        if (fog.Y > far)
        {
            float depth = fog.Y - fog.X;
            fog = new Vector2(MathF.Max(0f, far - depth * (far / fog.Y)), far);
        }
        _shader.SetScene(toward, sunColor, ambient, RaylibSpace.ToRaylib(eye), new Vector3(bg.R, bg.G, bg.B), fog);
    }

    private void DrawOpaqueAndCollect(Camera cam, in ViewFrustum view)
    {
        _transparentCount = 0;
        Vector3 eye = view.Eye;
        IReadOnlyList<MeshRenderer> renderers = RenderRegistry.MeshRenderers;
        float[] cullDistances = cam.LayerCullDistances;
        int mask = cam.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            Mesh? mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            int layer = r.GameObject.Layer;
            if ((mask & (1 << layer)) == 0) continue;
            if (!r.IsActiveAndEnabled) continue;
            float maxDistance = layer < cullDistances.Length ? cullDistances[layer] : 0f;
            EMaterial mat = r.Material;
            bool transparent = mat.IsTransparent;

            Bounds bounds = r.WorldBounds;
            Vector3[]? offsets = r.RepeatOffsets;
            int copies = offsets is null ? 1 : 1 + offsets.Length;
            for (int k = 0; k < copies; k++)
            {
                Vector3 offset = k == 0 ? Vector3.Zero : offsets![k - 1];
                if (!view.IsVisible(new Bounds(bounds.Center + offset, bounds.Extents), maxDistance)) continue;
                if (transparent)
                {
                    AddTransparent(r, offset, Vector3.DistanceSquared(eye, bounds.Center + offset));
                    continue;
                }
                DrawMesh(r, mesh, mat, r.Transform.LocalToWorldMatrix, offset);
            }
        }
    }

    private void DrawMesh(MeshRenderer r, Mesh mesh, EMaterial mat, in Matrix4x4 world, Vector3 offset)
    {
        GpuMesh gpu = GpuMesh.Get(mesh);
        if (!gpu.CanDraw) return;
        EColor c = mat.Color;
        EColor e = mat.Emissive;
        _shader.SetMaterial(new Vector4(c.R, c.G, c.B, c.A * mat.Opacity), new Vector3(e.R, e.G, e.B), mat.Unlit, mat.Blend == BlendMode.Additive);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        Matrix4x4 m = world;
        if (offset != Vector3.Zero) m.Translation += offset;
        if (_stencilWrites && r.StencilRef != _stencilValue) RaylibPostProcess.StencilWrite(_stencilValue = r.StencilRef);
        Raylib.DrawMesh(gpu.Mesh, _material, RaylibSpace.ToRaylibModel(m));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCallsLastFrame++;
        TrianglesLastFrame += gpu.Triangles;
    }

    private static RColor ToRaylib(EColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private void WriteScreenshot(string path)
    {
        LastScreenshot = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // 2D drawing is batched; flush it so every layer is in the picture.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) LastScreenshot = path;
            else Log.Error("Could not write the screenshot " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not write the screenshot " + path + ": " + e.Message);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GpuMesh.ReleaseAll();
        _post.Dispose();
        if (Graphics.Device == _post) Graphics.Device = Graphics.Null;
        ReleaseTarget();
        // Each also unloads the scene shader it holds.
        Raylib.UnloadMaterial(_fullMaterial);
        if (_simpleShader is not null) Raylib.UnloadMaterial(_simpleMaterial);
    }

    /// <summary>Stable, so cameras of equal depth keep the order they were enabled in.</summary>
    private static void SortByDepth(List<Camera> cams)
    {
        for (int i = 1; i < cams.Count; i++)
        {
            Camera c = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth)
            {
                cams[j + 1] = cams[j];
                j--;
            }
            cams[j + 1] = c;
        }
    }
}
