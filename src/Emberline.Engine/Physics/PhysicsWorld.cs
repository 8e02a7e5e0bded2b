using System.Numerics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Physics;

/// <summary>
/// The physics world's settings and queries: gravity, the layer collision matrix, ray, line and
/// sphere casts and overlaps. Queries skip triggers unless asked and see the world as of the last
/// physics step (plus any teleports since).
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>Layer mask of every layer but "Ignore Raycast", used when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static readonly int[] s_collisionMasks = new int[Layers.Count];
    private static Vector3 s_gravity;

    static PhysicsWorld()
    {
        ResetSettings();
        EngineRuntime.AddResetHook(ResetSettings);
    }

    /// <summary>Speed no body may exceed, m/s; faster bodies are slowed to it after each step.</summary>
    public static float MaxLinearSpeed { get; set; } = 250f;

    /// <summary>Spin no body may exceed, rad/s.</summary>
    public static float MaxAngularSpeed { get; set; } = 60f;

    /// <summary>Acceleration of gravity, m/s² (9.81 down).</summary>
    public static Vector3 Gravity
    {
        get => s_gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            s_gravity = value;
            PhysicsSystem.Current?.ApplyGravity();
        }
    }

    /// <summary>Physics steps run since the engine started (or was reset).</summary>
    public static long StepCount => PhysicsSystem.Current?.Steps ?? 0;

    /// <summary>Highest body speed seen after any step, m/s.</summary>
    public static float PeakSpeed => PhysicsSystem.Current?.PeakSpeed ?? 0f;

    /// <summary>Times a body came out of a step with a non-finite state and was put back to its last good one.</summary>
    public static int NonFiniteEvents => PhysicsSystem.Current?.NonFiniteEvents ?? 0;

    /// <summary>Number of live rigid bodies and colliders (for measurements).</summary>
    public static int BodyCount => PhysicsSystem.Current?.BodyCount ?? 0;
    public static int ColliderCount => PhysicsSystem.Current?.ColliderCount ?? 0;

    // ---- layer collision matrix -------------------------------------------------------------

    /// <summary>Whether colliders on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB)) return false;
        return (s_collisionMasks[layerA] & (1 << layerB)) == 0;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (!ValidLayer(layerA) || !ValidLayer(layerB))
        {
            Log.Warning($"IgnoreLayerCollision: layer out of range ({layerA}, {layerB}).");
            return;
        }
        if (ignore)
        {
            s_collisionMasks[layerA] &= ~(1 << layerB);
            s_collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            s_collisionMasks[layerA] |= 1 << layerB;
            s_collisionMasks[layerB] |= 1 << layerA;
        }
        PhysicsSystem.Current?.WakeAll();
    }

    /// <summary>Sets the matrix entry for two layers by name; unknown names are logged and ignored.</summary>
    public static void IgnoreLayerCollision(string layerA, string layerB, bool ignore = true)
    {
        int a = Layers.NameToLayer(layerA), b = Layers.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            Log.Warning($"IgnoreLayerCollision: unknown layer '{(a < 0 ? layerA : layerB)}'.");
            return;
        }
        IgnoreLayerCollision(a, b, ignore);
    }

    /// <summary>Mask of the layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer) => ValidLayer(layer) ? s_collisionMasks[layer] : 0;

    internal static bool LayersCollide(int a, int b) => (s_collisionMasks[a] & (1 << b)) != 0;

    private static bool ValidLayer(int l) => l is >= 0 and < Layers.Count;

    private static void ResetSettings()
    {
        Array.Fill(s_collisionMasks, ~0);
        s_gravity = new Vector3(0f, -9.81f, 0f);
        MaxLinearSpeed = 250f;
        MaxAngularSpeed = 60f;
    }
}
