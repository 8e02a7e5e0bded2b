using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

/// <summary>One alternative load of a trailer: the spawners that fill it.</summary>
[Serializable]
public sealed class ItemSpawnerGroups
{
    public List<RandomItemSpawner> ItemSpawners = new();
}

/// <summary>A marker on a trailer that puts one item, chosen at random from its templates, where it stands.</summary>
public sealed class RandomItemSpawner : Component
{
    /// <summary>Salt of the cargo's own random stream.</summary>
    public const int CargoSalt = 0x7A11;

    public List<GameObject> PossibleSpawns = new();
    public List<GameObject> ActiveItems = new();

    /// <summary>Where new items go; the scene root when none.</summary>
    public Transform? ItemParent;

    // Cargo draws from a stream of its own, so loading a trailer does not shift the rest of the
    // game's seeded sequence (traffic, fires).
    private Random? _random;

    public void SpawnItems(Vector3 Velocity, Vector3 AngularVelocity)
    {
        if (PossibleSpawns.Count == 0) return;
        _random ??= Rng.Derive(CargoSalt);
        GameObject template = PossibleSpawns[_random.Next(PossibleSpawns.Count)];
        Quaternion facing = Quat.LookRotation(Transform.Forward, Vec3.Up);
        GameObject item = GameObject.Instantiate(template, Transform.Position, facing, ItemParent);
        Vector3 scale = Transform.LocalScale;
        if (scale != Vector3.One) item.Transform.LocalScale *= scale;
        item.SetActive(true);
        if (item.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Velocity;
            body.AngularVelocity = AngularVelocity;
        }
        ActiveItems.Add(item);
    }

    public void CleanupItems()
    {
        for (int i = 0; i < ActiveItems.Count; i++) Destroy(ActiveItems[i]);
        ActiveItems.Clear();
    }

    public void RespawnItems(Vector3 Velocity, Vector3 AngularVelocity)
    {
        CleanupItems();
        SpawnItems(Velocity, AngularVelocity);
    }
}
