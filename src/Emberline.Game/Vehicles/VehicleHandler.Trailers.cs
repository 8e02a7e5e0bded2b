using Emberline.Engine.Physics;
using Emberline.Engine.Scene;

namespace Emberline.Game.Vehicles;

// The hitch on the truck: its unbreakable window, traffic contacts and the break itself.
public sealed partial class VehicleHandler : IContactListener, IJointBreakListener
{
    /// <summary>Physics steps a new or just-bumped hitch cannot break for.</summary>
    public const int UnbreakableSteps = 5;

    public GameObject? LinkedTrailer;
    public ConfigurableJoint? SelfJoint;
    public bool IsTrailerUnbreakable;
    public int FixedUpdatesUntilBreakable;

    public void MarkUnbreakableTrailer(int FixedUpdates)
    {
        if (SelfJoint is null || SelfJoint.IsDestroyed) return;
        IsTrailerUnbreakable = true;
        FixedUpdatesUntilBreakable = FixedUpdates;
        SelfJoint.BreakForce = float.PositiveInfinity;
    }

    protected override void FixedUpdate()
    {
        if (SelfJoint is null || !IsTrailerUnbreakable) return;
        int n = FixedUpdatesUntilBreakable;
        FixedUpdatesUntilBreakable = n - 1;
        if (n >= 2) return;
        VehicleManager? roster = VehicleManager.Instance;
        SelfJoint.BreakForce = roster?.GetTrailerTuning(roster.ActiveVehicleId)?.BreakForce ?? float.PositiveInfinity;
        FixedUpdatesUntilBreakable = 0;
        IsTrailerUnbreakable = false;
    }

    void IContactListener.OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.AI) MarkUnbreakableTrailer(UnbreakableSteps);
    }

    void IJointBreakListener.OnJointBreak(float breakForce)
    {
        // The hitch of this truck is the only joint on it.
        BreakTrailerJoint(breakForce);
    }

    public void BreakTrailerJoint(float breakForce)
    {
        if (LinkedTrailer is null) return;
        VehicleManager? roster = VehicleManager.Instance;
        if (SelfJoint is not null && float.IsPositiveInfinity(SelfJoint.BreakForce))
        {
            // Inside the window the hitch holds. A manual unlink keeps the joint it has (a second
            // one would be left behind for good); a joint that somehow broke is built again.
            if (breakForce != 0f && roster is not null) roster.RebuildJoint(roster.FindVehicle(this), true);
            return;
        }
        if (breakForce == 0f)
        {
            if (SelfJoint is not null && !SelfJoint.IsDestroyed) DestroyImmediate(SelfJoint);
        }
        SelfJoint = null;
        IsTrailerUnbreakable = false;
        FixedUpdatesUntilBreakable = 0;
        LinkedTrailer.GetComponent<TrailerController>()?.OnTrailerBreak(breakForce);
    }
}
