/*
 * Checks the street props and loose cargo: when props break, how knocked ones return, how a
 * streamer reuses a pool of objects around the camera, and how a truck passes through them. The
 * streaming tests build inactive templates, hand them to a PropStreamer with a list of placements,
 * and move the camera by calling Refresh. The others place bodies directly and let the host run
 * physics.
 */
using System.Numerics;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Props;
using Emberline.Game.Vehicles;

namespace Emberline.Game.Tests.Props;

public sealed class PropTests
{
    /// <summary>
    /// The force is the impulse divided by the step time: 100 / 0.02 = 5000 N breaks the prop,
    /// 99.98 / 0.02 = 4999 N does not. The limit itself counts as breaking.
    /// </summary>
    [Theory]
    [InlineData(99.98f, false)]
    [InlineData(100f, true)]
    public void ABreakableNeedsFiveThousandNewtons(float impulse, bool breaks)
        => Assert.Equal(breaks, GibHandler.Breaks(impulse, 0.02f));

    [Fact]
    public void AKnockedPropIsPutBackTenSecondsAfterTheLastHit()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Bin") { Tag = Tags.Phys };
        go.Transform.Position = new Vector3(3f, 0f, 4f);
        go.AddComponent<BoxCollider>();
        Rigidbody body = go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // At rest the prop is kinematic and its script disabled; Collis, the hit handler, sets
        // both going.
        physPos prop = go.AddComponent<physPos>(p => p.Enabled = false);
        prop.Collis();
        Assert.False(body.IsKinematic);
        host.RunFor(6f);
        // Four seconds of the first wait are left. The second hit must set the timer back to the
        // full 10 s rather than let it run on.
        prop.Collis();
        Assert.Equal(10f, prop.timeResp);
        // Moves the prop 17 units from its place, so that the final position check proves a
        // return.
        body.Teleport(new Vector3(20f, 0f, 4f), Quaternion.Identity);
        // This is 15 s after the first hit but 9 s after the second, so the prop must still be
        // waiting. The next 1.2 s carry it past 10 s.
        host.RunFor(9f);
        Assert.True(prop.wannaResp);
        host.RunFor(1.2f);
        Assert.False(prop.wannaResp);
        Assert.True(body.IsKinematic);
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 4f), go.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Builds one of two kinds. The frozen kind has a non-kinematic body held by
    /// UnfreezeOnCollision; the other rests as a kinematic body and is tagged for being knocked
    /// loose.
    /// </summary>
    private static GameObject Template(Transform parent, bool frozen)
    {
        var p = new GameObject(frozen ? "Lamp" : "Bin", parent);
        p.AddComponent<BoxCollider>();
        p.AddComponent<MeshRenderer>(r => r.Mesh = Meshes.Cube());
        if (frozen)
        {
            p.AddComponent<Rigidbody>();
            p.AddComponent<UnfreezeOnCollision>();
        }
        else
        {
            p.Tag = Tags.Phys;
            p.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            p.AddComponent<physPos>(x => x.Enabled = false);
        }
        return p;
    }

    private static PropStreamer Streamer(params PropPlacement[] placements)
    {
        var templates = new GameObject("Templates");
        // The holder is switched off before the templates are added, so they do not take part in
        // the scene themselves and serve just as patterns to copy.
        templates.SetActive(false);
        // The order fixes the kind numbers used in the placements: 0 is the frozen lamp, 1 the
        // loose bin.
        GameObject[] kinds = [Template(templates.Transform, frozen: true), Template(templates.Transform, frozen: false)];
        return new GameObject("Props").AddComponent<PropStreamer>(s =>
        {
            s.Templates = kinds;
            s.Placements = placements;
        });
    }

    [Fact]
    public void OnlyPropsNearTheCameraAreInPlayAndFrozenOnesShowWhenTheyCome()
    {
        using var host = new HeadlessHost();
        PropStreamer streamer = Streamer(new PropPlacement(0, Vector3.Zero, Quaternion.Identity), new PropPlacement(1, new Vector3(0f, 0f, 500f), Quaternion.Identity));
        // The camera stands on the first placement and 500 units from the second. ObjectAt returns
        // null for a placement that has no object at the moment.
        streamer.Refresh(Vector3.Zero);
        GameObject near = streamer.ObjectAt(0)!;
        Assert.Null(streamer.ObjectAt(1));
        Assert.True(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(Vector3.Zero, near.Transform.Position);

        // The distances are now 480 and 20, so the two placements swap roles.
        streamer.Refresh(new Vector3(0f, 0f, 480f));
        Assert.Null(streamer.ObjectAt(0));
        Assert.Equal(new Vector3(0f, 0f, 500f), streamer.ObjectAt(1)!.Transform.Position);
        // The one sent out waits below the map, drawn by nobody and out of collision.
        Assert.False(near.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(near.GetComponent<Rigidbody>()!.DetectCollisions);
        Assert.True(near.Transform.Position.Y < -1000f);
    }

    [Fact]
    public void StreamingPropsInAndOutAllocatesNothingOnceThePoolsAreFullAndAKnockedPropComesBackInPlace()
    {
        using var host = new HeadlessHost();
        var placements = new List<PropPlacement>();
        // Forty placements form four streets 600 apart, each with ten props 12 apart. Number 13,
        // for example, is a bin at x = 36, z = 600. Kinds alternate, so a street holds five of
        // each.
        for (int i = 0; i < 40; i++)
            placements.Add(new PropPlacement(i % 2, new Vector3(i % 10 * 12f, 0f, i / 10 * 600f), Quat.Euler(0f, i * 9f, 0f)));
        PropStreamer streamer = Streamer(placements.ToArray());
        host.RunFrames(2);
        // As many of each kind as one street of them: the most that can be near at once.
        streamer.Fill(1000);
        // The large argument does not grow the pools beyond what the placements can need at once.
        Assert.Equal((5, 5), (streamer.PoolSize(0), streamer.PoolSize(1)));

        // Knock a bin loose and send it far away; it stands in its place when its street comes back.
        streamer.Refresh(Vector3.Zero);
        // Placement 1 is of kind 1, so this object is a bin and has the physPos that Collis needs.
        GameObject bin = streamer.ObjectAt(1)!;
        bin.GetComponent<physPos>()!.Collis();
        bin.GetComponent<Rigidbody>()!.Teleport(new Vector3(50f, 3f, 40f), Quat.Euler(40f, 0f, 0f));

        // Visits the four streets in turn with a frame after each move, so objects are handed from
        // one street to the next.
        void Cycle()
        {
            for (int z = 0; z < 4; z++)
            {
                streamer.Refresh(new Vector3(50f, 0f, z * 600f));
                host.RunFrame();
            }
        }
        // One unmeasured round comes first, so that one-time allocations do not count in the
        // measurement.
        Cycle();
        // The counter covers just the current thread, so the check sees what Refresh and the
        // frames allocate on this one.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 5; k++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((5, 5), (streamer.PoolSize(0), streamer.PoolSize(1)));

        // The last round ended at z = 1800, so the first street was out of play and its props are
        // placed anew here.
        streamer.Refresh(Vector3.Zero);
        Transform back = streamer.ObjectAt(1)!.Transform;
        Assert.True(Vector3.Distance(placements[1].Position, back.Position) < 0.01f);
        Assert.True(Quaternion.Dot(placements[1].Rotation, back.Rotation) > 0.9999f);
        // Being reused also undoes the knock: the body is kinematic again, as it was before
        // Collis.
        Assert.True(streamer.ObjectAt(1)!.GetComponent<Rigidbody>()!.IsKinematic);
    }

    public enum PropKindCase { Frozen, KnockLoose, Breakable }

    [Theory]
    [InlineData(PropKindCase.Frozen)]
    [InlineData(PropKindCase.KnockLoose)]
    [InlineData(PropKindCase.Breakable)]
    public void TheTruckDrivesThroughAStreetPropAtTheSpeedItHad(PropKindCase kind)
    {
        using var host = new HeadlessHost();
        var f = new Tests.Drive.DriveFixture(host, trucks: 1);
        VehicleData truck = f.Truck(0);
        truck.Container!.Tag = Tags.Player;
        // The handler is given the truck's body, whose speed must survive the hit.
        truck.Container.AddComponent<PropsCollisionHandler>(h => h.Body = truck.SelfRigidbody);
        f.Spawn(0, new Vector3(0f, 5f, 0f));

        // The prop stands 20 units ahead at the truck's height. It is 4 tall around y = 5, so it
        // spans 3 to 7 and cannot be missed by a small drop.
        var prop = new GameObject("Prop", null, new Vector3(0f, 5f, 20f));
        prop.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 4f, 0.6f));
        switch (kind)
        {
            case PropKindCase.Frozen:
                prop.AddComponent<Rigidbody>(r => r.Mass = 150f);
                prop.AddComponent<UnfreezeOnCollision>();
                break;
            case PropKindCase.KnockLoose:
                prop.Tag = Tags.Phys;
                prop.AddComponent<Rigidbody>(r =>
                {
                    // Each case gives the prop a different mass and start state, matching the
                    // script that reacts to the hit.
                    r.Mass = 60f;
                    r.IsKinematic = true;
                });
                prop.AddComponent<physPos>(x => x.Enabled = false);
                break;
            case PropKindCase.Breakable:
                prop.AddComponent<Rigidbody>(r =>
                {
                    r.Mass = 40f;
                    r.UseGravity = false;
                });
                prop.AddComponent<GibHandler>();
                break;
        }
        // At 20 m/s, 1.5 s covers about 30 m, so z > 26 leaves room for a little loss while being
        // clearly past the prop at 20. Less than 1 m/s of speed may be lost.
        truck.SelfRigidbody!.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFor(1.5f);
        // Well past the prop, and at the speed it had.
        Assert.True(truck.Container.Transform.Position.Z > 26f, $"truck at {truck.Container.Transform.Position}");
        Assert.True(truck.SelfRigidbody.Velocity.Z > 19f, $"{kind}: {truck.SelfRigidbody.Velocity.Z:F1} m/s after the hit");
        // Shows that the prop did react: passing it without contact would satisfy the two checks
        // above.
        if (kind == PropKindCase.Frozen) Assert.True(prop.GetComponent<UnfreezeOnCollision>()!.HasTriggered);
        if (kind == PropKindCase.Breakable) Assert.True(prop.GetComponent<GibHandler>()!.IsSmashed);
    }

    /// <summary>
    /// The layer goes on the object when it is created, before its collider and body are added.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 at, Vector3 size, string layer, bool kinematic = false)
    {
        var go = new GameObject(name, null, at) { Layer = Layers.NameToLayer(layer) };
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go.AddComponent<Rigidbody>(r =>
        {
            r.Mass = 20f;
            r.IsKinematic = kinematic;
        });
    }

    [Fact]
    public void CargoRidesWithTheTrailerItLandsOnIsPressedDownThereAndNeverHangsOnOtherCargo()
    {
        using var host = new HeadlessHost();
        Rigidbody trailer = Box("Trailer", Vector3.Zero, new Vector3(4f, 0.5f, 4f), "Bike", kinematic: true);
        // The trailer's top is at 0.25 and this crate's underside at 0.9 - 0.5 = 0.4, so it drops
        // 0.15 to land. The upper crate starts 0.2 above the lower one and comes to rest on it.
        Rigidbody lower = Box("Crate A", new Vector3(0f, 0.9f, 0f), Vector3.One, "CargoItems");
        Rigidbody upper = Box("Crate B", new Vector3(0f, 2.1f, 0f), Vector3.One, "CargoItems");
        ParentOnEnter a = lower.GameObject.AddComponent<ParentOnEnter>(), b = upper.GameObject.AddComponent<ParentOnEnter>();
        host.RunFor(1.5f);

        // The parent is both recorded and applied to the transform, so the crate moves with the
        // trailer.
        Assert.Same(trailer.GameObject, a.ActiveParent);
        Assert.Same(trailer.Transform, lower.Transform.Parent);
        Assert.True(a.IsTrailerParent);
        // Resting on cargo only: the crate on top keeps the parent it had.
        Assert.Null(b.ActiveParent);
        Assert.Null(upper.Transform.Parent);

        // Lifted off, it lets go.
        lower.Teleport(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // The release shows up within a few frames of losing contact, not inside the Teleport call
        // itself.
        host.RunFrames(3);
        Assert.Null(a.ActiveParent);
        Assert.Null(lower.Transform.Parent);
    }
}
