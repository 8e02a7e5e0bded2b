/*
 * Adds cars to the active map one at a time and removes them all again over several frames.
 * SpawnRandomTrafficVehicle picks a road, lane and progress value, and gives up without adding
 * anything if the place does not suit, so FillTraffic repeats it up to a limit. Each car is held
 * twice, as a record in its lane and as a CarData in CarObjects, joined by the VehicleID index.
 * DespawnAllTraffic sets the total to zero first, which halts the frame and physics updates, and
 * DespawnSequence then destroys the objects and clears both lists.
 */
using System.Collections;
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Traffic;

public sealed partial class TrafficLaneManager
{
    /// <summary>
    /// The latest removal run, kept so that it can be stopped and so that IsDespawning can ask
    /// whether it has ended; null until the first one.
    /// </summary>
    private Coroutine? _despawn;

    /// <summary>Tries to add one car; −1 picks the road or lane at random. Callers watch <see cref="TotalAIVehicles"/>.</summary>
    public void SpawnRandomTrafficVehicle(int ForceRoad, int ForceLane)
    {
        MapTrafficData? net = ActiveMapTrafficData;
        if (net is null || net.RoadCount == 0 || CarTemplates.Count == 0) return;
        try
        {
            int roadId = ForceRoad >= 0 ? ForceRoad : RandomRange(0, net.RoadCount);
            if (roadId >= net.RoadData.Count) return;
            Road road = net.RoadData[roadId];
            // Roads that belong to an intersection get no new cars.
            if (road.IntersectionID >= 0 || road.LaneCount == 0) return;
            int laneId = ForceLane >= 0 ? ForceLane : RandomRange(0, road.LaneCount);
            if (laneId >= road.Lanes.Count) return;
            Lane lane = road.Lanes[laneId];
            LaneBezierHandler bz = lane.Bezier!;
            float length = bz.GetLength(10, false);
            float p = RandomValue;
            // The gap is turned into a share of the lane: 15 units on a 300 unit lane is 0.05, so
            // p = 0.5 is checked from 0.45.
            if (IsVehicleInProgress(lane, p - DistanceBetweenVehicles / length, 0, 2f) != BlockageType.None) return;

            Vector3 spawnPoint = bz.GetPosition(0f, false);
            // RunFrame does not refresh this cache while there are no cars, so the first spawn has
            // to do it for the distance check and the assessment below.
            CacheMonitoredPositions();
            for (int i = 0; i < _monitoredCount; i++)
                if (Vector3.DistanceSquared(_monitored[i], spawnPoint) < 100f * 100f) return;

            // The id is the index the car will get in CarObjects, so nothing may be added to or
            // removed from that list before the Add below.
            int id = CarObjects.Count;
            var record = new AIVehicleLaneData(id, p, 1f);
            lane.ActiveAIVehicles.Add(record);
            lane.TotalActiveAIVehicles = lane.ActiveAIVehicles.Count;
            TotalAIVehicles++;

            GameObject template = CarTemplates[RandomRange(0, CarTemplates.Count)].VehicleObj;
            Quaternion facing = bz.GetDirection(0f);
            GameObject obj = GameObject.Instantiate(template, spawnPoint, facing, CarsRoot);
            obj.SetActive(true);
            VehicleRefData? parts = obj.GetComponent<VehicleRefData>();
            var handler = parts?.CarHandlerScript as AICarHandler ?? obj.GetComponent<AICarHandler>();
            Rigidbody? body = parts?.Rigidbody ?? obj.GetComponent<Rigidbody>();
            var car = new CarData(obj, parts?.Wheels ?? new List<Transform>(), parts?.HornAudio, body, handler)
            {
                LaneRecord = record,
                Heading = Vec3.Heading(Vector3.Transform(Vec3.Forward, facing)),
                LastTargetPosition = spawnPoint,
                LastTargetRotation = facing,
                LastYPoint = spawnPoint.Y,
                RaycastYPoint = spawnPoint.Y,
                BaseMass = body?.Mass ?? 1f,
            };
            CarObjects.Add(car);
            if (body is not null) body.DetectCollisions = false;
            handler?.Setup(body, car, parts?.HazardLightsOff, parts?.HazardLightsOn);
            handler?.SetHazardLights(false);

            // Comes after CarObjects.Add because it looks the car up by VehicleID. The spawn point
            // is at least 100 units from every monitored position, so the mode is 1 or higher.
            UpdateAICalculationMode(record, lane, spawnPoint);
        }
        finally
        {
            // Runs on early returns too, keeping the budget in step with the total: 150 cars at a
            // factor of 1.75 give 2.625, rounded up to 3.
            MaxRaycastsPerFrame = (int)MathF.Ceiling(TotalAIVehicles / 100f * _raycastFactor);
        }
    }

    /// <summary>Spawns until <paramref name="wanted"/> cars exist, giving up after a bounded number of attempts.</summary>
    public void FillTraffic(int wanted)
    {
        // The wanted figure is a total, not an addition: 100 cars at 30 attempts each allow 3000
        // tries, rejected ones included.
        int attempts = Math.Max(1, wanted) * Math.Max(1, Tuning.SpawnAttemptsPerCar);
        while (TotalAIVehicles < wanted && attempts-- > 0) SpawnRandomTrafficVehicle(-1, -1);
    }

    /// <summary>Removes every car, spread over frames (20 a frame); updates stop at once.</summary>
    public void DespawnAllTraffic()
    {
        if (TotalAIVehicles <= 0 || ActiveMapTrafficData is null) return;
        // CanRun is false from here on, so no update touches cars being destroyed. Spawn again
        // only once IsDespawning is false, as the sequence also takes cars added meanwhile.
        TotalAIVehicles = 0;
        if (_despawn is { IsDone: false }) StopCoroutine(_despawn);
        _despawn = StartCoroutine(DespawnSequence());
    }

    /// <summary>True while cars are still being destroyed.</summary>
    public bool IsDespawning => _despawn is { IsDone: false };

    private IEnumerator DespawnSequence()
    {
        for (int i = 0; i < CarObjects.Count; i++)
        {
            // Objects already destroyed are skipped, which lets a restarted run begin again from
            // index 0.
            if (CarObjects[i].VehicleObj is { IsDestroyed: false } obj) DestroyImmediate(obj);
            // The first pause comes after one car (i = 0), the later ones after 20 more each.
            if (i % 20 == 0) yield return null;
        }
        // Cars and lane records are cleared without a pause between them, so no record is left
        // with an id that points into an empty list.
        CarObjects.Clear();
        if (ActiveMapTrafficData is { } net)
            foreach (Road road in net.RoadData)
                foreach (Lane lane in road.Lanes)
                {
                    lane.ActiveAIVehicles.Clear();
                    lane.TotalActiveAIVehicles = 0;
                    lane.TotalInactiveAIVehicles = 0;
                }
        MaxRaycastsPerFrame = 0;
    }
}
