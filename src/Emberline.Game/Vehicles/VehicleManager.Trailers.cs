/*
 * Works on the trailer of one truck entry, the active one unless a caller passes another, and does
 * nothing when a needed piece is missing. ResetTrailer drives the main path: it clears the cargo,
 * removes the joint, repairs and poses the trailer, then has RebuildJoint hitch it again. The
 * joint lives in the truck handler's SelfJoint, which DestroyJoint clears and RebuildJoint fills,
 * so both must go through that field. Hitch tuning is optional, and without it the joint keeps its
 * own anchor and mass scale.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;

namespace Emberline.Game.Vehicles;

// The active truck's trailer: re-attaching it, unlinking, its loader, its cargo and the hitch joint.
public sealed partial class VehicleManager
{
    /// <summary>Hitch tuning by vehicle id; a truck past its end (or with a null entry) tows on the defaults.</summary>
    public List<TrailerHitchTuning?> TrailerTunings = new();

    public Sprite? SpecialActionButton;
    public GameObject? RepairTrailerButton;
    public GameObject? UnlinkTrailerButton;

    /// <summary>
    /// An id of -1 or one past the end gives null, the same answer as a null entry, so callers need
    /// one test for "no tuning".
    /// </summary>
    public TrailerHitchTuning? GetTrailerTuning(int id) => id >= 0 && id < TrailerTunings.Count ? TrailerTunings[id] : null;

    /// <summary>The roster entry whose truck behaviour is <paramref name="handler"/>.</summary>
    public VehicleData? FindVehicle(VehicleHandler handler)
    {
        for (int i = 0; i < Vehicles.Count; i++)
            if (Vehicles[i].CarScript == handler) return Vehicles[i];
        return null;
    }

    /// <summary>Gives the trailer back its velocities of the last step after a traffic hit.</summary>
    public void RestoreLastPlayerTrailerVelocities() => GetActiveVehicle()?.TrailerControl?.RestoreLastVelocities();

    /// <summary>
    /// The two buttons are opposites: true shows repair and hides unlink, false does the reverse,
    /// so they are never both switched on here.
    /// </summary>
    public void SetTrailerRepairButton(bool Active)
    {
        RepairTrailerButton?.SetActive(Active);
        UnlinkTrailerButton?.SetActive(!Active);
    }

    public void SetSpecialActionButtonSprite(string SpriteName)
    {
        if (SpecialActionButton is not null) SpecialActionButton.SpriteName = SpriteName;
    }

    /// <summary>Repairs the trailer and hitches it behind its truck again; <paramref name="PlayerCalled"/> plays the repair sound.</summary>
    public void ResetTrailer(bool PlayerCalled, VehicleData? Vehicle = null)
    {
        Vehicle ??= GetActiveVehicle();
        if (Vehicle?.TrailerContainer is not { } trailer) return;
        RemoveTrailerItems(Vehicle);
        // The old joint goes before the trailer is moved, since it would still tie the two bodies
        // together. It also empties SelfJoint, without which the RebuildJoint call at the end
        // would return early.
        DestroyJoint(Vehicle);
        SetTrailerRepairButton(false);
        Vehicle.TrailerControl?.ResetTrailer(PlayerCalled);
        if (Vehicle.Container is { } container)
        {
            Transform c = container.Transform;
            if (GetTrailerTuning(ActiveVehicleId) is { } t)
            {
                Rigidbody? body = Vehicle.TrailerControl?.SelfRigidbody;
                // The hitch point is the truck's position moved along its own up and forward
                // directions; Anchor.X takes no part. Without tuning there is no anchor to place
                // by, so only the rotation is copied.
                Vector3 at = c.LocalPosition + c.Up * t.Anchor.Y + c.Forward * t.Anchor.Z;
                trailer.Transform.LocalPosition = at;
                trailer.Transform.LocalEulerAngles = c.LocalEulerAngles;
                if (body is not null)
                {
                    // Hitched where the truck is going, not where the trailer was heading.
                    body.Velocity = Vehicle.SelfRigidbody?.Velocity ?? Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                }
            }
            else trailer.Transform.LocalEulerAngles = c.LocalEulerAngles;
        }
        // Comes after the posing because the joint works out its connected anchor by itself, from
        // where the bodies stand.
        RebuildJoint(Vehicle, false);
    }

    /// <summary>Lets the active truck's trailer go, as if the hitch had snapped.</summary>
    public void UnlinkTrailer() => GetActiveVehicle()?.CarScript?.BreakTrailerJoint(0f);

    public void ToggleSpecialAction() => GetActiveVehicle()?.TrailerControl?.ToggleSpecialAction();

    public void RespawnTrailerItems(VehicleData? Vehicle = null)
    {
        Vehicle ??= GetActiveVehicle();
        if (Vehicle?.TrailerContainer is not null) Vehicle.TrailerControl?.SpawnTrailerItems();
    }

    public void RemoveTrailerItems(VehicleData? Vehicle = null)
    {
        Vehicle ??= GetActiveVehicle();
        if (Vehicle?.TrailerContainer is not null) Vehicle.TrailerControl?.CleanupTrailerItems();
    }

    public void DestroyJoint(VehicleData? Vehicle = null)
    {
        Vehicle ??= GetActiveVehicle();
        VehicleHandler? handler = Vehicle?.CarScript;
        if (handler?.SelfJoint is null) return;
        // SelfJoint can still refer to a joint that is already destroyed; that one is only
        // forgotten, not destroyed twice.
        if (!handler.SelfJoint.IsDestroyed) DestroyImmediate(handler.SelfJoint);
        handler.SelfJoint = null;
        handler.IsTrailerUnbreakable = false;
    }

    public void RebuildJoint(VehicleData? Vehicle, bool ForceAddJoint)
    {
        Vehicle ??= GetActiveVehicle();
        VehicleHandler? handler = Vehicle?.CarScript;
        if (handler is null || Vehicle?.Container is not { } container) return;
        // A live joint is kept unless ForceAddJoint is set. A destroyed one counts as none.
        if (handler.SelfJoint is { IsDestroyed: false } && !ForceAddJoint) return;
        Rigidbody? trailerBody = Vehicle.TrailerControl?.SelfRigidbody ?? Vehicle.TrailerContainer?.GetComponent<Rigidbody>();
        TrailerHitchTuning? t = GetTrailerTuning(ActiveVehicleId);
        ConfigurableJoint joint = container.AddComponent<ConfigurableJoint>(j =>
        {
            if (t is not null) j.Anchor = t.Anchor;
            j.Axis = Vec3.Up;
            j.AutoConfigureConnectedAnchor = true;
            j.XMotion = JointMotion.Locked;
            j.YMotion = JointMotion.Locked;
            j.ZMotion = JointMotion.Locked;
            // The joint's X axis is set to up, so this limit is the sideways swing: 80 degrees
            // each way. The Y limit leaves 15 degrees of tilt, and Z is locked.
            j.AngularXMotion = JointMotion.Limited;
            j.LowAngularXLimit = -80f;
            j.HighAngularXLimit = 80f;
            j.AngularYMotion = JointMotion.Limited;
            j.AngularYLimit = 15f;
            j.AngularZMotion = JointMotion.Locked;
            j.EnableProjection = true;
            j.ConfiguredInWorldSpace = true;
            if (t is not null) j.ConnectedMassScale = t.ConnectedMassScale;
            j.EnablePreprocessing = false;
            // No load snaps the joint by itself; letting go is left to code such as UnlinkTrailer.
            j.BreakForce = float.PositiveInfinity;
            j.ConnectedBody = trailerBody;
        });
        handler.SelfJoint = joint;
        handler.MarkUnbreakableTrailer(VehicleHandler.UnbreakableSteps);
    }
}
