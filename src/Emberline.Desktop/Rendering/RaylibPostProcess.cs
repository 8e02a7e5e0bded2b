/*
 * Gives the engine's render textures their GPU side and copies between them, optionally through a
 * shader and a stencil test. The renderer calls SetView each frame before drawing cameras;
 * BeginCamera and EndCamera then bracket a camera that draws into a texture. Nearly all work on a
 * texture first goes through Ensure, which makes or remakes its Gpu record and stores it in
 * BackendData. StencilWrite marks pixels while meshes are drawn, and a later Blit can limit its
 * copy to the marked ones. A failed texture sets _failed, after which Supported is false and
 * drawing calls do nothing.
 */
using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Raylib_cs;
using EColor = Emberline.Engine.Rendering.Color;
using EMaterial = Emberline.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;
using RRenderTexture = Raylib_cs.RenderTexture2D;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// Render textures (colour, and a depth buffer with a stencil) and full-screen copies through the
/// few post shaders the game names. Textures are made at the 3D view's size the first time they
/// are drawn into and made again when it changes. "The screen" is the picture the 3D view goes to:
/// the window, or the smaller picture of a render scale below 1.
/// </summary>
internal sealed class RaylibPostProcess : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// Paints white wherever it runs; the shape comes from the stencil test Blit sets up. Pixels
    /// that fail the test keep what the destination held, so a black background needs a clear
    /// beforehand.
    /// </summary>
    private const string MaskSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Four taps two pixels out: a pixel just outside the marked ones takes the outline colour.
    private const string OutlineSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _StencilTempTexture;
        uniform vec4 _Color;
        uniform vec2 _TexelSize;
        out vec4 finalColor;
        void main()
        {
            vec3 scene = texture(texture0, fragTexCoord).rgb;
            float m = texture(_StencilTempTexture, fragTexCoord).r;
            vec2 d = _TexelSize * 2.0;
            float n = max(max(texture(_StencilTempTexture, fragTexCoord + vec2(d.x, 0.0)).r,
                              texture(_StencilTempTexture, fragTexCoord - vec2(d.x, 0.0)).r),
                          max(texture(_StencilTempTexture, fragTexCoord + vec2(0.0, d.y)).r,
                              texture(_StencilTempTexture, fragTexCoord - vec2(0.0, d.y)).r));
            float edge = clamp(n - m, 0.0, 1.0) * _Color.a;
            finalColor = vec4(mix(scene, _Color.rgb, edge), 1.0);
        }
        """;

    /// <summary>
    /// The GPU side of one engine render texture, at the size it was made for. Ensure compares that
    /// size with the wanted one to decide whether to remake it.
    /// </summary>
    private sealed class Gpu
    {
        public RRenderTexture Target;
        /// <summary>
        /// Renderbuffer with depth and stencil, or 0 when the texture was made without a stencil.
        /// </summary>
        public uint DepthStencil;
        public int Width, Height;
    }

    private sealed class PostShader
    {
        public Shader Shader;
        /// <summary>
        /// Uniform locations; -1 means the shader lacks that uniform and Blit leaves it out.
        /// </summary>
        public int Color = -1, TexelSize = -1, Mask = -1;
    }

    /// <summary>
    /// A null value is an answer too: the name is unknown or its shader failed, so it is not
    /// compiled again on each copy.
    /// </summary>
    private readonly Dictionary<string, PostShader?> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    /// <summary>
    /// Every record that is still allocated, so Dispose can free them without knowing the engine
    /// textures.
    /// </summary>
    private readonly List<Gpu> _live = new();
    // Frame buffers that write one texture's colour with another's depth and stencil.
    private readonly Dictionary<(uint color, uint depth), uint> _borrowed = new();
    /// <summary>
    /// Starts at 1 by 1 so a screen-sized texture used before the first SetView still gets a legal
    /// size.
    /// </summary>
    private int _viewWidth = 1, _viewHeight = 1;
    private RRenderTexture? _output;
    /// <summary>
    /// Stays set once a texture could not be made, so the attempt is not repeated every frame.
    /// </summary>
    private bool _failed;

    /// <summary>Whether render textures work here; without them cameras draw straight to the screen.</summary>
    public bool Supported => !_failed && Gl.Available;

    /// <summary>Set by the renderer each frame: the 3D view's size and where it goes.</summary>
    public void SetView(int width, int height, RRenderTexture? output)
    {
        // Screen-sized textures are not touched here; Ensure sees the new size at their next use
        // and remakes them.
        _viewWidth = Math.Max(1, width);
        _viewHeight = Math.Max(1, height);
        _output = output;
    }

    /// <summary>Binds <paramref name="texture"/> for a camera and clears it; false draws the camera to the screen.</summary>
    public bool BeginCamera(RenderTexture texture, EColor background)
    {
        // Ensure comes before the bind because making a texture leaves frame buffer 0 bound.
        if (!Supported || Ensure(texture) is not { } g) return false;
        Raylib.BeginTextureMode(g.Target);
        Raylib.ClearBackground(ToRaylib(background));
        // ClearBackground clears colour and depth but not the stencil, and marks from the last
        // frame would otherwise remain.
        if (g.DepthStencil != 0) ClearStencil();
        return true;
    }

    /// <summary>
    /// Returns to the scaled picture when there is one, so the next camera does not land in the
    /// window instead.
    /// </summary>
    public void EndCamera() => BindOutput();

    public void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, EColor color)
    {
        if (!Supported) return;
        Gpu? g = null;
        if (target is not null)
        {
            // Leaves without clearing if the texture cannot be had; going on would wipe whatever
            // is bound now.
            if ((g = Ensure(target)) is null) return;
            Raylib.BeginTextureMode(g.Target);
        }
        if (clearColor) Raylib.ClearBackground(ToRaylib(color));
        else if (clearDepth) Rlgl.ClearScreenBuffers();
        if (clearDepth && (g is null || g.DepthStencil != 0)) ClearStencil();
        if (g is not null) BindOutput();
    }

    /// <summary>
    /// Draws source over the whole of dest, or over the screen when dest is null, through the
    /// material's shader. With a depthStencil that has a stencil, pixels whose stored value differs
    /// from material.StencilRef are left alone.
    /// </summary>
    public void Blit(RenderTexture source, RenderTexture? dest, EMaterial material, RenderTexture? depthStencil)
    {
        if (!Supported || Ensure(source) is not { } src) return;
        Gpu? dst = dest is null ? null : Ensure(dest);
        // A destination that was asked for but cannot be made ends the copy, since null further
        // down means the screen.
        if (dest is not null && dst is null) return;
        Gpu? ds = depthStencil is null ? null : Ensure(depthStencil);
        bool stencil = ds is { DepthStencil: not 0 };

        // Sends out 2D drawing still queued, so it lands in the target and with the state it was
        // queued for.
        Rlgl.DrawRenderBatchActive();
        int w, h;
        if (dst is not null)
        {
            RRenderTexture target = dst.Target;
            // OpenGL tests against the stencil of the bound frame buffer, so another texture's
            // stencil must be attached next to dst's colour. When both are the same texture its
            // own frame buffer already has it.
            if (stencil && ds != dst) target = Borrowed(dst, ds!);
            Raylib.BeginTextureMode(target);
            (w, h) = (dst.Width, dst.Height);
        }
        else
        {
            BindOutput();
            (w, h) = _output is { } o ? (o.Texture.Width, o.Texture.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        // Null means a plain copy with raylib's default shader.
        PostShader? shader = ShaderFor(material.Shader);
        if (shader is not null)
        {
            Raylib.BeginShaderMode(shader.Shader);
            EColor c = material.Color;
            if (shader.Color >= 0) Raylib.SetShaderValue(shader.Shader, shader.Color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            // The size of one source pixel in texture coordinates: 1 / 800 = 0.00125 for a width
            // of 800, which the outline shader doubles to reach two pixels out.
            if (shader.TexelSize >= 0) Raylib.SetShaderValue(shader.Shader, shader.TexelSize, new Vector2(1f / src.Width, 1f / src.Height), ShaderUniformDataType.Vec2);
            // Has to follow BeginShaderMode: raylib keeps the extra texture bound just until the
            // next batch is drawn.
            if (shader.Mask >= 0 && material.GetTexture(PostShaders.MaskTexture) is { } maskTexture && Ensure(maskTexture) is { } mask)
                Raylib.SetShaderValueTexture(shader.Shader, shader.Mask, mask.Target.Texture);
        }
        if (stencil)
        {
            Gl.Enable(Gl.StencilTest);
            // Passes where the stored value equals StencilRef: with 1, a pixel holding 0 is
            // skipped. The Keep operations and the zero mask leave the marks unchanged for later
            // copies.
            Gl.StencilFunc(Gl.Equal, material.StencilRef, 0xFF);
            Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Keep);
            Gl.StencilMask(0x00);
        }
        // Render textures are stored bottom-up: read with a negative height, as every copy does.
        var from = new Rectangle(0, 0, src.Width, -src.Height);
        Raylib.DrawTexturePro(src.Target.Texture, from, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        // DrawTexturePro only queues the quad. It must be drawn before the stencil test and the
        // shader are switched off, or the copy would ignore both.
        Rlgl.DrawRenderBatchActive();
        if (stencil)
        {
            // The write mask also limits stencil clears, so it goes back to full.
            Gl.StencilMask(0xFF);
            Gl.Disable(Gl.StencilTest);
        }
        if (shader is not null) Raylib.EndShaderMode();
        if (dst is not null) BindOutput();
    }

    public void Release(RenderTexture texture)
    {
        if (texture.BackendData is not Gpu g) return;
        // The handle goes first, so nothing can find the record once its GPU objects are deleted.
        texture.BackendData = null;
        Free(g);
    }

    /// <summary>What the next meshes drawn into a camera's texture write into the stencil where they are drawn.</summary>
    public static void StencilWrite(int reference)
    {
        Gl.Enable(Gl.StencilTest);
        Gl.StencilFunc(Gl.Always, reference, 0xFF);
        // Replace applies when the depth test passes, so the nearest surface decides the mark. A
        // mesh with reference 0 in front of one with 1 leaves 0 in either drawing order.
        Gl.StencilOp(Gl.Keep, Gl.Keep, Gl.Replace);
        Gl.StencilMask(0xFF);
    }

    public static void StencilOff() => Gl.Disable(Gl.StencilTest);

    private static void ClearStencil()
    {
        // glClear obeys the stencil mask; with a mask of 0 the clear would do nothing.
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Gl.Clear(Gl.StencilBufferBit);
    }

    private void BindOutput()
    {
        if (_output is { } o) Raylib.BeginTextureMode(o);
        else Raylib.EndTextureMode();
    }

    /// <summary>
    /// Returns the up-to-date GPU record of a texture, making it on first use and again when the
    /// wanted size changes. Null means released or not possible, and callers then give up their
    /// work. Remaking loses the old contents.
    /// </summary>
    private Gpu? Ensure(RenderTexture t)
    {
        if (t.IsReleased) return null;
        int w = t.IsScreenSized ? _viewWidth : t.Width, h = t.IsScreenSized ? _viewHeight : t.Height;
        if (t.BackendData is Gpu g && g.Width == w && g.Height == h) return g;
        if (t.BackendData is Gpu old) Free(old);
        // Cleared before the load, so a failure does not leave the freed record on the texture.
        t.BackendData = null;

        RRenderTexture target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0)
        {
            Fail("Could not make the render texture " + t.Name + "; the stencil effect is left out.");
            return null;
        }
        var made = new Gpu { Target = target, Width = w, Height = h };
        if (t.HasDepthStencil)
        {
            // raylib's depth buffer has no stencil: put one with a stencil in its place.
            Gl.GenRenderbuffers(1, out uint rb);
            Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
            Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, w, h);
            Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
            Gl.BindFramebuffer(Gl.Framebuffer, target.Id);
            // The combined attachment point replaces both depth and stencil, which pushes out
            // raylib's own depth buffer; that one is deleted below as nothing uses it any more.
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
            bool complete = Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            uint replaced = target.Depth.Id;
            if (replaced != 0) Gl.DeleteRenderbuffers(1, ref replaced);
            made.DepthStencil = rb;
            if (!complete)
            {
                // Not in _live yet, so Free just deletes the GPU objects.
                Free(made);
                Fail("The render texture " + t.Name + " cannot have a stencil here; the stencil effect is left out.");
                return null;
            }
        }
        _live.Add(made);
        t.BackendData = made;
        return made;
    }

    /// <summary>
    /// Gives a target that draws into one texture's colour while testing another's depth and
    /// stencil. The frame buffer is made once per pair and kept until Free deletes either half.
    /// </summary>
    private RRenderTexture Borrowed(Gpu color, Gpu depth)
    {
        var key = (color.Target.Texture.Id, depth.DepthStencil);
        if (!_borrowed.TryGetValue(key, out uint fbo))
        {
            fbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(fbo, color.Target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Gl.BindFramebuffer(Gl.Framebuffer, fbo);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, depth.DepthStencil);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            _borrowed[key] = fbo;
        }
        RRenderTexture t = color.Target;
        // The render texture is a struct, so changing the id affects this copy alone; texture and
        // size remain those of the colour target.
        t.Id = fbo;
        return t;
    }

    private void Free(Gpu g)
    {
        // Borrowed frame buffers go with either of their textures; deleting them leaves the textures alone.
        List<(uint, uint)>? gone = null;
        foreach (((uint color, uint depth) key, uint fbo) in _borrowed)
        {
            // Skips frame buffers that use neither of this record's parts. A record without a
            // stencil holds 0, so its colour alone is compared.
            if (key.color != g.Target.Texture.Id && (g.DepthStencil == 0 || key.depth != g.DepthStencil)) continue;
            uint id = fbo;
            Gl.DeleteFramebuffers(1, ref id);
            (gone ??= new()).Add(key);
        }
        // OpenGL can hand out deleted ids again, so a key left behind could match a new texture
        // and return a dead frame buffer.
        if (gone is not null) foreach ((uint, uint) k in gone) _borrowed.Remove(k);
        // Unloading the frame buffer also deletes the depth buffer attached to it.
        Raylib.UnloadRenderTexture(g.Target);
        _live.Remove(g);
    }

    private PostShader? ShaderFor(string? name)
    {
        if (name is null) return null;
        if (_shaders.TryGetValue(name, out PostShader? known)) return known;
        string? source = name switch
        {
            PostShaders.StencilToBlackAndWhite => MaskSource,
            PostShaders.StencilOutline => OutlineSource,
            _ => null,
        };
        PostShader? made = null;
        if (source is null)
        {
            if (_unknown.Add(name)) Log.Warning("No post shader named " + name + "; copied as it is.");
        }
        else
        {
            // With no vertex source raylib uses its default one, which supplies fragTexCoord and
            // fragColor.
            Shader s = Raylib.LoadShaderFromMemory(null!, source);
            if (s.Id == 0 || !Raylib.IsShaderValid(s)) Log.Warning("The post shader " + name + " did not compile; copied as it is.");
            else
                made = new PostShader
                {
                    Shader = s,
                    Color = Raylib.GetShaderLocation(s, "_Color"),
                    TexelSize = Raylib.GetShaderLocation(s, "_TexelSize"),
                    Mask = Raylib.GetShaderLocation(s, PostShaders.MaskTexture),
                };
        }
        // Failures are stored as well, so each name is compiled and warned about once.
        _shaders[name] = made;
        return made;
    }

    private void Fail(string message)
    {
        // The first failure is logged; later ones would repeat the same outcome.
        if (!_failed) Log.Warning(message);
        _failed = true;
    }

    private static RColor ToRaylib(EColor c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        // Works on a copy of the list because Free removes from _live.
        foreach (Gpu g in _live.ToArray()) Free(g);
        foreach (PostShader? s in _shaders.Values)
            if (s is not null) Raylib.UnloadShader(s.Shader);
        _shaders.Clear();
    }
}
