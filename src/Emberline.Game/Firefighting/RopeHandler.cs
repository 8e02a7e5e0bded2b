using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.Game.Firefighting;

/// <summary>
/// The hose from the truck to the fireman: a chain of joints in order from the truck's end,
/// drawn as a line through them, its length measured every frame, and the longest it may get.
/// </summary>
public sealed class RopeHandler : Component
{
    public static RopeHandler? Instance { get; private set; }

    public List<RopeJoint> RopeJoints = new();
    public LineRenderer? RopeRenderer;
    public float CurRopeDistance;
    public float MaxRopeDistance = 50f;

    /// <summary>How far the slack hose snakes to the side, metres; it pulls straight as the reach runs out.</summary>
    public float SlackSway = 1.2f;

    /// <summary>The hose pulls straight over the last this many metres of its reach.</summary>
    public float StraightenWithin = 10f;

    /// <summary>The sideways sway drawn now, metres (0 when the hose is taut).</summary>
    public float CurrentSway { get; private set; }

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } live && live != this) return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update() => Measure();

    /// <summary>Sums the chain's length and hands the joints' positions to the line.</summary>
    public void Measure()
    {
        int n = RopeJoints.Count;
        float sum = 0f;
        for (int i = 1; i < n; i++) sum += Vector3.Distance(RopeJoints[i - 1].Transform.Position, RopeJoints[i].Transform.Position);
        CurRopeDistance = sum;
        if (RopeRenderer is null) return;

        RopeRenderer.PositionCount = n;
        if (n < 2) return;
        // The joints lie on the straight line between the ends; the drawn hose snakes about it
        // while there is slack and straightens as the fireman nears the end of its reach.
        Vector3 a = RopeJoints[0].Transform.Position, b = RopeJoints[n - 1].Transform.Position;
        var flat = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        float straight = flat.Length();
        float slack = MaxRopeDistance - straight;
        CurrentSway = StraightenWithin > 0f ? SlackSway * Math.Clamp(slack / StraightenWithin, 0f, 1f) : 0f;
        Vector3 side = straight > 1e-4f ? new Vector3(flat.Z, 0f, -flat.X) / straight : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            // Zero at both ends, one lazy S between them.
            float sway = CurrentSway * MathF.Sin(t * MathF.PI * 2f) * MathF.Sin(t * MathF.PI);
            RopeRenderer.SetPosition(i, RopeJoints[i].Transform.Position + side * sway);
        }
    }

    public float GetRopeJointDistance() => RopeJoints.Count == 0 ? 0f : CurRopeDistance / RopeJoints.Count;
}
