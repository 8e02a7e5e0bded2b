/*
 * Turns a TruckSpec into a tree of game objects and returns the pieces as a TruckModel. Build
 * first derives a few reference heights and depths from the spec, and nearly every later position
 * is an offset from them. Solid parts gather in one mesh builder and window parts in another, and
 * each becomes a single renderer; wheels and siren lamps get their own objects because they move
 * or change on their own. Lamp, AddLadder and WheelMesh do the repeated work. No state is kept
 * between calls, so each call gives a separate truck.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Vehicles;

namespace Emberline.World.Vehicles;

/// <summary>
/// Builds a truck's look from its spec: one merged body mesh in vertex colours, the cab glass,
/// wheels, a light bar of flashing lamps, head and tail lights, and the mount points the game uses.
/// The truck's origin is on the ground under the middle of its wheelbase, facing +Z.
/// </summary>
public static class TruckModelBuilder
{
    private static readonly Color Chrome = new(0.8f, 0.82f, 0.85f);
    private static readonly Color Dark = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Hub = new(0.75f, 0.76f, 0.78f);
    /// <summary>
    /// Red and White colour both the siren lamps and the fixed head and tail lights, so a change
    /// here shows in both.
    /// </summary>
    private static readonly Color Red = new(1f, 0.08f, 0.05f);
    private static readonly Color White = new(1f, 0.97f, 0.9f);

    public static TruckModel Build(TruckSpec s, int id, Material glassMaterial)
    {
        var root = new GameObject("Truck " + id + " " + s.Name);
        // Half the length each way from the origin gives the front and back planes. For the 9.2
        // long pumper, front is 4.6, back is -4.6 and, with a 2.8 cab, cabBack is 1.8.
        float L = s.Length, W = s.Width, H = s.Height, r = s.WheelRadius;
        float front = L * 0.5f, back = -L * 0.5f;
        // Height of the underside of cab and body, a little below the top half of the wheel:
        // radius 0.55 gives 0.5225. The hitch uses it too, and TrailerTunings.HitchPoint repeats
        // the 0.95 factor, so change both together.
        float floor = r * 0.95f;
        float cabBack = front - s.CabLength;

        // Pieces must be added to these two builders before their ToMesh calls further down, which
        // make the finished meshes.
        var b = new MeshBuilder();
        var glass = new MeshBuilder();

        // Chassis rails and bumpers.
        b.AddBox(new Vector3(0, floor - 0.15f, 0), new Vector3(W * 0.7f, 0.3f, L - 0.6f), Dark);
        b.AddBox(new Vector3(0, floor, front - 0.1f), new Vector3(W + 0.1f, 0.35f, 0.3f), Chrome);
        b.AddBox(new Vector3(0, floor - 0.05f, back + 0.15f), new Vector3(W, 0.25f, 0.4f), Dark);

        // Cab with windscreen and side windows.
        float cabTop = s.Style == TruckStyle.CrashTender ? H - 0.4f : H;
        b.AddBox(new Vector3(0, (floor + cabTop) * 0.5f, (front + cabBack) * 0.5f), new Vector3(W, cabTop - floor, front - cabBack), s.BodyColor, s.TrimColor);
        // The window band is 0.87 high and hangs from the cab roof, not the floor: a cab top of
        // 3.1 gives 2.05 to 2.92. The dashboard, pillars, roof header and door panels all follow
        // from these two heights.
        float winLo = cabTop - 1.05f, winHi = cabTop - 0.18f;
        // The pane starts 0.01 inside the cab's front face and ends 0.05 outside it, so it is not
        // hidden by the solid cab box.
        glass.AddBox(new Vector3(0, (winLo + winHi) * 0.5f, front + 0.02f), new Vector3(W - 0.3f, winHi - winLo, 0.06f), new Color(0.55f, 0.7f, 0.8f));
        glass.AddBox(new Vector3(W * 0.5f + 0.02f, (winLo + winHi) * 0.5f, front - 0.85f), new Vector3(0.06f, winHi - winLo, 1.2f), new Color(0.55f, 0.7f, 0.8f));
        glass.AddBox(new Vector3(-W * 0.5f - 0.02f, (winLo + winHi) * 0.5f, front - 0.85f), new Vector3(0.06f, winHi - winLo, 1.2f), new Color(0.55f, 0.7f, 0.8f));
        // The cab from the driver's seat: dashboard, wheel, pillars, roof header and door panels,
        // so the first-person view sits in a truck rather than floating over the road.
        // Dashboard and wheel sit well below the window line, so the road ahead stays in view.
        var dash = new Color(0.16f, 0.17f, 0.19f);
        // The first-person camera sits at cabTop - 0.75, which is 0.3 above winLo and so 0.5 above
        // this height. Raising the dashboard eats into that view.
        float dashTop = winLo - 0.2f;
        b.AddBox(new Vector3(0, dashTop - 0.15f, front - 0.35f), new Vector3(W - 0.2f, 0.3f, 0.6f), dash, new Color(0.22f, 0.23f, 0.25f));
        // Shares its sideways offset of -W * 0.22 with the first-person camera, which sits 0.3
        // behind it; move the two together.
        b.AddCylinder(new Vector3(-W * 0.22f, dashTop - 0.12f, front - 0.8f), 0.19f, 0.05f, 12, Quat.Euler(-62f, 0, 0), Dark);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(side * (W * 0.5f - 0.1f), (winLo + winHi) * 0.5f, front - 0.08f), new Vector3(0.16f, winHi - winLo + 0.1f, 0.12f), s.BodyColor);
            // Fills the side from 0.4 above the floor up to the lower window edge, hence the
            // midpoint of those two heights and their difference as the size.
            b.AddBox(new Vector3(side * (W * 0.5f - 0.07f), (floor + 0.4f + winLo) * 0.5f, front - 1.0f), new Vector3(0.05f, winLo - floor - 0.4f, 1.8f), dash);
        }
        b.AddBox(new Vector3(0, winHi + 0.07f, front - 0.15f), new Vector3(W - 0.1f, 0.14f, 0.26f), s.BodyColor);

        // Dark cab interior behind the glass, so the windows read as windows. It is part of the
        // glass, so the first-person camera, which clears the glass, sees out through it.
        var interior = new Color(0.12f, 0.14f, 0.17f);
        // The outer face lies 0.018 in front of the cab, between the cab's own face at 0 and the
        // glass's outer face at 0.05. Keeping the three apart stops surfaces from sharing a plane
        // and flickering.
        glass.AddBox(new Vector3(0, (winLo + winHi) * 0.5f, front + 0.008f), new Vector3(W - 0.34f, winHi - winLo - 0.04f, 0.02f), interior);
        glass.AddBox(new Vector3(W * 0.5f + 0.008f, (winLo + winHi) * 0.5f, front - 0.85f), new Vector3(0.02f, winHi - winLo - 0.04f, 1.16f), interior);
        glass.AddBox(new Vector3(-W * 0.5f - 0.008f, (winLo + winHi) * 0.5f, front - 0.85f), new Vector3(0.02f, winHi - winLo - 0.04f, 1.16f), interior);
        // Grille and a stripe along the whole truck.
        b.AddBox(new Vector3(0, floor + 0.55f, front + 0.03f), new Vector3(W * 0.55f, 0.6f, 0.05f), Chrome);
        b.AddBox(new Vector3(W * 0.5f + 0.015f, floor + 0.55f, 0), new Vector3(0.03f, 0.16f, L - 0.4f), s.StripeColor);
        b.AddBox(new Vector3(-W * 0.5f - 0.015f, floor + 0.55f, 0), new Vector3(0.03f, 0.16f, L - 0.4f), s.StripeColor);

        // The rear body, by style.
        float bodyTop = s.Style switch
        {
            TruckStyle.Ladder => H - 0.75f,
            TruckStyle.Rescue => H + 0.05f,
            TruckStyle.CrashTender => H,
            _ => H - 0.25f,
        };
        // The body leaves a 0.08 gap behind the cab and stops 0.35 short of the back. The tail
        // lights are placed at back + 0.33 to poke just out of that rear face, so they must follow
        // if it moves.
        float bodyFront = cabBack - 0.08f, bodyBack = back + 0.35f;
        b.AddBox(new Vector3(0, (floor + bodyTop) * 0.5f, (bodyFront + bodyBack) * 0.5f), new Vector3(W, bodyTop - floor, bodyFront - bodyBack), s.BodyColor, s.TrimColor);
        // Equipment doors on both sides.
        int doors = Math.Max(2, (int)((bodyFront - bodyBack) / 1.3f));
        float dl = (bodyFront - bodyBack) / doors;
        for (int i = 0; i < doors; i++)
        {
            // The half step puts z at the middle of each door's share of the body.
            float z = bodyBack + dl * (i + 0.5f);
            // The panels run from 0.9 above the floor to 0.2 below the body top, which keeps them
            // clear of the stripe, whose upper edge is at 0.63.
            foreach (float side in new[] { 1f, -1f })
                b.AddBox(new Vector3(side * (W * 0.5f + 0.02f), (floor + 0.85f + bodyTop - 0.15f) * 0.5f, z), new Vector3(0.04f, bodyTop - floor - 1.1f, dl - 0.12f), s.TrimColor);
        }

        // Roof gear only. A new style without a case here still builds, with the default body
        // height and a bare roof.
        switch (s.Style)
        {
            case TruckStyle.Pumper:
                // Hose bed rails and the pump panel.
                b.AddBox(new Vector3(W * 0.42f, bodyTop + 0.12f, (bodyFront + bodyBack) * 0.5f), new Vector3(0.08f, 0.24f, bodyFront - bodyBack), Chrome);
                b.AddBox(new Vector3(-W * 0.42f, bodyTop + 0.12f, (bodyFront + bodyBack) * 0.5f), new Vector3(0.08f, 0.24f, bodyFront - bodyBack), Chrome);
                b.AddBox(new Vector3(0, bodyTop + 0.08f, (bodyFront + bodyBack) * 0.5f), new Vector3(W * 0.75f, 0.1f, bodyFront - bodyBack - 0.2f), new Color(0.85f, 0.75f, 0.55f));
                break;
            case TruckStyle.Ladder:
                // Turntable at the back and the ladder reaching over the cab.
                b.AddCylinder(new Vector3(0, bodyTop + 0.2f, back + 1.6f), 0.9f, 0.4f, 12, Quaternion.Identity, Chrome);
                // Starting 1.2 ahead of the back with a length of L - 0.6, the ladder ends 0.6
                // beyond the front whatever the truck's length.
                AddLadder(b, new Vector3(0, bodyTop + 0.55f, back + 1.2f), L - 0.6f, 1.1f);
                break;
            case TruckStyle.Rescue:
                b.AddBox(new Vector3(0, bodyTop + 0.1f, (bodyFront + bodyBack) * 0.5f), new Vector3(W - 0.2f, 0.2f, bodyFront - bodyBack - 0.4f), Dark);
                b.AddBox(new Vector3(0, floor + 0.2f, front + 0.35f), new Vector3(W * 0.8f, 0.35f, 0.3f), Dark); // winch bumper
                break;
            case TruckStyle.CrashTender:
                // Roof turret and a sloped nose.
                b.AddCylinder(new Vector3(0, cabTop + 0.25f, front - 0.9f), 0.35f, 0.5f, 10, Quaternion.Identity, Dark);
                b.AddBox(new Vector3(0, cabTop + 0.45f, front - 0.2f), new Vector3(0.22f, 0.22f, 1.4f), Chrome);
                b.AddCylinder(new Vector3(0, bodyTop + 0.3f, back + 2.0f), 0.4f, 0.6f, 10, Quaternion.Identity, Dark);
                b.AddBox(new Vector3(0, bodyTop + 0.55f, back + 2.6f), new Vector3(0.25f, 0.25f, 1.6f), Chrome);
                break;
        }

        // Mirrors.
        b.AddBox(new Vector3(W * 0.5f + 0.25f, cabTop - 0.6f, front - 0.3f), new Vector3(0.08f, 0.5f, 0.12f), Chrome);
        b.AddBox(new Vector3(-W * 0.5f - 0.25f, cabTop - 0.6f, front - 0.3f), new Vector3(0.08f, 0.5f, 0.12f), Chrome);

        var bodyGo = new GameObject("Body", root.Transform);
        MeshRenderer body = bodyGo.AddComponent<MeshRenderer>();
        body.Mesh = b.ToMesh(s.Name + " body");
        var glassGo = new GameObject("Cab Glass", root.Transform);
        MeshRenderer glassR = glassGo.AddComponent<MeshRenderer>();
        glassR.Mesh = glass.ToMesh(s.Name + " glass");
        glassR.Material = glassMaterial;

        // Wheels: one object each, so the vehicle can turn and spin them.
        Mesh wheelMesh = WheelMesh(r, s.WheelWidth);
        var wheels = new List<Transform>();
        var steered = new List<bool>();
        for (int a = 0; a < s.Axles.Length; a++)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The centre height equals the radius, so the tyre touches the ground at y = 0.
                // Sideways, the tyre's outer face stands 0.05 outside the body: width 2.5 and
                // wheel width 0.4 put the centre at 1.1.
                var w = new GameObject($"Wheel {a} {(side < 0 ? "L" : "R")}", root.Transform, new Vector3(side * (W * 0.5f - s.WheelWidth * 0.5f + 0.05f), r, s.Axles[a]));
                w.AddComponent<MeshRenderer>().Mesh = wheelMesh;
                wheels.Add(w.Transform);
                // Only the first entry of Axles steers, which is why the spec has to list the
                // front axle first. The crash tender's second axle is also ahead of centre but
                // stays fixed.
                steered.Add(a == 0);
            }
        }

        // Light bar: alternating red and white lamps with offset rhythms.
        var lamps = new List<FlareLight>();
        var start = new List<float>();
        var on = new List<float>();
        var wait = new List<float>();
        var bar = new GameObject("Light Bar", root.Transform, new Vector3(0, cabTop + 0.08f, front - 0.9f));
        var barMesh = new MeshBuilder();
        barMesh.AddBox(Vector3.Zero, new Vector3(W * 0.85f, 0.12f, 0.35f), Dark);
        bar.AddComponent<MeshRenderer>().Mesh = barMesh.ToMesh("light bar");
        int n = 6;
        // Each lamp has a sixth of the bar's width, less 0.04 so that neighbours don't touch: a
        // 2.5 wide truck gives lenses about 0.31 wide.
        Mesh lens = Meshes.Box(new Vector3(W * 0.85f / n - 0.04f, 0.16f, 0.3f));
        Mesh halo = Meshes.Sphere(0.32f, 4, 6);
        for (int i = 0; i < n; i++)
        {
            bool isRed = i % 2 == 0;
            float x = -W * 0.425f + W * 0.85f / n * (i + 0.5f);
            lamps.Add(Lamp(bar.Transform, new Vector3(x, 0.12f, 0), lens, halo, isRed ? Red : White));
            // Left half and right half flash in turn, each lamp double-flashing.
            bool left = i < n / 2;
            // The right half starts 0.3 later, which is half of the 0.6 that the on and wait times
            // add up to.
            start.Add(left ? 0f : 0.3f);
            // On and wait shift by the same amount in opposite directions, 0.12 + 0.48, 0.14 +
            // 0.46 and 0.16 + 0.44, so the sum stays 0.6 and the lamps keep their offsets over
            // time.
            on.Add(0.12f + 0.02f * (i % 3));
            wait.Add(0.48f - 0.02f * (i % 3));
        }
        // Grille lamps on the front, in the opposite rhythm.
        foreach (float side in new[] { -1f, 1f })
        {
            // Parented to the root, not to the light bar, because the position is measured from
            // the truck's front. The halo mesh is shared with the bar lamps.
            lamps.Add(Lamp(root.Transform, new Vector3(side * W * 0.36f, floor + 0.95f, front + 0.06f), Meshes.Box(new Vector3(0.22f, 0.12f, 0.05f)), halo, Red));
            // Starts of 0.15 and 0.45 fall midway between the bar's 0 and 0.3, and 0.1 + 0.5 keeps
            // the same 0.6 sum.
            start.Add(side < 0 ? 0.15f : 0.45f);
            on.Add(0.1f);
            wait.Add(0.5f);
        }

        // Head and tail lights (always lit).
        var lights = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            lights.AddBox(new Vector3(side * W * 0.38f, floor + 0.4f, front + 0.05f), new Vector3(0.3f, 0.22f, 0.06f), White);
            lights.AddBox(new Vector3(side * W * 0.42f, floor + 0.45f, back + 0.33f), new Vector3(0.22f, 0.3f, 0.06f), Red);
        }
        var lightGo = new GameObject("Lamps", root.Transform);
        MeshRenderer lr = lightGo.AddComponent<MeshRenderer>();
        lr.Mesh = lights.ToMesh("lamps");
        // Unlit, so the lamps keep their brightness in the dark; the white base leaves the red and
        // white vertex colours as they are.
        lr.Material = new Material(Color.White) { Unlit = true, Emissive = new Color(0.6f, 0.6f, 0.6f) };

        var cam3 = new GameObject("Camera 3rd Person", root.Transform, new Vector3(0, H + 1.2f, back - 1.0f));
        var cam1 = new GameObject("Camera 1st Person", root.Transform, new Vector3(-W * 0.22f, cabTop - 0.75f, front - 1.1f));
        var hose = new GameObject("Hose Connection", root.Transform, new Vector3(W * 0.5f + 0.1f, floor + 0.6f, back + 1.6f));
        var exit = new GameObject("Exit", root.Transform, new Vector3(-W * 0.5f - 1.2f, 0.1f, front - 1.4f));
        // Turns the exit a quarter turn from the truck's heading, on the left side 1.2 out from
        // the body.
        exit.Transform.LocalEulerAngles = new Vector3(0, 270, 0);
        Transform? hitch = null;
        // Has to match TrailerTunings.HitchPoint, which computes the same point from the spec: y =
        // radius * 0.95 and z = -length / 2 - 0.25.
        if (s.CanTow) hitch = new GameObject("Trailer Hitch", root.Transform, new Vector3(0, floor, back - 0.25f)).Transform;

        return new TruckModel
        {
            Spec = s,
            Root = root,
            Body = body,
            Glass = glassR,
            Wheels = wheels,
            SteeredWheels = steered,
            SirenLights = lamps,
            SirenStart = start,
            SirenOn = on,
            SirenWait = wait,
            Camera3rdPerson = cam3.Transform,
            Camera1stPerson = cam1.Transform,
            HoseConnection = hose.Transform,
            Exit = exit.Transform,
            TrailerHitch = hitch,
        };
    }

    /// <summary>
    /// Makes one siren lamp: a lens, a see-through halo as its child, and the FlareLight that is
    /// handed both. The two renderers are made first because the set-up callback refers to them.
    /// Meshes may be shared between lamps, but each halo gets its own material since it carries the
    /// lamp's colour.
    /// </summary>
    private static FlareLight Lamp(Transform parent, Vector3 at, Mesh lensMesh, Mesh haloMesh, Color color)
    {
        var go = new GameObject("Flare", parent, at);
        var lens = go.AddComponent<MeshRenderer>();
        lens.Mesh = lensMesh;
        var haloGo = new GameObject("Halo", go.Transform);
        var halo = haloGo.AddComponent<MeshRenderer>();
        halo.Mesh = haloMesh;
        halo.Material = new Material(color) { Blend = BlendMode.Additive, Opacity = 0.55f, Unlit = true, Emissive = color };
        return go.AddComponent<FlareLight>(f =>
        {
            f.Lens = lens;
            f.Halo = haloGo;
            f.OnColor = color;
            // The unlit lens keeps 30 percent of its colour, so Red dims to (0.3, 0.024, 0.015)
            // and can still be told from White.
            f.OffColor = new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f);
        });
    }

    /// <summary>
    /// Lays two rails and their rungs forward along +Z; start is the rear end on the centre line,
    /// not the middle.
    /// </summary>
    private static void AddLadder(MeshBuilder b, Vector3 start, float length, float width)
    {
        var c = new Color(0.85f, 0.86f, 0.88f);
        float zc = start.Z + length * 0.5f;
        b.AddBox(new Vector3(-width * 0.5f, start.Y, zc), new Vector3(0.1f, 0.18f, length), c);
        b.AddBox(new Vector3(width * 0.5f, start.Y, zc), new Vector3(0.1f, 0.18f, length), c);
        // The first rung is 0.3 in and the rest follow every 0.45 while still inside the rails. A
        // length of 11 gives 24 rungs, the last at 10.65.
        for (float z = start.Z + 0.3f; z < start.Z + length; z += 0.45f)
            b.AddBox(new Vector3(0, start.Y, z), new Vector3(width, 0.05f, 0.06f), c);
    }

    internal static Mesh WheelMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        // A cylinder stands upright by default, as the turntable shows, so a 90 degree roll about
        // Z lays its axis along the axle.
        Quaternion side = Quat.Euler(0, 0, 90);
        b.AddCylinder(Vector3.Zero, radius, width, 14, side, Tyre);
        // Wider than the tyre by 0.02 on each side, so the hub shows instead of being buried
        // inside the tyre.
        b.AddCylinder(Vector3.Zero, radius * 0.55f, width + 0.04f, 10, side, Hub);
        return b.ToMesh("wheel");
    }
}
