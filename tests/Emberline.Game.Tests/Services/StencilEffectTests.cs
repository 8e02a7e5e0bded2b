/*
 * Tests GraphicsBlit and CommandBufferBlit, which produce the same stencil outline by two routes,
 * against one shared list of expected drawing steps. Each test installs a RecordingDevice as
 * Graphics.Device, adds the effect component, and calls the camera's AfterDraw by hand to set off
 * the copying. The recorded steps show what was drawn, in which order and to which target. The
 * tests also follow the camera's TargetTexture, which the effect takes over while enabled and
 * gives back when disabled or destroyed.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Camera;

namespace Emberline.Game.Tests.Services;

/// <summary>Both forms of the stencil effect, through a device that writes down what it is asked to draw.</summary>
public sealed class StencilEffectTests
{
    /// <summary>
    /// Draws nothing: each request becomes one readable line, in which a null target is written as
    /// "screen".
    /// </summary>
    private sealed class RecordingDevice : IGraphicsDevice
    {
        public readonly List<string> Steps = new();

        public void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
            => Steps.Add($"clear {target?.Name ?? "screen"} depth {clearDepth} colour {clearColor} {color}");

        /// <summary>
        /// The stencil part appears only when a depth-stencil texture is passed, so a missing or an
        /// unwanted stencil test changes the line and fails the comparison. A material without a
        /// shader is shown by its name.
        /// </summary>
        public void Blit(RenderTexture source, RenderTexture? dest, Material material, RenderTexture? depthStencil)
            => Steps.Add($"{source.Name} > {dest?.Name ?? "screen"} through {material.Shader ?? material.Name}"
                + (depthStencil is null ? "" : $" where the stencil of {depthStencil.Name} is {material.StencilRef}"));

        public void Release(RenderTexture texture) => Steps.Add("release " + texture.Name);
    }

    /// <summary>
    /// The order matters: the mask texture is cleared to black, then filled where the camera's
    /// stencil is 1, and only then can the outline pass read it while it puts the picture on the
    /// screen.
    /// </summary>
    private static readonly string[] Steps =
    [
        $"clear Stencil Temp Texture depth True colour True {Color.Black}",
        "Camera Render Texture > Stencil Temp Texture through StencilToBlackAndWhite where the stencil of Camera Render Texture is 1",
        "Camera Render Texture > screen through StencilOutline",
    ];

    /// <summary>
    /// Makes a new material for each call, so a mask texture set on it in one test is not seen in
    /// another.
    /// </summary>
    private static Material Outline() => new() { Name = "Outline", Shader = PostShaders.StencilOutline };

    [Fact]
    public void AfterTheCameraHasDrawnTheMaskIsMadeFromItsStencilAndThePictureShownThroughTheScenesMaterial()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        Graphics.Device = device;
        Engine.Rendering.Camera cam = new GameObject("Cam").AddComponent<Engine.Rendering.Camera>();
        Material outline = Outline();
        GraphicsBlit blit = new GameObject("Effect").AddComponent<GraphicsBlit>(b =>
        {
            b.TargetCamera = cam;
            b.stencil_is_on = outline;
        });
        host.RunFrame();
        // From here the camera draws into the effect's texture instead of the screen, which is
        // what makes its stencil available afterwards.
        Assert.Same(blit.CameraRenderTexture, cam.TargetTexture);
        Assert.True(cam.TargetTexture!.HasDepthStencil && cam.TargetTexture.IsScreenSized);
        cam.AfterDraw();
        Assert.Equal(Steps, device.Steps);
        // This form hands the mask to the one material; the command list form below sets it as a
        // global texture instead.
        Assert.Same(blit.StencilTempTexture, outline.GetTexture(PostShaders.MaskTexture));

        // Off, the camera draws to the screen again and nothing is copied.
        device.Steps.Clear();
        blit.Enabled = false;
        Assert.Null(cam.TargetTexture);
        cam.AfterDraw();
        Assert.Empty(device.Steps);
        blit.Enabled = true;
        Assert.Same(blit.CameraRenderTexture, cam.TargetTexture);

        // Destroying the object must both release the texture and clear the camera's target, or
        // the camera would go on drawing into a released texture.
        EngineObject.DestroyImmediate(blit.GameObject);
        Assert.Contains("release Camera Render Texture", device.Steps);
        Assert.Null(cam.TargetTexture);
    }

    [Fact]
    public void TheCommandListIsRecordedOnceAndRunsTheSameStepsWithTheMaskHandedToEveryShader()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        Graphics.Device = device;
        var go = new GameObject("Cam");
        Engine.Rendering.Camera cam = go.AddComponent<Engine.Rendering.Camera>();
        CommandBufferBlit blit = go.AddComponent<CommandBufferBlit>(b => b.stencil_is_on = Outline());
        // The list already exists once AddComponent returns, before any frame has run.
        CommandBuffer list = blit.cmdBuffer!;
        Assert.Equal(CommandBufferBlit.CommandListName, list.Name);
        Assert.Same(blit.CameraRenderTexture, cam.TargetTexture);
        cam.AfterDraw();
        Assert.Equal(Steps, device.Steps);
        // The mask is looked up among the global textures because the list does not set it on one
        // particular material.
        Assert.Same(blit.StencilTempTexture, Graphics.GetGlobalTexture(PostShaders.MaskTexture));

        blit.Enabled = false;
        // Disabling takes the list off the camera and gives the screen back, but the list object
        // itself is kept.
        Assert.Equal((0, (RenderTexture?)null), (cam.CommandBufferCount, cam.TargetTexture));
        blit.Enabled = true;
        // Enabling attaches the same list again, and only once; a second attachment would run
        // every step twice.
        Assert.Same(list, blit.cmdBuffer);
        Assert.Equal(1, cam.CommandBufferCount);
    }

    [Fact]
    public void WithoutTheScenesMaterialThePictureStillReachesTheScreen()
    {
        using var host = new HeadlessHost();
        var device = new RecordingDevice();
        Graphics.Device = device;
        Engine.Rendering.Camera cam = new GameObject("Cam").AddComponent<Engine.Rendering.Camera>();
        // stencil_is_on is left unset, so the last step has to fall back on the plain copy;
        // without it the picture would stay in the camera's texture.
        new GameObject("Effect").AddComponent<GraphicsBlit>(b => b.TargetCamera = cam);
        host.RunFrame();
        cam.AfterDraw();
        Assert.Equal("Camera Render Texture > screen through Plain Copy", device.Steps[^1]);
    }
}
