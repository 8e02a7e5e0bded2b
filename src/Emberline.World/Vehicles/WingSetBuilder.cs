using System.Numerics;
using Emberline.Engine.Particles;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Game.Flight;

namespace Emberline.World.Vehicles;

/// <summary>The look of a wing set.</summary>
public enum WingStyle
{
    /// <summary>Swept silver wings with red tips, winglets and strakes along the body.</summary>
    Jet,

    /// <summary>A pair of straight canvas wings, one over the other on struts, and twin tail fins.</summary>
    Biplane,

    /// <summary>Long, broad white wings with orange tips, bent upward at the outer panels.</summary>
    Glider,
}

/// <summary>
/// Builds a truck's wing sets in the maps' low-poly style: main and outer panels, flaps, fins and
/// the two trails of each set, every part its own object so the fold sequence can move it. The
/// right side is modelled and the left is its mirror image. Each set is built hidden.
/// </summary>
public static class WingSetBuilder
{
    public static readonly WingStyle[] Styles = [WingStyle.Jet, WingStyle.Biplane, WingStyle.Glider];

    private static readonly Color Silver = new(0.74f, 0.77f, 0.82f);
    private static readonly Color SilverTop = new(0.86f, 0.88f, 0.92f);
    private static readonly Color JetRed = new(0.85f, 0.1f, 0.08f);
    private static readonly Color Canvas = new(0.93f, 0.76f, 0.28f);
    private static readonly Color CanvasTop = new(0.98f, 0.84f, 0.36f);
    private static readonly Color Strut = new(0.3f, 0.22f, 0.16f);
    private static readonly Color GliderWhite = new(0.93f, 0.94f, 0.95f);
    private static readonly Color GliderTop = new(0.99f, 0.99f, 1f);
    private static readonly Color Orange = new(1f, 0.45f, 0.08f);
    private static readonly Color Flap = new(0.32f, 0.34f, 0.38f);

    private sealed record Shape(float Span, float RootChord, float TipChord, float Sweep, float Thickness,
        float OuterSpan, float OuterChord, float OuterSweep, Color Main, Color Top, Color Tip);

    private static Shape ShapeOf(WingStyle style) => style switch
    {
        WingStyle.Jet => new Shape(3.6f, 3.2f, 1.4f, 1.8f, 0.22f, 1.6f, 1.1f, 0.9f, Silver, SilverTop, JetRed),
        WingStyle.Biplane => new Shape(3.8f, 1.7f, 1.7f, 0f, 0.14f, 1.2f, 1.7f, 0f, Canvas, CanvasTop, Strut),
        _ => new Shape(4.8f, 2.2f, 1.5f, 0.3f, 0.16f, 3.4f, 1.4f, 0.35f, GliderWhite, GliderTop, Orange),
    };

    /// <summary>Every style's wing set for <paramref name="spec"/>, under <paramref name="truck"/>, hidden.</summary>
    public static List<WingStateHandler> BuildAll(TruckSpec spec, Transform truck, FlightHandler flight, WingTuning tuning)
    {
        var sets = new List<WingStateHandler>(Styles.Length);
        foreach (WingStyle style in Styles) sets.Add(Build(spec, style, truck, flight, tuning));
        return sets;
    }

