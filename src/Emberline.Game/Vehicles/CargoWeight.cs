using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>
/// Cargo that rides on a trailer: while it touches a player vehicle it presses down harder than
/// its own weight, so it stays on the bed on the road and only a hard turn or a crash throws it off.
/// </summary>
public sealed class CargoWeight : Component, IContactListener
{
    /// <summary>Extra downward force while on a player vehicle, newtons.</summary>
    public float SimulatedWeight = 800f;

    private Rigidbody? _body;
    private int _bikeLayer = -1, _debrisLayer = -1;
    private int _touching;

    /// <summary>Whether it rests on a player's truck or trailer now.</summary>
    public bool IsOnVehicle => _touching > 0;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _bikeLayer = Layers.NameToLayer("Bike");
        _debrisLayer = Layers.NameToLayer("AIVehicles");
    }

    protected override void OnEnable() => _touching = 0;

    void IContactListener.OnCollisionEnter(Collision collision)
    {
        if (collision.Layer == _bikeLayer) _touching++;
    }

    void IContactListener.OnCollisionExit(Collision collision)
    {
        // A snapped trailer has moved to the traffic layer while the crate sat on it.
        if ((collision.Layer == _bikeLayer || collision.Layer == _debrisLayer) && _touching > 0) _touching--;
    }

    protected override void FixedUpdate()
    {
        if (_touching > 0 && _body is not null) _body.AddForce(new Vector3(0f, -SimulatedWeight, 0f));
    }
}
