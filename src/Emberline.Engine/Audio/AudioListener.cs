using Emberline.Engine.Scene;

namespace Emberline.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: 3D sources are attenuated and panned by their
/// distance and direction from the first enabled listener. Without one, 3D sources play as 2D.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Global volume over everything, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.ListenerVolume;
        set => AudioSystem.ListenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : AudioSystem.ListenerVolume;
    }

    /// <summary>The listener in charge: the first one enabled, or null.</summary>
    public static AudioListener? Current => AudioSystem.Listeners.Count > 0 ? AudioSystem.Listeners[0] : null;

    protected override void OnEnable() => AudioSystem.AddListener(this);
    protected override void OnDisable() => AudioSystem.Listeners.Remove(this);
}
