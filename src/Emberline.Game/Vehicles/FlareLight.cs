/*
 * Builds two lens materials in Awake, then lets Apply push one on/off state to whichever of lens,
 * halo and light are assigned.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>A lamp that can be switched on and off: a glowing lens, a halo and an optional point light.</summary>
public sealed class FlareLight : Component
{
    public MeshRenderer? Lens;
    public GameObject? Halo;
    public Light? Glow;
    public Color OnColor = new(1f, 0.1f, 0.05f);
    public Color OffColor = new(0.25f, 0.05f, 0.04f);

    private Material? _on, _off;
    private bool _isOn;

    public bool IsOn => _isOn;

    protected override void Awake()
    {
        _on = new Material(OnColor) { Emissive = OnColor, Unlit = true, Name = "FlareOn" };
        _off = new Material(OffColor) { Name = "FlareOff" };
        Apply();
    }

    public void SetOn(bool on)
    {
        // A running siren calls this every frame, so an unchanged state stops here. Before Awake
        // has built the materials, the call goes through.
        if (_isOn == on && _on is not null) return;
        _isOn = on;
        Apply();
    }

    private void Apply()
    {
        // Testing _on covers both materials, since Awake sets _off before it calls Apply.
        if (Lens is not null && _on is not null) Lens.Material = _isOn ? _on : _off!;
        if (Halo is not null && Halo.ActiveSelf != _isOn) Halo.SetActive(_isOn);
        if (Glow is not null) Glow.Enabled = _isOn;
    }
}
