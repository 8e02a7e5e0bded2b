/*
 * Records clears, copies and global texture changes as a list of steps, which Camera.AfterDraw
 * replays through Graphics by calling Execute. Recording draws nothing, and Execute leaves the
 * list intact, so the same steps run each frame until Clear empties it. Recording again without
 * Clear appends after the old steps.
 */
namespace Emberline.Engine.Rendering;

/// <summary>When a camera runs the command lists attached to it.</summary>
public enum CameraEvent
{
    /// <summary>After the camera has drawn the scene, before its image effects.</summary>
    BeforeImageEffects,
}

/// <summary>A list of full-screen steps recorded once and run by a camera every frame.</summary>
public sealed class CommandBuffer
{
    private enum Kind { Clear, Blit, SetGlobal }

    /// <summary>
    /// One shape serves all three kinds; fields that a kind does not use stay null, false or
    /// default. Textures and materials are held by reference, so a replay sees their state at that
    /// moment, not at recording.
    /// </summary>
    private readonly struct Step
    {
        public readonly Kind Kind;
        public readonly RenderTexture? Target;
        public readonly RenderTexture? Source;
        public readonly RenderTexture? DepthStencil;
        public readonly Material? Material;
        public readonly string? Name;
        public readonly bool ClearDepth, ClearColor;
        public readonly Color Color;

        public Step(Kind kind, RenderTexture? target, RenderTexture? source, RenderTexture? depthStencil, Material? material,
            string? name, bool clearDepth, bool clearColor, Color color)
        {
            Kind = kind;
            Target = target;
            Source = source;
            DepthStencil = depthStencil;
            Material = material;
            Name = name;
            ClearDepth = clearDepth;
            ClearColor = clearColor;
            Color = color;
        }
    }

    private readonly List<Step> _steps = new();

    public string Name { get; set; } = "";

    public int Count => _steps.Count;

    public void Clear() => _steps.Clear();

    /// <summary>
    /// A null target stands for the screen, as does a null dest in Blit.
    /// </summary>
    public void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
        => _steps.Add(new Step(Kind.Clear, target, null, null, null, null, clearDepth, clearColor, color));

    public void Blit(RenderTexture source, RenderTexture? dest, Material material, RenderTexture? depthStencil = null)
        => _steps.Add(new Step(Kind.Blit, dest, source, depthStencil, material, null, false, false, default));

    /// <summary>
    /// The texture travels in the step's Target field, where Execute picks it up.
    /// </summary>
    public void SetGlobalTexture(string name, RenderTexture texture)
        => _steps.Add(new Step(Kind.SetGlobal, texture, null, null, null, name, false, false, default));

    /// <summary>Runs the steps in order.</summary>
    public void Execute()
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            Step s = _steps[i];
            switch (s.Kind)
            {
                case Kind.Clear: Graphics.ClearRenderTarget(s.Target, s.ClearDepth, s.ClearColor, s.Color); break;
                // Source and Material are non-null here because Blit requires both when recording.
                // Graphics.Blit skips the copy if the source or destination has been released by
                // then.
                case Kind.Blit: Graphics.Blit(s.Source!, s.Target, s.Material!, s.DepthStencil); break;
                // The global outlives this replay: it stays set for later drawing until it is
                // replaced, removed or Graphics is reset.
                case Kind.SetGlobal: Graphics.SetGlobalTexture(s.Name!, s.Target); break;
            }
        }
    }
}
