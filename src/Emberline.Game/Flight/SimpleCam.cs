using System.Numerics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Flight;

/// <summary>A plain chase camera: looks at its target from where it is, held at a fixed distance.</summary>
public sealed class SimpleCam : Component
{
    public Transform? target;

    /// <summary>Distance from the target, metres.</summary>
    public float chaseLength = 6f;

    protected override void Update()
    {
        if (target is null) return;
        Vector3 at = target.Position;
        Transform.LookAt(at);
        Vector3 away = Transform.Position - at;
        float d = away.Length();
        // On the target there is no line to follow; keep the place behind it.
        Vector3 dir = d > 1e-4f ? away / d : -target.Forward;
        Transform.Position = at + dir * chaseLength;
    }
}
