/*
 * Switches a towed trailer between hitched and broken, and runs its loader and cargo. Awake
 * records the hitched figures of the trailer body and the truck; OnTrailerBreak replaces them with
 * weaker ones and ResetTrailer writes the recorded ones back. FixedUpdate keeps the latest hitched
 * velocities for RestoreLastVelocities. Update moves SpecialProgress towards the end that
 * WantSpecialOpen asks for and poses the loader parts from it. Cargo comes from one randomly
 * chosen spawner group and is cleared on disable.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Mathematics;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.Engine.Vehicles;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Messages;

namespace Emberline.Game.Vehicles;

/// <summary>One wheel of a trailer as authored: its ray-cast wheel, what turns with it, and an optional caliper.</summary>
[Serializable]
public sealed class TrailerWheel
{
    public VehicleWheel? Wheel;
    public Transform? Visual;
    public Transform? Caliper;
}

/// <summary>A trailer wheel checked when the trailer comes on.</summary>
public sealed class TrailerWheelData
{
    public required VehicleWheel Wheel { get; init; }
    /// <summary>
    /// True when the visual hangs under the caliper, so moving the caliper already carries the
    /// visual along.
    /// </summary>
    public bool VisualIsChildOfCaliper { get; init; }
}

/// <summary>
/// The trailer behind a truck: a body of its own held by the hitch on the truck. When the hitch
/// snaps the trailer becomes loose debris and the truck loses power until the player re-attaches
/// it. Its loader moves with a hydraulic whine, and its spawner groups load random cargo.
/// </summary>
public sealed class TrailerController : Component, IContactListener
{
    public const string RepairMessage = "Tap the repair button to re-attach the trailer!";
    public const string NoWheelsWarning = "No trailer wheels have been defined!";
    public const string RaiseSprite = "RaiseLoader";
    public const string LowerSprite = "LowerLoader";
    public const float BrokenMass = 400f, BrokenDrag = 2f, BrokenAngularDrag = 5f;
    public const float OpeningPitch = 1.1f, ClosingPitch = 0.9f;

    public List<TrailerWheel> wheels = new();
    public readonly List<TrailerWheelData> wheelData = new();
    public bool WantSpecialOpen;
    /// <summary>
    /// Runs from 0 (closed) to 1 (open); Update clamps it at both ends.
    /// </summary>
    public float SpecialProgress;
    public Rigidbody? SelfRigidbody;
    public List<GameObject> SpecialParts = new();
    public List<ItemSpawnerGroups> ItemSpawnerGroups = new();
    public float OriginalMass, OriginalDrag, OriginalAngularDrag;
    public bool IsHydraulicPlaying;
    public AudioSource? HydraulicSound, TrailerSnapSound, TrailerRepairSound;
    public Transform? CustomCenterOfMass;
    public VehicleController? ConnectedVehicleController;

    /// <summary>The towing truck's behaviour, told of traffic the trailer runs into.</summary>
    public VehicleHandler? ConnectedVehicleHandler;
    /// <summary>
    /// The truck's full limits. Awake captures them only if ConnectedVehicleController is assigned
    /// by then. A break computes from these and not from the current limits, so repeated breaks do
    /// not compound.
    /// </summary>
    public float InitialVehicleForce, InitialVehicleMaxSpeed;
    public Vector3 LastVelocity, LastAngularVelocity;
    public bool IsTrailerBroken;

    private Random? _random;

    protected override void Awake()
    {
        SelfRigidbody = GetComponent<Rigidbody>();
        if (SelfRigidbody is not null)
        {
            OriginalMass = SelfRigidbody.Mass;
            OriginalDrag = SelfRigidbody.Drag;
            OriginalAngularDrag = SelfRigidbody.AngularDrag;
        }
        if (ConnectedVehicleController is not null)
        {
            InitialVehicleForce = ConnectedVehicleController.MaxDriveForce;
            InitialVehicleMaxSpeed = ConnectedVehicleController.MaxForwardSpeed;
        }
    }

    protected override void OnEnable()
    {
        if (wheels.Count == 0)
        {
            Log.Warning(NoWheelsWarning, this);
            Enabled = false;
            return;
        }
        // Rebuilt on every enable, so switching the trailer off and on does not duplicate entries.
        wheelData.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            TrailerWheel w = wheels[i];
            if (w.Wheel is null)
            {
                Log.Error($"{GameObject.Name}: a wheel collider is missing from the trailer's wheel list (entry {i}).", this);
                Enabled = false;
                return;
            }
            // This nesting only earns a warning; the wheel is still added.
            if (w.Caliper is not null && w.Visual is not null && w.Caliper.IsChildOf(w.Visual))
                Log.Warning($"{this}: caliper ({w.Caliper.GameObject.Name}) should not be a child of the wheel", this);
            wheelData.Add(new TrailerWheelData
            {
                Wheel = w.Wheel,
                VisualIsChildOfCaliper = w.Visual is not null && w.Caliper is not null && w.Visual.IsChildOf(w.Caliper),
            });
        }
        // The marker's local position is used unconverted, so it counts relative to the marker's
        // own parent.
        if (CustomCenterOfMass is not null && SelfRigidbody is not null)
            SelfRigidbody.CenterOfMass = CustomCenterOfMass.LocalPosition;
    }

    /// <summary>
    /// Cargo may be parented outside the trailer, even at the scene root, so hiding the trailer
    /// would not remove it.
    /// </summary>
    protected override void OnDisable() => CleanupTrailerItems();

    protected override void FixedUpdate()
    {
        // Recording stops at the break, which leaves the last hitched velocities in place.
        if (SelfRigidbody is null || IsTrailerBroken) return;
        LastVelocity = SelfRigidbody.Velocity;
        LastAngularVelocity = SelfRigidbody.AngularVelocity;
    }

    protected override void Update()
    {
        float r = Tuning()?.SpecialRate ?? TrailerHitchTuning.DefaultSpecialRate;
        float dt = Clock.DeltaTime;
        // With a rate of 0.5 and 0.02 s frames, each frame adds 0.01, so a full opening takes
        // about 2 s. The clamp lands exactly on 1, which ends this branch; the next frame falls
        // through to the one that stops the sound.
        if (WantSpecialOpen && SpecialProgress < 1f)
        {
            SpecialProgress = MathF.Min(1f, SpecialProgress + r * dt);
            StartHydraulic(OpeningPitch);
            UpdateSpecialTransform();
        }
        else if (!WantSpecialOpen && SpecialProgress > 0f)
        {
            SpecialProgress = MathF.Max(0f, SpecialProgress - r * dt);
            StartHydraulic(ClosingPitch);
            UpdateSpecialTransform();
        }
        else if (IsHydraulicPlaying)
        {
            HydraulicSound?.Stop();
            IsHydraulicPlaying = false;
        }
    }

    private void StartHydraulic(float pitch)
    {
        // Play is called only on the first moving frame. The pitch is set on every one, so
        // reversing midway changes the tone without restarting the sound.
        if (!IsHydraulicPlaying)
        {
            HydraulicSound?.Play();
            IsHydraulicPlaying = true;
        }
        if (HydraulicSound is not null) HydraulicSound.Pitch = pitch;
    }

    /// <summary>
    /// Looks up the active vehicle's tuning, not one tied to this trailer. Null without a roster,
    /// so callers need a fallback or must skip their work.
    /// </summary>
    private static TrailerHitchTuning? Tuning()
        => VehicleManager.Instance is { } roster ? roster.GetTrailerTuning(roster.ActiveVehicleId) : null;

    // Running into traffic must not snap the hitch any more than the truck doing so.
    void IContactListener.OnCollisionEnter(Collision collision)
    {
        if (!IsTrailerBroken && collision.Tag == Tags.AI) ConnectedVehicleHandler?.MarkUnbreakableTrailer(VehicleHandler.UnbreakableSteps);
    }

    public void OnTrailerBreak(float breakForce)
    {
        // A negative layer index becomes 0. CargoWeight also counts contact exits on this layer,
        // so crates lying on the trailer as it snaps are still counted off.
        SetLayerRecursively(GameObject, Math.Max(0, Layers.NameToLayer("AIVehicles")));
        if (SelfRigidbody is not null)
        {
            SelfRigidbody.Mass = BrokenMass;
            SelfRigidbody.Drag = BrokenDrag;
            SelfRigidbody.AngularDrag = BrokenAngularDrag;
        }
        IsTrailerBroken = true;
        TrailerSnapSound?.Play();
        VehicleManager? roster = VehicleManager.Instance;
        roster?.SetTrailerRepairButton(true);
        GameManager? game = GameManager.Instance;
        // The repair button appears on every break, but the message and the flashing come only
        // while this game flag is unset.
        if (game is not null && !game.HasTrailerBeenBroke)
        {
            game.HasTrailerBeenBroke = true;
            IngameMessageManager.Instance?.ShowMessage(RepairMessage, 5f, 1f, true);
            game.SetIngameRepairTrailerButtonFlashState(true);
        }
        if (ConnectedVehicleController is not null && Tuning() is { } t)
        {
            // A force of 6000 with divisor 3 drops to 2000, and a top speed of 40 with factor 0.5
            // to 20. Without tuning the truck keeps its limits.
            ConnectedVehicleController.MaxDriveForce = InitialVehicleForce / t.BrokenForceDivisor;
            ConnectedVehicleController.MaxForwardSpeed = InitialVehicleMaxSpeed * t.BrokenSpeedFactor;
        }
    }

    /// <summary>
    /// Restores the layer, body figures, truck limits and broken flag. It does not move the
    /// trailer, join the hitch or hide the repair button, so the caller has to see to those.
    /// </summary>
    public void ResetTrailer(bool PlayerCalled)
    {
        SetLayerRecursively(GameObject, Math.Max(0, Layers.NameToLayer("Bike")));
        if (SelfRigidbody is not null)
        {
            SelfRigidbody.Mass = OriginalMass;
            SelfRigidbody.Drag = OriginalDrag;
            SelfRigidbody.AngularDrag = OriginalAngularDrag;
        }
        if (ConnectedVehicleController is not null)
        {
            ConnectedVehicleController.MaxDriveForce = InitialVehicleForce;
            ConnectedVehicleController.MaxForwardSpeed = InitialVehicleMaxSpeed;
        }
        IsTrailerBroken = false;
        if (PlayerCalled) TrailerRepairSound?.Play();
    }

    public void ToggleSpecialAction()
    {
        // Progress is left alone, so a toggle midway reverses from the current pose. The sprite
        // shows the move the next press will make.
        WantSpecialOpen = !WantSpecialOpen;
        VehicleManager.Instance?.SetSpecialActionButtonSprite(WantSpecialOpen ? RaiseSprite : LowerSprite);
    }

    public void SpawnTrailerItems()
    {
        // Clearing first keeps loads from piling up, and happens even when there are no groups to
        // spawn from.
        CleanupTrailerItems();
        // Handing the trailer's motion to the items lets them start at its speed instead of being
        // left behind by a moving bed.
        Vector3 v = SelfRigidbody?.Velocity ?? Vector3.Zero, w = SelfRigidbody?.AngularVelocity ?? Vector3.Zero;
        if (ItemSpawnerGroups.Count == 0) return;
        // Made once and then kept, so successive loads continue one sequence. The salt differs
        // from the spawners' own, which separates the choice of group from the choice of items.
        _random ??= Rng.Derive(RandomItemSpawner.CargoSalt + 1);
        ItemSpawnerGroups group = ItemSpawnerGroups[_random.Next(ItemSpawnerGroups.Count)];
        for (int i = 0; i < group.ItemSpawners.Count; i++) group.ItemSpawners[i].SpawnItems(v, w);
    }

    public void CleanupTrailerItems()
    {
        // Goes through all groups because the one last loaded is not remembered.
        for (int g = 0; g < ItemSpawnerGroups.Count; g++)
        {
            List<RandomItemSpawner> spawners = ItemSpawnerGroups[g].ItemSpawners;
            for (int i = 0; i < spawners.Count; i++) spawners[i].CleanupItems();
        }
    }

    /// <summary>
    /// After a break this gives back the motion from before the snap. Once ResetTrailer has run,
    /// the next FixedUpdate overwrites the stored values, so call this before then.
    /// </summary>
    public void RestoreLastVelocities()
    {
        if (SelfRigidbody is null) return;
        SelfRigidbody.Velocity = LastVelocity;
        SelfRigidbody.AngularVelocity = LastAngularVelocity;
    }

    public static void SetLayerRecursively(GameObject obj, int layer) => obj.SetLayerRecursively(layer);

    /// <summary>Authoring aid: each group's spawners become every spawner beside its first one, in child order.</summary>
    public void AutoCompleteItemSpawners()
    {
        for (int g = 0; g < ItemSpawnerGroups.Count; g++)
        {
            List<RandomItemSpawner> spawners = ItemSpawnerGroups[g].ItemSpawners;
            if (spawners.Count == 0)
            {
                Log.Error($"Group {g} must have atleast 1 item spawner for auto completion to work!", this);
                continue;
            }
            // The parent must be read before the list is cleared, since the first spawner is the
            // only way to it. Groups need separate parents, or they end up with the same spawners.
            Transform? parent = spawners[0].Transform.Parent;
            if (parent is null) continue;
            spawners.Clear();
            foreach (Transform child in parent.Children)
                if (child.GameObject.GetComponent<RandomItemSpawner>() is { } s) spawners.Add(s);
        }
    }

    public void UpdateSpecialTransform()
    {
        TrailerHitchTuning? t = Tuning();
        if (t is null) return;
        float p = SpecialProgress;
        // Only the X angle moves: closed at 10 and open at 50, a progress of 0.25 gives 20. The
        // second part is posed only if the tuning has a closed angle for it.
        if (SpecialParts.Count > 0 && SpecialParts[0] is { } first)
            first.Transform.LocalEulerAngles = new Vector3(MathX.Lerp(t.FirstPartClosed.X, t.FirstPartOpenX, p), t.FirstPartClosed.Y, t.FirstPartClosed.Z);
        if (t.SecondPartClosed is { } c && SpecialParts.Count > 1 && SpecialParts[1] is { } second)
            second.Transform.LocalEulerAngles = new Vector3(MathX.Lerp(c.X, t.SecondPartOpenX, p), c.Y, c.Z);
    }
}