    public static WingStateHandler Build(TruckSpec spec, WingStyle style, Transform truck, FlightHandler? flight, WingTuning tuning)
    {
        Shape sh = ShapeOf(style);
        float mountY = spec.Height - 0.55f, mountZ = -spec.Length * 0.08f;
        var root = new GameObject("Wings " + style, truck, new Vector3(0f, mountY, mountZ)) { Layer = truck.GameObject.Layer };
        root.SetActive(false);
        float side = spec.Width * 0.5f - 0.05f;

        Mesh mainR = PanelMesh(sh, style, right: true), mainL = PanelMesh(sh, style, right: false);
        Mesh outerR = OuterMesh(sh, right: true), outerL = OuterMesh(sh, right: false);
        Mesh flapR = FlapMesh(sh, right: true), flapL = FlapMesh(sh, right: false);

        Transform panelR = Part("foldingWingRight", root.Transform, new Vector3(side, 0f, 0f), mainR);
        Transform panelL = Part("foldingWingLeft", root.Transform, new Vector3(-side, 0f, 0f), mainL);
        Transform flapRight = Part("flapRight", root.Transform, new Vector3(side, 0f, 0f), flapR);
        Transform flapLeft = Part("flapLeft", root.Transform, new Vector3(-side, 0f, 0f), flapL);
        Transform outerRight = Part("foldingWingRight2", panelR, new Vector3(sh.Span, 0f, -sh.Sweep), outerR);
        Transform outerLeft = Part("foldingWingLeft2", panelL, new Vector3(-sh.Span, 0f, -sh.Sweep), outerL);

        Transform vertRight, vertLeft;
        if (style == WingStyle.Biplane)
        {
            // Twin tail fins at the back of the roof.
            Mesh tail = FinMesh(1.4f, 1.3f, 0.6f, sh.Main, JetRed);
            float back = -spec.Length * 0.5f + 0.8f - mountZ;
            vertRight = Part("vertRight", root.Transform, new Vector3(side - 0.2f, 0.5f, back), tail);
            vertLeft = Part("vertLeft", root.Transform, new Vector3(-side + 0.2f, 0.5f, back), tail);
        }
        else
        {
            // Winglets at the tips of the outer panels.
            Mesh winglet = FinMesh(style == WingStyle.Jet ? 0.9f : 0.7f, sh.OuterChord * 0.9f, sh.OuterChord * 0.4f, sh.Tip, sh.Tip);
            vertRight = Part("vertRight", outerRight, new Vector3(sh.OuterSpan, 0f, -sh.OuterSweep), winglet);
            vertLeft = Part("vertLeft", outerLeft, new Vector3(-sh.OuterSpan, 0f, -sh.OuterSweep), winglet);
        }

        Transform? strakeR = null, strakeL = null;
        if (style == WingStyle.Jet)
        {
            // Strakes along the body's sides that grow from the front backward.
            Mesh strake = StrakeMesh(spec.Length * 0.55f);
            strakeR = Part("RightWing", root.Transform, new Vector3(side + 0.02f, -0.25f, spec.Length * 0.3f), strake);
            strakeL = Part("LeftWing", root.Transform, new Vector3(-side - 0.02f, -0.25f, spec.Length * 0.3f), strake);
        }

        ParticleSystem trailR = Trail("Trail Right", outerRight, new Vector3(sh.OuterSpan, 0f, -sh.OuterSweep - sh.OuterChord * 0.3f));
        ParticleSystem trailL = Trail("Trail Left", outerLeft, new Vector3(-sh.OuterSpan, 0f, -sh.OuterSweep - sh.OuterChord * 0.3f));

        return root.AddComponent<WingStateHandler>(w =>
        {
            w.Tuning = style switch
            {
                // The glider's long outer panels bend up more; the biplane's barely.
                WingStyle.Glider => tuning with { LeftWingZAngleOutside = -18f, RightWingZAngleOutside = 18f, FoldSpeed1 = 0.8f },
                WingStyle.Biplane => tuning with { LeftWingZAngleOutside = -4f, RightWingZAngleOutside = 4f },
                _ => tuning,
            };
            w.IsPlayerWingHandler = true;
            w.flightHandler = flight;
            w.foldingWingRight = panelR;
            w.foldingWingLeft = panelL;
            w.foldingWingRight2 = outerRight;
            w.foldingWingLeft2 = outerLeft;
            w.flapRight = flapRight;
            w.flapLeft = flapLeft;
            w.vertRight = vertRight;
            w.vertLeft = vertLeft;
            w.RightWing = strakeR;
            w.LeftWing = strakeL;
            w.newParticle1 = trailR;
            w.newParticle2 = trailL;
        });
    }

    private static Transform Part(string name, Transform parent, Vector3 at, Mesh mesh)
    {
        var go = new GameObject(name, parent, at) { Layer = parent.GameObject.Layer };
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        return go.Transform;
    }

