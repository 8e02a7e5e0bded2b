/*
 * Assembles one car per Build call: meshes are made and attached through Part, then the collider,
 * rigidbody, horn and handler follow, and VehicleRefData comes last because it refers to the rest.
 * Body and hazard meshes are modelled in the car's own space (X across, Y up from the ground, Z
 * forward) and need no offset, while the wheel mesh is centred on its axle and placed by Build.
 * BodyMesh and HazardMesh each work out the sill height as 0.75 of the wheel radius, so a change
 * to one must be made in the other.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Traffic;
using Emberline.Game.Vehicles;

namespace Emberline.World.Traffic;

/// <summary>
/// Builds the traffic-car templates: a low-poly body in vertex colours with windows and lamps,
/// four wheels that turn, the unlit and lit hazard lights, a horn, a kinematic body with one box
/// collider, and the car's handler. Every mesh is drawn through the two shared batches. The car's
/// origin is on the ground under its middle, facing +Z.
/// </summary>
public static class TrafficCarBuilder
{
    private static readonly Color Glass = new(0.2f, 0.27f, 0.34f);
    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Tyre = new(0.06f, 0.06f, 0.065f);
    private static readonly Color Hub = new(0.62f, 0.64f, 0.66f);
    private static readonly Color Head = new(1f, 0.96f, 0.82f);
    private static readonly Color Tail = new(0.75f, 0.05f, 0.04f);
    private static readonly Color AmberOff = new(0.45f, 0.28f, 0.08f);
    private static readonly Color AmberOn = new(1f, 0.62f, 0.12f);

    /// <summary>
    /// The colour number wraps around the spec's list: number 7 with three colours picks index 1.
    /// It must not be negative, and the list must not be empty.
    /// </summary>
    public static GameObject Build(TrafficCarSpec s, int colour, Transform parent, DynamicBatch bodies, DynamicBatch lights, AudioClip? horn)
    {
        Color body = s.Colors[colour % s.Colors.Length];
        var root = new GameObject(s.Name + " " + colour, parent);
        // A negative layer number becomes layer 0. The layer is set before any part is made
        // because Part copies it from the root.
        int layer = Math.Max(0, Layers.NameToLayer("AIVehicles"));
        root.Layer = layer;
        root.Tag = Tags.AI;

        Part(root, "Body", BodyMesh(s, body), bodies);

        var wheels = new List<Transform>(4);
        // The four wheels share this one mesh; buses and lorries get a wider tyre.
        Mesh wheelMesh = WheelMesh(s.WheelRadius, s.Shape is TrafficCarShape.Bus or TrafficCarShape.Lorry ? 0.36f : 0.24f);
        // Wheel centres sit 0.14 inside the flank. A car 1.8 wide gives 0.76, so a 0.24 tyre ends
        // at 0.88, just within the body side at 0.9.
        float wx = s.Width * 0.5f - 0.14f;
        // Fills the wheel list front axle first and, on each axle, the -X side before the +X side.
        foreach (float z in new[] { s.FrontAxle, s.RearAxle })
            foreach (float side in new[] { -1f, 1f })
            {
                GameObject w = Part(root, "Wheel", wheelMesh, bodies);
                w.Transform.LocalPosition = new Vector3(side * wx, s.WheelRadius, z);
                wheels.Add(w.Transform);
            }

        GameObject off = Part(root, "Hazard Lights Off", HazardMesh(s, AmberOff, 0f), bodies);
        GameObject on = Part(root, "Hazard Lights On", HazardMesh(s, AmberOn, 0.03f), lights);
        // The lit lamps are kept far below the car instead of being deactivated; a local position
        // of zero brings them over the unlit ones.
        on.Transform.LocalPosition = new Vector3(0f, -10000f, 0f);

        float h = s.Height;
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(s.Width, h - 0.2f, s.Length);
            // The box starts 0.2 above the ground and ends at the roof: a height of 1.5 gives a
            // size of 1.3 centred at 0.85.
            c.Center = new Vector3(0f, 0.2f + (h - 0.2f) * 0.5f, 0f);
        });
        // Kinematic and without gravity, so forces do not move the car, and collision detection
        // starts switched off.
        Rigidbody rb = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = s.Mass;
            b.IsKinematic = true;
            b.UseGravity = false;
            b.DetectCollisions = false;
            b.CenterOfMass = new Vector3(0f, 0.6f, 0f);
        });
        AudioSource hornSource = new GameObject("Horn", root.Transform, new Vector3(0f, 0.8f, s.Length * 0.4f)).AddComponent<AudioSource>(a =>
        {
            a.Clip = horn;
            a.SpatialBlend = 1f;
            a.MinDistance = 6f;
            a.MaxDistance = 140f;
            a.Volume = 0.8f;
        });
        AICarHandler handler = root.AddComponent<AICarHandler>();
        root.AddComponent<VehicleRefData>(r =>
        {
            r.Wheels = wheels;
            r.HornAudio = hornSource;
            r.ColliderObj = root;
            r.CarHandlerScript = handler;
            r.Rigidbody = rb;
            r.HazardLightsOff = off;
            r.HazardLightsOn = on;
        });
        return root;
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, DynamicBatch batch)
    {
        var go = new GameObject(name, root.Transform) { Layer = root.Layer };
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Batch = batch;
        });
        return go;
    }

    /// <summary>
    /// Builds the shape's own boxes first, then the bumpers, lamps and underside that all shapes
    /// share. Details meant to show on a surface are made slightly larger than the body or set just
    /// outside it, as faces in the same plane would flicker.
    /// </summary>
    internal static Mesh BodyMesh(TrafficCarSpec s, Color paint)
    {
        var b = new MeshBuilder();
        float L = s.Length, W = s.Width, H = s.Height;
        float front = L * 0.5f, back = -L * 0.5f;
        float sill = s.WheelRadius * 0.75f;
        Color roof = Shade(paint, 0.92f);
        switch (s.Shape)
        {
            case TrafficCarShape.Hatchback:
            {
                float belt = sill + 0.55f;
                b.AddBox(new Vector3(0, (sill + belt) * 0.5f, 0), new Vector3(W, belt - sill, L), paint);
                // The cabin runs almost to the tail: a length of 4 puts it from z 0.85 back to
                // -1.88.
                Cabin(b, W, belt, H, front - 1.15f, back + 0.12f, paint, roof);
                break;
            }
            case TrafficCarShape.Saloon:
            case TrafficCarShape.Taxi:
            {
                float belt = sill + 0.5f;
                b.AddBox(new Vector3(0, (sill + belt) * 0.5f, 0), new Vector3(W, belt - sill, L), paint);
                // Stopping 1.05 short of the tail leaves a boot behind the cabin.
                Cabin(b, W, belt, H, front - 1.35f, back + 1.05f, paint, roof);
                if (s.Shape == TrafficCarShape.Taxi)
                {
                    b.AddBox(new Vector3(0, H + 0.1f, -0.1f), new Vector3(0.7f, 0.2f, 0.3f), new Color(1f, 0.98f, 0.85f), new Color(0.95f, 0.9f, 0.6f));
                    // Checker band along both sides.
                    for (int k = 0; k < 8; k++)
                    {
                        // Eight squares fill the length less 0.6 at each end. At length 4.4 each
                        // is 0.4 long, and the first runs from z -1.6 to -1.2.
                        float z = back + 0.6f + k * (L - 1.2f) / 8f;
                        Color sq = (k & 1) == 0 ? Dark : new Color(0.95f, 0.95f, 0.92f);
                        // One box spans the whole width and stands out 0.01 per side, so it draws
                        // the square on both flanks.
                        b.AddBox(new Vector3(0, belt - 0.08f, z + (L - 1.2f) / 16f), new Vector3(W + 0.02f, 0.1f, (L - 1.2f) / 8f), sq);
                    }
                }
                break;
            }
            case TrafficCarShape.Van:
            {
                float belt = sill + 0.75f;
                // The tall body stops 0.9 behind the nose, where the low bonnet box takes over.
                b.AddBox(new Vector3(0, (sill + H) * 0.5f, -0.45f), new Vector3(W, H - sill, L - 0.9f), paint, roof);
                b.AddBox(new Vector3(0, (sill + belt) * 0.5f, front - 0.45f), new Vector3(W, belt - sill, 0.9f), paint);
                b.AddBox(new Vector3(0, (belt + H - 0.15f) * 0.5f, front - 0.85f), new Vector3(W - 0.06f, H - 0.15f - belt, 0.2f), Glass);
                b.AddBox(new Vector3(0, belt + 0.32f, front - 1.6f), new Vector3(W + 0.02f, 0.55f, 1.0f), Glass);
                break;
            }
            case TrafficCarShape.Pickup:
            {
                float belt = sill + 0.62f;
                // The cab ends 2.4 behind the nose and the bed takes what is left: a length of 5.2
                // leaves 2.8, so a pickup must be longer than 2.4.
                float cabBack = front - 2.4f;
                b.AddBox(new Vector3(0, (sill + belt) * 0.5f, 0), new Vector3(W, belt - sill, L), paint);
                Cabin(b, W, belt, H, front - 1.3f, cabBack, paint, roof);
                // The open bed: floor, sides and tailgate.
                float bed = cabBack - back;
                b.AddBox(new Vector3(0, belt + 0.02f, back + bed * 0.5f), new Vector3(W - 0.2f, 0.04f, bed - 0.1f), Dark);
                foreach (float side in new[] { -1f, 1f })
                    b.AddBox(new Vector3(side * (W * 0.5f - 0.05f), belt + 0.25f, back + bed * 0.5f), new Vector3(0.1f, 0.5f, bed), paint);
                b.AddBox(new Vector3(0, belt + 0.25f, back + 0.05f), new Vector3(W, 0.5f, 0.1f), paint);
                break;
            }
            case TrafficCarShape.Bus:
            {
                b.AddBox(new Vector3(0, (sill + H) * 0.5f, 0), new Vector3(W, H - sill, L), paint, new Color(0.85f, 0.86f, 0.86f));
                float lo = sill + 1.05f, hi = H - 0.35f;
                // A single glass box, 0.015 proud of each flank, makes the window band on both
                // sides.
                b.AddBox(new Vector3(0, (lo + hi) * 0.5f, -0.3f), new Vector3(W + 0.03f, hi - lo, L - 1.6f), Glass);
                b.AddBox(new Vector3(0, (sill + 0.3f + hi) * 0.5f, front + 0.01f), new Vector3(W - 0.2f, hi - sill - 0.3f, 0.04f), Glass);
                b.AddBox(new Vector3(0, H - 0.2f, front + 0.02f), new Vector3(W - 0.6f, 0.25f, 0.04f), new Color(1f, 0.75f, 0.2f));
                break;
            }
            case TrafficCarShape.Lorry:
            {
                float cab = 2.2f;
                float belt = sill + 0.9f;
                b.AddBox(new Vector3(0, (sill + H - 0.6f) * 0.5f, front - cab * 0.5f), new Vector3(W, H - 0.6f - sill, cab), paint, roof);
                b.AddBox(new Vector3(0, (belt + H - 0.8f) * 0.5f, front + 0.01f), new Vector3(W - 0.2f, H - 0.8f - belt, 0.04f), Glass);
                b.AddBox(new Vector3(0, belt + 0.4f, front - cab * 0.5f), new Vector3(W + 0.02f, 0.6f, cab - 0.6f), Glass);
                // Leaves a gap of 0.2 between cab and cargo box, bridged by the dark chassis
                // below: a length of 8 gives a box of 5.6.
                float boxLen = L - cab - 0.2f;
                b.AddBox(new Vector3(0, (sill + 0.2f + H) * 0.5f, back + boxLen * 0.5f), new Vector3(W + 0.05f, H - sill - 0.2f, boxLen), new Color(0.93f, 0.93f, 0.9f), new Color(0.82f, 0.82f, 0.8f));
                b.AddBox(new Vector3(0, sill, 0), new Vector3(W * 0.8f, 0.3f, L - 0.4f), Dark);
                break;
            }
        }

        // Bumpers, lamps and the dark underside between the wheels.
        b.AddBox(new Vector3(0, sill + 0.05f, front + 0.02f), new Vector3(W + 0.04f, 0.22f, 0.12f), Dark);
        b.AddBox(new Vector3(0, sill + 0.05f, back - 0.02f), new Vector3(W + 0.04f, 0.22f, 0.12f), Dark);
        float lampY = s.Shape is TrafficCarShape.Bus or TrafficCarShape.Lorry ? sill + 0.45f : sill + 0.32f;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (W * 0.5f - 0.25f), lampY, front + 0.04f), new Vector3(0.32f, 0.13f, 0.05f), Head);
            b.AddBox(new Vector3(side * (W * 0.5f - 0.22f), lampY, back - 0.04f), new Vector3(0.28f, 0.13f, 0.05f), Tail);
        }
        b.AddBox(new Vector3(0, sill * 0.6f, 0), new Vector3(W * 0.8f, sill * 0.5f, L * 0.7f), Dark);
        return b.ToMesh(s.Name);
    }

    // Glass all round with the roof and pillars in paint: reads as windows from every side.
    private static void Cabin(MeshBuilder b, float W, float belt, float H, float frontZ, float backZ, Color paint, Color roof)
    {
        float len = frontZ - backZ, mid = (frontZ + backZ) * 0.5f;
        // The glass fills the space from the belt line to 0.08 under the roof, so frontZ must lie
        // ahead of backZ and H well above the belt.
        b.AddBox(new Vector3(0, (belt + H - 0.08f) * 0.5f, mid), new Vector3(W - 0.16f, H - 0.08f - belt, len), Glass);
        b.AddBox(new Vector3(0, H - 0.04f, mid), new Vector3(W - 0.1f, 0.08f, len + 0.04f), paint, roof);
        // A painted slab across the middle of the cabin, 0.03 wider than the glass on each side,
        // shows as the pillar between the windows.
        b.AddBox(new Vector3(0, (belt + H) * 0.5f, mid), new Vector3(W - 0.1f, H - belt, 0.12f), paint);
    }

    /// <summary>
    /// Scales the colour channels only; alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    internal static Mesh WheelMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        // The quarter turn about Z lays the cylinder along X, the direction of the axle.
        Quaternion side = Quat.Euler(0f, 0f, 90f);
        b.AddCylinder(Vector3.Zero, radius, width, 8, side, Tyre);
        // The hub is a bar, not a disc, so that the wheel's turning can be seen; it stands out
        // 0.01 beyond each tyre face.
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(width + 0.02f, radius * 0.9f, radius * 0.35f), Hub);
        return b.ToMesh("Wheel");
    }

    /// <summary>
    /// Makes the four corner lamps as one mesh. The lit set passes a grow of 0.03, which puts its
    /// faces 0.015 outside the unlit ones and so covers them.
    /// </summary>
    private static Mesh HazardMesh(TrafficCarSpec s, Color c, float grow)
    {
        var b = new MeshBuilder();
        // Lamp centres lie 0.04 inside the flank and, with half a width of 0.07, reach 0.03 beyond
        // it, so they can be seen from the side too.
        float y = s.WheelRadius * 0.75f + 0.32f, x = s.Width * 0.5f - 0.04f;
        Vector3 size = new(0.14f + grow, 0.12f + grow, 0.1f + grow);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * x, y + 0.14f, s.Length * 0.5f + 0.05f), size, c);
            b.AddBox(new Vector3(side * x, y + 0.14f, -s.Length * 0.5f - 0.05f), size, c);
        }
        return b.ToMesh("Hazard Lights");
    }
}
