/*
 * Counts down after a hit and then restores a prop's saved pose. Collis starts the countdown and
 * lets the body move; Update runs it out and calls PutBack, which stops the body, returns it and
 * clears wannaResp. PlaceAt replaces the saved pose and goes through the same PutBack, so it also
 * cancels a countdown under way.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Props;

/// <summary>A prop the truck knocks loose; it is put back where it stood 10 s after the last hit.</summary>
public sealed class physPos : Component
{
    public const float RespawnTime = 10f;

    public Rigidbody? Body;
    public Vector3 savePos;
    public Vector3 saveRot;
    public float timeResp;
    public bool wannaResp;

    protected override void Awake()
    {
        savePos = Transform.Position;
        saveRot = Transform.EulerAngles;
        Body = GetComponent<Rigidbody>();
    }

    public void Collis()
    {
        // Each hit starts the full count again: hits at 0 s and 4 s put the prop back at 14 s.
        timeResp = RespawnTime;
        wannaResp = true;
        Enabled = true;
        if (Body is not null)
        {
            Body.IsKinematic = false;
            Body.WakeUp();
        }
        VehicleManager.Instance?.RestoreLastPlayerVelocities();
    }

    /// <summary>Gives the prop a new place to stand and puts it there at once.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        savePos = position;
        saveRot = Quat.ToEuler(rotation);
        PutBack();
    }

    protected override void Update()
    {
        if (!wannaResp) return;
        timeResp -= Clock.DeltaTime;
        if (timeResp > 0f) return;
        PutBack();
    }

    private void PutBack()
    {
        if (Body is not null)
        {
            // Speeds are zeroed so that no old motion is left when the next Collis makes the body
            // dynamic again.
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
            Body.IsKinematic = true;
            Body.Teleport(savePos, Quat.Euler(saveRot));
        }
        else
        {
            Transform.SetPositionAndRotation(savePos, Quat.Euler(saveRot));
        }
        wannaResp = false;
        Enabled = false;
    }
}
