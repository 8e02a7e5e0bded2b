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

    private readonly LitShader _shader;
    private RMaterial _material;
    private readonly List<Camera> _cameras = new();
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private readonly TransparentOrder _transparentOrder = new();
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibRenderer()
    {
        _shader = new LitShader();
        if (!_shader.IsValid) Log.Error("The scene shader did not compile; meshes are drawn with raylib's default shader.");
        _material = Raylib.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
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
        DrawCallsLastFrame = 0;
        TrianglesLastFrame = 0;
        if ((Engine.Time.Clock.FrameCount & 511) == 0) GpuMesh.ReleaseUnused();

        Raylib.BeginDrawing();
        _cameras.Clear();
        IReadOnlyList<Camera> cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) _cameras.Add(cams[i]);
        SortByDepth(_cameras);

        if (_cameras.Count == 0 || !_cameras[0].ClearColor) Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i]);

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
        Raylib.EndDrawing();
    }

    private void DrawCamera(Camera cam)
    {
        Transform t = cam.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Max(near + 0.01f, cam.FarClip);

        Camera3D cam3d = RaylibSpace.ToCamera3D(eye, forward, up, cam.FieldOfView);
        RaylibSpace.CurrentCamera = cam;
        RaylibSpace.CurrentCamera3D = cam3d;
        RaylibSpace.View = RaylibSpace.ViewOf(cam3d);
        RaylibSpace.Projection = RaylibSpace.Perspective(cam.FieldOfView, cam.Aspect, near, far);

        if (cam.ClearColor) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(cam3d);
        SetSceneUniforms(cam, eye);

        Rlgl.SetCullFace(CullFront);
        DrawOpaqueAndCollect(cam, eye);
        DrawLines(cam, eye);
        DrawTransparent();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        IReadOnlyList<IDesktopLayer> layers = DesktopLayers.All;
        for (int i = 0; i < layers.Count; i++)
        {
            try { layers[i].Draw3D(cam); }
            catch (Exception e) { Log.Exception(e); }
        }
        Raylib.EndMode3D();
    }

    private void SetSceneUniforms(Camera cam, Vector3 eye)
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
        _shader.SetScene(toward, sunColor, ambient, RaylibSpace.ToRaylib(eye), new Vector3(bg.R, bg.G, bg.B), fog);
    }

    private void DrawOpaqueAndCollect(Camera cam, Vector3 eye)
    {
        _transparentCount = 0;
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

            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Bounds bounds = mesh.Bounds.Transform(world);
            Vector3[]? offsets = r.RepeatOffsets;
            int copies = offsets is null ? 1 : 1 + offsets.Length;
            for (int k = 0; k < copies; k++)
            {
                Vector3 offset = k == 0 ? Vector3.Zero : offsets![k - 1];
                if (!cam.IsVisible(new Bounds(bounds.Center + offset, bounds.Extents), maxDistance)) continue;
                if (transparent)
                {
                    AddTransparent(r, offset, Vector3.DistanceSquared(eye, bounds.Center + offset));
                    continue;
                }
                DrawMesh(r, mesh, mat, world, offset);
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
        // Also unloads the scene shader it holds.
        Raylib.UnloadMaterial(_material);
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