    /// <summary>
    /// A six-faced block from a corner function over (±1, ±1, ±1); mirrored, the corner order is
    /// reversed along x as well, so the faces still point outward.
    /// </summary>
    private static void Block(MeshBuilder b, Func<int, int, int, Vector3> corner, bool mirror, Color color, Color top)
    {
        Vector3 P(int x, int y, int z)
        {
            if (!mirror) return corner(x, y, z);
            Vector3 p = corner(-x, y, z);
            return new Vector3(-p.X, p.Y, p.Z);
        }
        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color);
    }

    /// <summary>A tapered, swept slab from x0 to x1 (root to tip) along +x, centred on z at the root.</summary>
    private static void Slab(MeshBuilder b, float x0, float x1, float c0, float c1, float sweep, float t0, float t1, float y, bool mirror, Color color, Color top)
    {
        Block(b, (x, yy, z) =>
        {
            bool tip = x > 0;
            float c = tip ? c1 : c0, t = tip ? t1 : t0;
            float zc = tip ? -sweep : 0f;
            // The leading edge is swept back; the chord is centred on the root's pivot.
            return new Vector3(tip ? x1 : x0, y + yy * t * 0.5f, zc + z * c * 0.5f);
        }, mirror, color, top);
    }

    private static Mesh PanelMesh(Shape sh, WingStyle style, bool right)
    {
        var b = new MeshBuilder();
        bool m = !right;
        // The flaps take the back fifth of the chord.
        float k = 0.8f;
        if (style == WingStyle.Biplane)
        {
            Slab(b, 0f, sh.Span, sh.RootChord * k, sh.TipChord * k, 0f, sh.Thickness, sh.Thickness, 0f, m, sh.Main, sh.Top);
            Slab(b, 0f, sh.Span, sh.RootChord, sh.TipChord, 0f, sh.Thickness, sh.Thickness, 1.25f, m, sh.Main, sh.Top);
            for (int i = 1; i <= 2; i++)
            {
                float x = sh.Span * (i == 1 ? 0.45f : 0.92f);
                foreach (float z in new[] { sh.RootChord * 0.3f, -sh.RootChord * 0.25f })
                    Block(b, (xx, yy, zz) => new Vector3(x + xx * 0.05f, 0.62f + yy * 0.62f, z + zz * 0.05f), m, Strut, Strut);
            }
        }
        else
        {
            Slab(b, 0f, sh.Span, sh.RootChord * k, sh.TipChord * k, sh.Sweep, sh.Thickness, sh.Thickness * 0.6f, 0f, m, sh.Main, sh.Top);
            // A stripe along the leading edge of the tip.
            Slab(b, sh.Span * 0.7f, sh.Span, sh.TipChord * 0.3f, sh.TipChord * 0.3f, 0f, sh.Thickness * 0.7f, sh.Thickness * 0.65f, 0.02f, m, sh.Tip, sh.Tip);
        }
        return b.ToMesh((right ? "right" : "left") + " wing panel");
    }

    private static Mesh OuterMesh(Shape sh, bool right)
    {
        var b = new MeshBuilder();
        Slab(b, 0f, sh.OuterSpan, sh.OuterChord, sh.OuterChord * 0.7f, sh.OuterSweep, sh.Thickness * 0.6f, sh.Thickness * 0.45f, 0f, !right, sh.Main, sh.Top);
        Slab(b, sh.OuterSpan * 0.75f, sh.OuterSpan, sh.OuterChord * 0.72f, sh.OuterChord * 0.7f, 0f, sh.Thickness * 0.5f, sh.Thickness * 0.46f, 0.01f, !right, sh.Tip, sh.Tip);
        return b.ToMesh((right ? "right" : "left") + " outer wing panel");
    }

    /// <summary>The flap: the back fifth of the main panel's chord, on the panel's pivot.</summary>
    private static Mesh FlapMesh(Shape sh, bool right)
    {
        var b = new MeshBuilder();
        float x0 = sh.Span * 0.15f, x1 = sh.Span * 0.85f;
        float c0 = sh.RootChord + (sh.TipChord - sh.RootChord) * 0.15f, c1 = sh.RootChord + (sh.TipChord - sh.RootChord) * 0.85f;
        float z0 = -sh.Sweep * 0.15f - c0 * 0.45f, z1 = -sh.Sweep * 0.85f - c1 * 0.45f;
        Block(b, (x, y, z) =>
        {
            bool tip = x > 0;
            float zc = tip ? z1 : z0, c = (tip ? c1 : c0) * 0.2f;
            return new Vector3(tip ? x1 : x0, y * sh.Thickness * 0.4f, zc + z * c * 0.5f);
        }, !right, Flap, Flap);
        return b.ToMesh((right ? "right" : "left") + " flap");
    }

    /// <summary>An upright fin from y = 0 (its grown height is 1 in the part's scale).</summary>
    private static Mesh FinMesh(float height, float rootChord, float tipChord, Color color, Color top)
    {
        var b = new MeshBuilder();
        Block(b, (x, y, z) =>
        {
            bool tipEnd = y > 0;
            float c = tipEnd ? tipChord : rootChord;
            float zc = tipEnd ? -rootChord * 0.35f : 0f;
            return new Vector3(x * 0.05f, tipEnd ? height : 0f, zc + z * c * 0.5f);
        }, false, color, top);
        return b.ToMesh("wing fin");
    }

    /// <summary>A strake along −z from the part's origin; its z scale is its grown length.</summary>
    private static Mesh StrakeMesh(float length)
    {
        var b = new MeshBuilder();
        Block(b, (x, y, z) => new Vector3(x * 0.04f, y * (z > 0 ? 0.04f : 0.22f), z > 0 ? 0f : -length), false, JetRed, JetRed);
        return b.ToMesh("strake");
    }

    private static ParticleSystem Trail(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent, at) { Layer = parent.GameObject.Layer };
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Texture = ParticleTexture.Soft;
            p.Blend = BlendMode.Alpha;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
            p.StartSize = 0.45f;
            p.EndSizeMultiplier = 0.3f;
            p.StartSpeed = 0f;
            p.StartLifetime = 0.28f;
            p.RateOverTime = 45f;
            p.MaxParticles = 40;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.02f;
            p.EmissionEnabled = false;
        });
    }
}
