using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Particles;
using Emberline.Engine.Scene;
using Emberline.Game.Firefighting;

namespace Emberline.World.Fires;

/// <summary>On a stand-alone water jet: keeps it on the first fire of its group still burning, as a fireman would, and stops it once all are out.</summary>
public sealed class JetOnBurningFires : Component
{
    public FireGroupHandler? Group;

    /// <summary>Aims a little above the fire for every metre away, so the falling water lands on it.</summary>
    public float LobPerMetre = 0.06f;

    private ParticleSystem? _jet;

    protected override void Awake() => _jet = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (Group is null || _jet is null) return;
        foreach (FireHandler f in Group.Fires)
        {
            if (f.IsFireExtinguished) continue;
            Vector3 d = f.Transform.Position - Transform.Position;
            float flat = new Vector2(d.X, d.Z).Length();
            Transform.Rotation = Quat.LookRotation(Vector3.Normalize(d + new Vector3(0f, flat * LobPerMetre, 0f)));
            if (!_jet.IsEmitting) _jet.Play();
            return;
        }
        if (_jet.IsEmitting) _jet.Stop();
    }
}
