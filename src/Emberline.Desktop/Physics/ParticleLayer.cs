using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Raylib_cs;
using BlendMode = Emberline.Engine.Rendering.BlendMode;
using Color = Emberline.Engine.Rendering.Color;

namespace Emberline.Desktop.Physics;

/// <summary>Draws every particle system as soft round camera-facing quads, additive or alpha blended.</summary>
internal sealed class ParticleLayer : IDesktopLayer
{
    private Texture2D _dot;
    private bool _loaded;
    private readonly List<(ParticleSystem ps, float distanceSquared)> _alpha = new();

    public int Order => 100;

    private void Load()
    {
        Image img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        _loaded = true;
    }

    public void Draw3D(Camera camera)
    {
        IReadOnlyList<ParticleSystem> all = ParticleWorld.All;
        if (all.Count == 0) return;
        if (!_loaded) Load();
        Vector3 eye = camera.Transform.Position;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        int mask = camera.CullingMask;

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        _alpha.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            ParticleSystem ps = all[i];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            if (ps.Blend == BlendMode.Additive) DrawSystem(ps, right, up);
            else _alpha.Add((ps, Vector3.DistanceSquared(ps.Transform.Position, eye)));
        }
        Raylib.EndBlendMode();
        if (_alpha.Count > 0)
        {
            _alpha.Sort(static (a, b) => b.distanceSquared.CompareTo(a.distanceSquared));
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            foreach ((ParticleSystem ps, float _) in _alpha) DrawSystem(ps, right, up);
            Raylib.EndBlendMode();
        }
        _alpha.Clear();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSystem(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        int n = ps.ParticleCount;
        ReadOnlySpan<ParticleState> parts = ps.Particles;
        Rlgl.SetTexture(_dot.Id);
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            ps.GetDrawState(i, out Vector3 p, out float size, out Color c);
            if (c.A <= 0.003f || size <= 0f) continue;
            float h = size * 0.5f;
            float a = parts[i].Spin * (MathF.PI / 180f);
            float cs = MathF.Cos(a) * h, sn = MathF.Sin(a) * h;
            Vector3 r = right * cs + up * sn;
            Vector3 u = up * cs - right * sn;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Corner(p - r - u, 0f, 1f);
            Corner(p + r - u, 1f, 1f);
            Corner(p + r + u, 1f, 0f);
            Corner(p - r + u, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 engine, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
    }

    public void Unload()
    {
        if (_loaded) Raylib.UnloadTexture(_dot);
        _loaded = false;
    }
}
