using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

#pragma warning disable IDE1006 // the scene knows these fields by these names

namespace Emberline.Game.Camera;

/// <summary>
/// The stencil effect as a command list that the camera runs after drawing, before its image
/// effects: the same steps as <see cref="GraphicsBlit"/>, recorded once when first enabled, with
/// the mask handed to every shader by name.
/// </summary>
public sealed class CommandBufferBlit : Component
{
    public const string CommandListName = "cmdBuffer";

    public Material? PostprocessMaterial;
    public Material? stencil_is_on;
    public RenderTexture? CameraRenderTexture;
    public RenderTexture? StencilTempTexture;
    public RenderTexture? Buffer;
    public CommandBuffer? cmdBuffer;

    /// <summary>Its camera; the one on this object when not set.</summary>
    public Engine.Rendering.Camera? TargetCamera;

    private Engine.Rendering.Camera? _camera;

    protected override void OnEnable()
    {
        _camera = TargetCamera ?? GetComponent<Engine.Rendering.Camera>();
        if (_camera is null) return;
        if (cmdBuffer is null)
        {
            StencilEffect.Make(ref PostprocessMaterial, ref CameraRenderTexture, ref StencilTempTexture, ref Buffer);
            cmdBuffer = new CommandBuffer { Name = CommandListName };
            cmdBuffer.ClearRenderTarget(StencilTempTexture, true, true, Color.Black);
            cmdBuffer.Blit(CameraRenderTexture!, StencilTempTexture, PostprocessMaterial!, CameraRenderTexture);
            cmdBuffer.SetGlobalTexture(GraphicsBlit.MaskTextureName, StencilTempTexture!);
            cmdBuffer.Blit(CameraRenderTexture!, null, stencil_is_on ?? StencilEffect.PlainCopy);
        }
        _camera.TargetTexture = CameraRenderTexture;
        _camera.AddCommandBuffer(CameraEvent.BeforeImageEffects, cmdBuffer);
    }

    protected override void OnDisable()
    {
        if (_camera is null) return;
        if (cmdBuffer is not null) _camera.RemoveCommandBuffer(CameraEvent.BeforeImageEffects, cmdBuffer);
        if (_camera.TargetTexture == CameraRenderTexture) _camera.TargetTexture = null;
        _camera = null;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        StencilEffect.Release(CameraRenderTexture, StencilTempTexture, Buffer);
    }
}
