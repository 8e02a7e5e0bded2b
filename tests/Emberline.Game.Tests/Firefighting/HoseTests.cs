/*
 * Checks the hose as a chain of joints between truck and fireman, and what depends on it: leaving
 * the truck, the reach ring and the controller rumble. BuildHose assembles an inactive hose and
 * hands it to the game manager; activating it, directly or by leaving vehicle mode, makes the
 * chain lay itself out from the truck's connection. The joints then move as frames run, and the
 * tests read their positions, the measured length and the objects switched on or off.
 */
using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Flow;
using Emberline.Game.Firefighting;
using Emberline.Game.Input;

namespace Emberline.Game.Tests.Firefighting;

public sealed class HoseTests
{
    /// <summary>A 20-joint hose from the truck's connection to a point on the fireman, as the scene builds it.</summary>
    private static (GameObject hose, RopeHandler chain, Transform end) BuildHose(FiremanFixture f, int count = 20)
    {
        // A child of the fireman, so the free end of the chain follows him without further
        // updates.
        var end = new GameObject("Hose End", f.Player.Transform, new Vector3(0.3f, -0.5f, 0.4f)).Transform;
        var hose = new GameObject("Hose");
        // Kept inactive while it is put together, because the chain is laid out on activation and
        // needs its joints, links and renderer by then.
        hose.SetActive(false);
        var joints = new List<RopeJoint>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Joint " + i, hose.Transform);
            go.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            // A for loop's variable is shared by the lambdas made in it; the copy gives each joint
            // its own number.
            int id = i;
            joints.Add(go.AddComponent<RopeJoint>(j =>
            {
                j.RopeID = id;
                j.IsFixedJointPrev = id == 0;
                j.IsFixedJointNext = id == count - 1;
            }));
        }
        // Linking takes a second pass because a joint refers to the one after it. The first joint
        // gets no previous transform, being fixed to the truck, and the last one leads to the
        // fireman's end.
        for (int i = 0; i < count; i++)
        {
            if (i > 0) joints[i].ConnectedTransformPrev = joints[i - 1].Transform;
            joints[i].ConnectedTransformNext = i < count - 1 ? joints[i + 1].Transform : end;
        }
        LineRenderer line = hose.AddComponent<LineRenderer>();
        RopeHandler chain = hose.AddComponent<RopeHandler>(r =>
        {
            r.RopeJoints.AddRange(joints);
            r.RopeRenderer = line;
        });
        f.Game.Hose = hose;
        return (hose, chain, end);
    }

    [Fact]
    public void WithTheFiremanThirtyMetresAwayTheChainSettlesEvenlyOnTheGroundToAboutThirtyMetres()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        (GameObject hose, RopeHandler chain, Transform end) = BuildHose(f);
        // With the end's own offset of 0.3 and 0.4 m, the ends lie about 30.4 m apart over the
        // ground.
        f.Player.SetSpawnPosition(f.HoseConnection.Position + new Vector3(0f, 0.5f, 30f), Vector3.UnitZ);
        hose.SetActive(true);
        Assert.Same(chain, RopeHandler.Instance);
        Assert.Equal(50f, chain.MaxRopeDistance);
        // Laid out afresh: the free joints start bunched at the fireman.
        Assert.Equal(f.Player.GetPosition(), chain.RopeJoints[5].Transform.Position);
        Assert.Equal(f.HoseConnection.Position, chain.RopeJoints[0].Transform.Position);

        // Long enough for the bunched joints to spread out and come to rest.
        host.RunFor(15f);
        Vector3 a = f.HoseConnection.Position, b = end.Position;
        float straight = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        Assert.InRange(straight, 29.5f, 30.5f);
        // The ends climb from the ground to the truck's connection and to the fireman's hand.
        float climbs = (a.Y - RopeJoint.RestHeight) + (b.Y - RopeJoint.RestHeight);
        // A hose cannot be shorter than the straight line over the ground. Going straight up at
        // both ends and then across is the longest path expected, with 0.3 m to spare.
        Assert.InRange(chain.CurRopeDistance, straight, straight + climbs + 0.3f);
        // Twenty joints leave 19 gaps, here about 1.6 m each, so a joint may lie about 0.16 m from
        // its even place.
        float spacing = straight / (chain.RopeJoints.Count - 1);
        for (int i = 1; i < chain.RopeJoints.Count - 1; i++)
        {
            Vector3 p = chain.RopeJoints[i].Transform.Position;
            Assert.Equal(RopeJoint.RestHeight, p.Y, 2);
            Vector3 expected = Vector3.Lerp(a, b, i / (float)(chain.RopeJoints.Count - 1));
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(expected.X, expected.Z)) < spacing * 0.1f, $"joint {i} at {p}, wanted near {expected}");
        }
        // The average is taken over the 20 joints, not over the 19 gaps used for the spacing
        // above.
        Assert.Equal(chain.CurRopeDistance / 20f, chain.GetRopeJointDistance(), 4);
        Assert.Equal(20, chain.RopeRenderer!.PositionCount);
    }

    [Fact]
    public void AJointOverABottomlessHoleKeepsItsLastRestingHeight()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        var joint = new GameObject("Joint", null, new Vector3(0f, 3f, 5f)).AddComponent<RopeJoint>(j => j.Player = f.Player);
        joint.AlignToGround();
        Assert.Equal(RopeJoint.RestHeight, joint.WantedYPosition, 3);
        // The ground ends at X = 300, so nothing lies below the joint here and the wanted height
        // has to stay as the first call left it.
        joint.Transform.Position = new Vector3(400f, 3f, 5f); // off the ground's edge
        joint.AlignToGround();
        Assert.Equal(RopeJoint.RestHeight, joint.WantedYPosition, 3);
    }

    [Fact]
    public void GettingOutPlacesTheFiremanAtTheDoorShowsTheHoseAndForcesTheWaterOff()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        (GameObject hose, _, _) = BuildHose(f);
        var walkingUi = new GameObject("Walking UI");
        var drivingUi = new GameObject("Driving UI");
        f.Game.WalkingModeUI.Add(walkingUi);
        f.Game.VehicleModeUI.Add(drivingUi);
        f.Game.SetVehicleMode(true);
        Assert.False(f.Player.GameObject.ActiveSelf);
        Assert.False(hose.ActiveSelf);

        // Entering the truck switched him off. He is switched on and his hose opened by hand, so
        // that the water really is running when he gets out and the forced stop has something to
        // do.
        f.Player.GameObject.SetActive(true);
        f.Player.ToggleHose();
        f.Game.SetVehicleMode(false);
        Assert.False(f.Game.IsInVehicleMode);
        Assert.True(f.Player.GameObject.ActiveSelf && hose.ActiveSelf && walkingUi.ActiveSelf && !drivingUi.ActiveSelf);
        Vector3 door = f.Exit.Position;
        // X and Z come from the door, but the height is his standing height on the ground, not the
        // exit point's 0.1.
        Assert.Equal(new Vector3(door.X, 1.5f, door.Z), f.Player.GetPosition());
        // Allows a difference of about 2.5 degrees from the door's direction.
        Assert.True(Vector3.Dot(f.Player.Transform.Forward, f.Exit.Forward) > 0.999f);
        Assert.False(f.Player.IsHoseActive);

        // A wall beside the door: he stays in, with the message, and nothing else changes.
        f.Game.SetVehicleMode(true);
        // The wall fills X from -3.5 to -2.5 and so reaches the exit point itself. Its layer is
        // not the road, which makes it an obstacle to getting out.
        var wall = new GameObject("Wall", null, door + new Vector3(-0.5f, 1f, 0f)) { Layer = Layers.NameToLayer("Buildings") };
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 3f, 6f));
        // Gives physics a frame to take in the new wall before the exit is tried.
        host.RunFrame();
        f.Game.SetVehicleMode(false);
        Assert.True(f.Game.IsInVehicleMode);
        Assert.True(drivingUi.ActiveSelf && !walkingUi.ActiveSelf && !f.Player.GameObject.ActiveSelf);
        Assert.Equal(GameManager.DriverDoorBlockedMessage, f.MessageLabel.Text);
    }

    [Fact]
    public void NearTheEndOfTheReachTheRingShowsAndAtTheLimitAControllerRumbles()
    {
        using var host = new HeadlessHost();
        var f = new FiremanFixture(host);
        InputManager input = new GameObject("Input").AddComponent<InputManager>();
        LineRenderer ring = new GameObject("Ring").AddComponent<LineRenderer>();
        ring.Enabled = false;
        RopeReachGuide guide = new GameObject("Guide").AddComponent<RopeReachGuide>(g =>
        {
            g.Player = f.Player;
            g.Ring = ring;
        });
        f.StandAt(30f);
        // A step without input leaves him where he is but runs his hose check at the new distance
        // before the guide's next frame.
        f.Player.MovePlayer(0f, 0f);
        host.RunFrame();
        Assert.False(ring.Enabled);

        f.StandAt(45f);
        f.Player.MovePlayer(0f, 0f);
        host.RunFrame();
        Assert.True(ring.Enabled);
        Assert.InRange(guide.Nearness, 0.4f, 0.6f);
        // The ring lies on the ground around the truck at the hose's length.
        Vector3 p = ring.GetPosition(7);
        // The truck stands at the origin, so the point's horizontal length is its distance from
        // the truck. Point 7 has no special place on the ring.
        Assert.Equal(50f, new Vector2(p.X, p.Z).Length(), 2);
        Assert.Equal(guide.RingLift, p.Y, 2);

        // Pushing outward at the limit with a controller: a gentle rumble.
        InputFeed.SetJoystick(0, "Xbox Wireless Controller");
        host.RunFrame();
        input.IsControllerActive = true;
        // The rumble is read by joystick number counted from 1, while the feed above counts from
        // 0; both mean the same controller. Zero here shows that merely connecting it causes no
        // rumble.
        Assert.Equal(0f, InputSystem.GetJoystickRumble(1));
        f.StandAt(52f);
        // Goes through the input axis instead of MovePlayer, so the fireman's own step does the
        // pushing, straight away from the truck.
        input.SetAxis(PlayerMovementButtonHandler.VerticalAxis, 1f);
        host.RunFrames(2);
        Assert.True(f.Player.IsAtHoseLimit);
        Assert.InRange(InputSystem.GetJoystickRumble(1), 0.01f, 0.3f);
        // The joystick feed is static and outlives the host, so the controller is unplugged for
        // the tests that follow.
        InputFeed.SetJoystick(0, "");
    }
}
