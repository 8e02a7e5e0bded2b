/*
 * Builds the ground, boxes, balls and trigger volumes of the physics tests and records the
 * messages they produce. Each builder creates a named object, positions it by its centre and adds
 * a collider; the dynamic ones also add a rigidbody and return that instead of the object.
 * EventRecorder is attached by a test to whichever side should listen, and it turns callbacks into
 * short strings that can be compared as an ordered list.
 */
using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScene
{
    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static GameObject Ground(float size = 200f, string layer = "Default", string tag = "Untagged")
    {
        var go = new GameObject("Ground") { Layer = Layers.NameToLayer(layer), Tag = tag };
        // The slab is 1 m thick, so a centre at -0.5 puts its top at zero.
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>
    /// Has no rigidbody, so the box stays where it is put unless a test moves its transform.
    /// </summary>
    public static GameObject StaticBox(string name, Vector3 center, Vector3 size, string layer = "Default")
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer(layer) };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Size is the full extent: a box of size 1 centred at y = 0.6 has its underside at 0.1.
    /// </summary>
    public static Rigidbody DynamicBox(string name, Vector3 center, Vector3 size, float mass = 1f, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 center, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<SphereCollider>().Radius = radius;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// No layer is set, so queries see the volume on the layer a new object starts with.
    /// </summary>
    public static BoxCollider Trigger(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        BoxCollider c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }
}

/// <summary>Counts the physics moments its object hears.</summary>
internal sealed class EventRecorder : Component, IContactListener, ITriggerListener
{
    /// <summary>
    /// Entries are a prefix plus the other object's name, such as "enter:Ground" for a contact and
    /// "tenter:Water" for a trigger, in the order received.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<(string otherTag, float relativeSpeed, float impulse, int contacts, Vector3 normal)> Enters = new();

    public void OnCollisionEnter(Collision c)
    {
        Events.Add("enter:" + c.GameObject.Name);
        // Velocity and impulse are stored as lengths, so their direction is lost. The normal comes
        // from the first contact and is a zero vector when there are none.
        Enters.Add((c.Tag, c.RelativeVelocity.Length(), c.Impulse.Length(), c.ContactCount, c.ContactCount > 0 ? c.GetContact(0).Normal : default));
    }

    public void OnCollisionExit(Collision c) => Events.Add("exit:" + c.GameObject.Name);
    public void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.GameObject.Name);
    public void OnTriggerExit(Collider other) => Events.Add("texit:" + other.GameObject.Name);

    /// <summary>
    /// Matches the whole string, so counting "enter:Water" doesn't include "tenter:Water".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
