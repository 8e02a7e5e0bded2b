using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

#pragma warning disable IDE1006 // the scene knows these fields by these names

namespace Emberline.Game.Camera;

/// <summary>
/// The stencil effect drawn after the camera: the camera draws into a texture, the pixels of the
/// meshes marked in the stencil become a white-on-black mask, and the picture goes to the screen
/// through the scene's material, which reads the mask as "_StencilTempTexture".
/// </summary>
public sealed class GraphicsBlit : Component, ICameraPostRender
{
    public const string MaskShader = PostShaders.StencilToBlackAndWhite;
    public const string MaskTextureName = PostShaders.MaskTexture;

    public Material? PostprocessMaterial;

    /// <summary>The scene's material that puts the picture and the mask together.</summary>
    public Material? stencil_is_on;

    public RenderTexture? CameraRenderTexture;
    public RenderTexture? StencilTempTexture;
    public RenderTexture? Buffer;

    /// <summary>The camera drawn through the effect; the main camera when not set.</summary>
    public Engine.Rendering.Camera? TargetCamera;

    private Engine.Rendering.Camera? _camera;
    private bool _made;
    private bool _warned;

    protected override void Start()
    {
        StencilEffect.Make(ref PostprocessMaterial, ref CameraRenderTexture, ref StencilTempTexture, ref Buffer);
        _made = true;
        Attach();
    }

    protected override void OnEnable()
    {
        if (_made) Attach();
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        Detach();
        StencilEffect.Release(CameraRenderTexture, StencilTempTexture, Buffer);
    }

    private void Attach()
    {
        _camera = TargetCamera ?? Engine.Rendering.Camera.Main;
        if (_camera is null) return;
        _camera.TargetTexture = CameraRenderTexture;
        _camera.AddPostRender(this);
    }

    private void Detach()
    {
        if (_camera is null) return;
        _camera.RemovePostRender(this);
        if (_camera.TargetTexture == CameraRenderTexture) _camera.TargetTexture = null;
        _camera = null;
    }

    public void OnPostRender(Engine.Rendering.Camera camera)
    {
        if (CameraRenderTexture is null || StencilTempTexture is null || PostprocessMaterial is null) return;
        Graphics.ClearRenderTarget(StencilTempTexture, true, true, Color.Black);
        Graphics.Blit(CameraRenderTexture, StencilTempTexture, PostprocessMaterial, CameraRenderTexture);
        Material? show = stencil_is_on;
        if (show is null)
        {
            // Without the scene's material the picture still reaches the screen, unchanged.
            if (!_warned) Log.Warning("The stencil effect has no material to show the picture with; it is shown as drawn.", this);
            _warned = true;
            show = StencilEffect.PlainCopy;
        }
        else show.SetTexture(MaskTextureName, StencilTempTexture);
        Graphics.Blit(CameraRenderTexture, null, show);
    }
}
