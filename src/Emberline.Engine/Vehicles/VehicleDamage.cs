using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Engine.Vehicles;

/// <summary>
/// Dents the vehicle's body meshes where it is hit: vertices near a contact point move inwards in
/// proportion to the impulse, up to <see cref="MaxDent"/>. The meshes are private copies made at
/// creation; <see cref="Repair"/> puts back their original shape. Colliders are never deformed
/// (a dent changes the look, not how the truck drives), so they need no repair.
/// </summary>
public sealed class VehicleDamage : Component, IContactListener
{
    private readonly List<(MeshRenderer renderer, Mesh mesh, Vector3[] original)> _parts = new();

    /// <summary>The renderers that dent; by default every mesh renderer below this object except the wheels.</summary>
    public List<MeshRenderer> Deformable { get; } = new();

    /// <summary>Impacts below this impulse (N·s) leave no mark.</summary>
    public float MinImpulse { get; set; } = 3000f;

    /// <summary>Metres of dent per N·s of impulse above <see cref="MinImpulse"/>.</summary>
    public float DentPerImpulse { get; set; } = 0.00001f;

    public float MaxDent { get; set; } = 0.25f;

    /// <summary>Radius around the contact point that dents, metres.</summary>
    public float DentRadius { get; set; } = 0.8f;

    /// <summary>Total dent depth applied since the last repair, metres (for the HUD and tests).</summary>
    public float TotalDamage { get; private set; }

    protected override void Start()
    {
        if (Deformable.Count == 0)
        {
            var car = GetComponent<VehicleController>();
            foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>())
            {
                bool wheel = false;
                if (car is not null)
                    foreach (VehicleWheel w in car.Wheels)
                        if (w.Visual is not null && r.Transform.IsChildOf(w.Visual)) wheel = true;
                if (!wheel) Deformable.Add(r);
            }
        }
        foreach (MeshRenderer r in Deformable)
        {
            if (r.Mesh is null) continue;
            Mesh copy = r.Mesh.Clone();
            copy.Name = r.Mesh.Name + " (dented)";
            r.Mesh = copy;
            _parts.Add((r, copy, (Vector3[])copy.Vertices.Clone()));
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        float impulse = collision.Impulse.Length();
        if (impulse < MinImpulse || collision.ContactCount == 0) return;
        float depth = MathF.Min(MaxDent, (impulse - MinImpulse) * DentPerImpulse);
        if (depth <= 0f) return;
        ContactPoint c = collision.GetContact(0);
        Dent(c.Point, c.Normal, depth);
    }

    /// <summary>Pushes the surface in around <paramref name="worldPoint"/> along <paramref name="inward"/>.</summary>
    public void Dent(Vector3 worldPoint, Vector3 inward, float depth)
    {
        if (!float.IsFinite(depth) || depth <= 0f) return;
        float r = MathF.Max(0.01f, DentRadius);
        bool any = false;
        foreach ((MeshRenderer renderer, Mesh mesh, Vector3[] _) in _parts)
        {
            if (renderer.IsDestroyed) continue;
            Transform t = renderer.Transform;
            Vector3 local = t.InverseTransformPoint(worldPoint);
            Vector3 dir = Vector3.Normalize(t.InverseTransformDirection(inward));
            Vector3[] v = mesh.Vertices;
            bool changed = false;
            for (int i = 0; i < v.Length; i++)
            {
                float d = Vector3.Distance(v[i], local);
                if (d >= r) continue;
                float fall = 1f - d / r;
                v[i] += dir * (depth * fall * fall);
                changed = true;
            }
            if (!changed) continue;
            mesh.MarkChanged();
            mesh.RecalculateNormals();
            any = true;
        }
        if (any) TotalDamage += depth;
    }

    /// <summary>Restores every dented mesh.</summary>
    public void Repair()
    {
        foreach ((MeshRenderer _, Mesh mesh, Vector3[] original) in _parts)
        {
            Array.Copy(original, mesh.Vertices, original.Length);
            mesh.MarkChanged();
            mesh.RecalculateNormals();
        }
        TotalDamage = 0f;
    }
}
