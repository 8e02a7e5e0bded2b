/*
 * Declares direct bindings to the system's OpenGL library, with the constants they take, and a
 * probe that tells whether they work. Callers read Available first and make the other calls only
 * if it is true, on a thread where the GL context is current. The calls act at once while raylib
 * batches its drawing, so pending batches need flushing before state is changed here.
 */
using System.Runtime.InteropServices;

namespace Emberline.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap: a depth buffer with a stencil beside it, and the
/// stencil test. The system's GL library exports them (GLVND); where it does not, the stencil
/// effect is left out.
/// </summary>
internal static class Gl
{
    /// <summary>
    /// Resolved at the first call and not when the type loads, so a system without this library
    /// fails only inside the probe.
    /// </summary>
    private const string Lib = "libGL.so.1";

    public const uint Framebuffer = 0x8D40;
    public const uint Renderbuffer = 0x8D41;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint StencilTest = 0x0B90;
    public const uint Always = 0x0207;
    public const uint Equal = 0x0202;
    public const uint Keep = 0x1E00;
    public const uint Replace = 0x1E01;
    public const uint StencilBufferBit = 0x0400;

    /// <summary>
    /// The id parameter has room for one value, so n must be 1 here and in the two Delete calls; a
    /// larger n would reach past it.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glGenRenderbuffers")] public static extern void GenRenderbuffers(int n, out uint id);
    [DllImport(Lib, EntryPoint = "glDeleteRenderbuffers")] public static extern void DeleteRenderbuffers(int n, ref uint id);
    [DllImport(Lib, EntryPoint = "glBindRenderbuffer")] public static extern void BindRenderbuffer(uint target, uint id);
    /// <summary>
    /// Acts on the renderbuffer currently bound, so BindRenderbuffer has to come first.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glRenderbufferStorage")] public static extern void RenderbufferStorage(uint target, uint format, int width, int height);
    [DllImport(Lib, EntryPoint = "glBindFramebuffer")] public static extern void BindFramebuffer(uint target, uint id);
    [DllImport(Lib, EntryPoint = "glDeleteFramebuffers")] public static extern void DeleteFramebuffers(int n, ref uint id);
    [DllImport(Lib, EntryPoint = "glFramebufferRenderbuffer")] public static extern void FramebufferRenderbuffer(uint target, uint attachment, uint rbTarget, uint id);
    [DllImport(Lib, EntryPoint = "glCheckFramebufferStatus")] public static extern uint CheckFramebufferStatus(uint target);
    [DllImport(Lib, EntryPoint = "glEnable")] public static extern void Enable(uint cap);
    [DllImport(Lib, EntryPoint = "glDisable")] public static extern void Disable(uint cap);
    [DllImport(Lib, EntryPoint = "glStencilFunc")] public static extern void StencilFunc(uint func, int reference, uint mask);
    /// <summary>
    /// The three actions are for a failed stencil test, a failed depth test and both passed.
    /// Replace writes the reference given to StencilFunc.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glStencilOp")] public static extern void StencilOp(uint fail, uint depthFail, uint pass);
    [DllImport(Lib, EntryPoint = "glStencilMask")] public static extern void StencilMask(uint mask);
    [DllImport(Lib, EntryPoint = "glClearStencil")] public static extern void ClearStencil(int s);
    /// <summary>
    /// A stencil clear writes the ClearStencil value, and only to the bits that StencilMask leaves
    /// open.
    /// </summary>
    [DllImport(Lib, EntryPoint = "glClear")] public static extern void Clear(uint mask);

    /// <summary>
    /// Null until the first probe; after that either answer is kept for the life of the process.
    /// </summary>
    private static bool? s_available;

    /// <summary>Whether the calls can be made here (tried once).</summary>
    public static bool Available
    {
        get
        {
            if (s_available is { } known) return known;
            try
            {
                // A harmless call that needs the library and a current context.
                StencilMask(0xFF);
                s_available = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Only a missing library or function means unavailable; other exceptions pass to
                // the caller and leave the answer open.
                s_available = false;
            }
            return s_available.Value;
        }
    }
}
