using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Raylib_cs;
using BlendMode = Emberline.Engine.Rendering.BlendMode;
using Color = Emberline.Engine.Rendering.Color;

namespace Emberline.Desktop.Physics;

/// <summary>
/// Draws every particle system as soft billboards, camera-facing or lying flat. Systems that share
/// a blend and a picture go into one batch, so all the flames of a street are one draw, all the
/// smoke another: the software renderer pays per draw, not per particle. Blended batches far to
/// near, then the additive ones (their order does not matter), so light shows through smoke.
/// </summary>
public sealed class ParticleLayer : IDesktopLayer
{
    private const int TextureCount = 3;
    private const int Size = 64;

    /// <summary>Particle batches drawn in the last frame (all cameras).</summary>
    public static int DrawCallsLastFrame { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public static int ParticlesLastFrame { get; private set; }

    private readonly Texture2D[] _textures = new Texture2D[TextureCount];
    private bool _loaded;
    private long _frame = -1;

    // One batch per blend and picture: [additive 0..2, alpha 3..5].
    private readonly List<ParticleSystem>[] _batches = new List<ParticleSystem>[TextureCount * 2];
    private readonly float[] _farthest = new float[TextureCount * 2];
    private readonly int[] _alphaOrder = new int[TextureCount];

    public ParticleLayer()
    {
        for (int i = 0; i < _batches.Length; i++) _batches[i] = new List<ParticleSystem>();
    }

    public int Order => 100;

    private void Load()
    {
        for (int t = 0; t < TextureCount; t++)
        {
            Image img = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
            Texture2D tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.UpdateTexture(tex, Paint((ParticleTexture)t));
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures[t] = tex;
        }
        _loaded = true;
    }

    /// <summary>White pixels whose alpha is the shape; the particle's colour tints them.</summary>
    internal static byte[] Paint(ParticleTexture kind)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f; // v = +1 at the bottom
                float a = kind switch
                {
                    ParticleTexture.Flame => Flame(u, v),
                    ParticleTexture.Smoke => Smoke(u, v),
                    _ => Soft(MathF.Sqrt(u * u + v * v)),
                };
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0f, 255f);
            }
        return px;
    }

    private static float Soft(float r) => r >= 1f ? 0f : (1f - r) * (1f - r) * (3f - 2f * (1f - r)) * (1f - r * r * 0.2f);

    // Wide and full at the foot, a rounded tip near the top.
    private static float Flame(float u, float v)
    {
        float h = (v + 1f) * 0.5f;                 // 0 at the top, 1 at the bottom
        float width = 0.12f + 0.78f * MathF.Pow(h, 0.55f);
        float across = MathF.Abs(u) / width;
        if (across >= 1f || h <= 0.02f) return 0f;
        float side = 1f - across * across;
        float foot = Math.Clamp((1f - h) / 0.18f, 0f, 1f);
        float tip = Math.Clamp(h / 0.35f, 0f, 1f);
        return side * foot * tip * tip;
    }

    // A few overlapping lumps, so puffs do not read as plain discs.
    private static float Smoke(float u, float v)
    {
        float a = Soft(MathF.Sqrt(u * u + v * v) / 0.9f);
        a = MathF.Max(a, 0.85f * Soft(Dist(u, v, -0.38f, 0.18f) / 0.55f));
        a = MathF.Max(a, 0.85f * Soft(Dist(u, v, 0.36f, 0.1f) / 0.58f));
        a = MathF.Max(a, 0.8f * Soft(Dist(u, v, 0.05f, -0.4f) / 0.52f));
        float grain = 0.88f + 0.12f * MathF.Sin(u * 9.1f + MathF.Sin(v * 7.3f) * 2f) * MathF.Sin(v * 8.7f - u * 3.1f);
        return Math.Clamp(a * grain, 0f, 1f);
    }

    private static float Dist(float u, float v, float cu, float cv) => MathF.Sqrt((u - cu) * (u - cu) + (v - cv) * (v - cv));

    public void Draw3D(Camera camera)
    {
        long frame = Engine.Time.Clock.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            DrawCallsLastFrame = 0;
            ParticlesLastFrame = 0;
        }
        IReadOnlyList<ParticleSystem> all = ParticleWorld.All;
        if (all.Count == 0) return;
        if (!_loaded) Load();
        Vector3 eye = camera.Transform.Position;
        Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
        int mask = camera.CullingMask;

        for (int b = 0; b < _batches.Length; b++)
        {
            _batches[b].Clear();
            _farthest[b] = 0f;
        }
        for (int i = 0; i < all.Count; i++)
        {
            ParticleSystem ps = all[i];
            if (ps.ParticleCount == 0 || (mask & (1 << ps.GameObject.Layer)) == 0) continue;
            int b = Math.Clamp((int)ps.Texture, 0, TextureCount - 1) + (ps.Blend == BlendMode.Additive ? 0 : TextureCount);
            _batches[b].Add(ps);
            _farthest[b] = MathF.Max(_farthest[b], Vector3.DistanceSquared(ps.Transform.Position, eye));
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        for (int t = 0; t < TextureCount; t++) _alphaOrder[t] = t;
        // Three entries: far to near by hand.
        for (int i = 1; i < TextureCount; i++)
            for (int j = i; j > 0 && _farthest[TextureCount + _alphaOrder[j]] > _farthest[TextureCount + _alphaOrder[j - 1]]; j--)
                (_alphaOrder[j], _alphaOrder[j - 1]) = (_alphaOrder[j - 1], _alphaOrder[j]);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int k = 0; k < TextureCount; k++) DrawBatch(TextureCount + _alphaOrder[k], _alphaOrder[k], right, up);
        Raylib.EndBlendMode();
        // Light last, so flames shine through the smoke they give off.
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        for (int t = 0; t < TextureCount; t++) DrawBatch(t, t, right, up);
        Raylib.EndBlendMode();

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBatch(int batch, int texture, Vector3 right, Vector3 up)
    {
        List<ParticleSystem> systems = _batches[batch];
        if (systems.Count == 0) return;
        Rlgl.SetTexture(_textures[texture].Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < systems.Count; s++) DrawSystem(systems[s], right, up);
        Rlgl.End();
        // Ends the batch here, so each batch is one draw and the count is honest.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        DrawCallsLastFrame++;
    }

    private void DrawSystem(ParticleSystem ps, Vector3 camRight, Vector3 camUp)
    {
        int n = ps.ParticleCount;
        ReadOnlySpan<ParticleState> parts = ps.Particles;
        bool flat = ps.Alignment == ParticleAlignment.Horizontal;
        Vector3 right = flat ? Vector3.UnitX : camRight, up = flat ? Vector3.UnitZ : camUp;
        // Flat ones sit just above what they lie on.
        Vector3 lift = flat ? new Vector3(0f, 0.04f, 0f) : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            ps.GetDrawState(i, out Vector3 p, out float size, out Color c);
            if (c.A <= 0.003f || size <= 0f) continue;
            if (Rlgl.CheckRenderBatchLimit(4))
            {
                // The batch filled up and was drawn: that is a draw too.
                DrawCallsLastFrame++;
                Rlgl.Begin(DrawMode.Quads);
            }
            float h = size * 0.5f;
            float a = parts[i].Spin * (MathF.PI / 180f);
            float cs = MathF.Cos(a) * h, sn = MathF.Sin(a) * h;
            Vector3 r = right * cs + up * sn;
            Vector3 u = up * cs - right * sn;
            p += lift;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Corner(p - r - u, 0f, 1f);
            Corner(p + r - u, 1f, 1f);
            Corner(p + r + u, 1f, 0f);
            Corner(p - r + u, 0f, 0f);
            ParticlesLastFrame++;
        }
    }

    private static void Corner(Vector3 engine, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
    }

    public void Unload()
    {
        if (_loaded)
            foreach (Texture2D t in _textures) Raylib.UnloadTexture(t);
        _loaded = false;
    }
}
