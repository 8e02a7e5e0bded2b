using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>
/// A loose cargo item that rides along with whatever it lies on: it becomes a child of what it
/// touches (never of other cargo), and on a player's vehicle or trailer it is pressed down by a
/// simulated weight so it does not bounce off over bumps.
/// </summary>
public sealed class ParentOnEnter : Component, IContactListener
{
    public GameObject? ActiveParent;
    public bool IsTrailerParent;
    public int CargoLayer = -1;
    public int BikeLayer = -1;
    public Rigidbody? Body;

    /// <summary>Newtons, downwards, while on a player's vehicle.</summary>
    public float SimulatedWeight = 800f;

    protected override void Awake()
    {
        CargoLayer = Layers.NameToLayer("CargoItems");
        BikeLayer = Layers.NameToLayer("Bike");
        Body ??= GetComponent<Rigidbody>();
    }

    // The object a contact is with: the body's object where there is one, else the collider's.
    private static GameObject Other(Collision c) => c.Rigidbody?.GameObject ?? c.Collider.GameObject;

    public void OnCollisionEnter(Collision collision)
    {
        GameObject other = Other(collision);
        if (other.Layer == CargoLayer) return;
        SetParent(other);
    }

    public void OnCollisionExit(Collision collision)
    {
        GameObject other = Other(collision);
        if (other.Layer == CargoLayer) return;
        if (other == ActiveParent) SetParent(null);
    }

    public void SetParent(GameObject? parent)
    {
        ActiveParent = parent;
        Transform.SetParent(parent?.Transform, true);
        if (parent is not null) IsTrailerParent = parent.Layer == BikeLayer;
    }

    protected override void FixedUpdate()
    {
        if (IsTrailerParent && Body is not null) Body.AddForce(new Vector3(0f, -SimulatedWeight, 0f));
    }
}
