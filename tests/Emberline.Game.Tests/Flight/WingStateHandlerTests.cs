/*
 * Checks how the wings fold and unfold and how the flaps follow the controls. Setting isFly on the
 * InputManager starts the sequence, which runs over host frames from tucked through three
 * extending states to extended. The panels slide out first, then the flaps, then the last stage,
 * and folding goes back the same way. Wings builds the handler with or without its optional parts,
 * and the tests watch foldstate and the slide values, which run from 0 to 1.
 */
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Flight;
using Emberline.Game.Input;
using State = Emberline.Game.Flight.WingStateHandler.FOLDSTATE;

namespace Emberline.Game.Tests.Flight;

public sealed class WingStateHandlerTests
{
    private static WingTuning Tuning() => new()
    {
        FoldSpeed1 = 1f, FoldSpeed2 = 2f, WingAngleInsideRight = 90f, WingAngleInsideLeft = -90f, WingAngleOutside = 0f,
        LeftWingZAngleInside = 0f, RightWingZAngleInside = 0f, LeftWingZAngleOutside = -12.8f, RightWingZAngleOutside = 12.8f,
        FlapPitchMax = 24f, FlapSpeed = 12f, ParticleSystemBaseSpeed = 0.28f, ParticleSystemFullSize = 0.28f,
        InsideOffset = 0.8f, WingSlideSpeed = 1.1f,
    };

    /// <summary>
    /// The wings are never handed this object, yet they follow its isFly, so a test only has to
    /// create it.
    /// </summary>
    private static InputManager Input() => new GameObject("Input").AddComponent<InputManager>();

    /// <summary>A wing set with panels and flaps, fins only when asked.</summary>
    private static WingStateHandler Wings(bool flapsAndFins = true, bool player = true, FlightHandler? flight = null)
    {
        var root = new GameObject("wings");
        Transform Part(string name) => new GameObject(name, root.Transform).Transform;
        return root.AddComponent<WingStateHandler>(w =>
        {
            w.Tuning = Tuning();
            w.IsPlayerWingHandler = player;
            w.flightHandler = flight;
            w.foldingWingLeft = Part("foldingWingLeft");
            w.foldingWingRight = Part("foldingWingRight");
            // Leaving early keeps the flap and fin fields null, which is how a model without those
            // parts looks to the handler.
            if (!flapsAndFins) return;
            w.flapLeft = Part("flapLeft");
            w.flapRight = Part("flapRight");
            w.vertLeft = Part("vertLeft");
            w.vertRight = Part("vertRight");
        });
    }

    private static void RunUntil(HeadlessHost host, Func<bool> until, float seconds) => host.RunUntil(until, seconds);

    [Fact]
    public void FoldingMidwayReversesFromWhereItIsAndUnfoldingAgainRestartsAtThePanels()
    {
        using var host = new HeadlessHost();
        InputManager input = Input();
        WingStateHandler wings = Wings();
        host.RunFrames(2);
        Assert.Equal(State.tucked, wings.foldstate);
        Assert.False(wings.foldingWingRight!.GameObject.ActiveSelf);

        input.isFly = true;
        // Stops partway through the second stage: the panels are fully out at 1 and the flaps have
        // passed 0.3.
        RunUntil(host, () => wings.foldstate == State.extending2 && wings.slideOutVal2 > 0.3f, 3f);
        Assert.True(wings.IsWingsDeployed);
        Assert.Equal(1f, wings.slideOutVal);

        // Off in the middle: the flaps slide in first while the panels stay out, then the panels.
        input.isFly = false;
        host.RunFrame();
        // The state does not jump when the switch goes off; the second stage runs backwards from
        // where it stood.
        Assert.Equal(State.extending2, wings.foldstate);
        Assert.Equal(1f, wings.slideOutVal);
        RunUntil(host, () => wings.foldstate == State.extending1, 2f);
        Assert.Equal(0f, wings.slideOutVal2);
        // The panels start to move in only now that the flap slide is back at 0.
        host.RunFrames(5);
        Assert.True(wings.slideOutVal < 1f);

        // On again while folding: back at the panels, the flap slide at 0 at once.
        input.isFly = true;
        host.RunFrame();
        Assert.Equal(State.extending1, wings.foldstate);
        Assert.Equal(0f, wings.slideOutVal2);
        RunUntil(host, () => wings.foldstate == State.extended, 8f);
        Assert.Equal(1f, wings.slideOutVal3);
        Assert.True(wings.flapRight!.GameObject.ActiveSelf && wings.vertLeft!.GameObject.ActiveSelf);

        input.isFly = false;
        RunUntil(host, () => wings.foldstate == State.tucked, 4f);
        // The parts are checked one frame after the state turns to tucked, which leaves the
        // handler time to hide them.
        host.RunFrame();
        Assert.False(wings.foldingWingLeft!.GameObject.ActiveSelf);
        Assert.False(wings.flapLeft!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AModelWithoutFlapsOrFinsStillPassesThroughEveryState()
    {
        using var host = new HeadlessHost();
        InputManager input = Input();
        WingStateHandler wings = Wings(flapsAndFins: false);
        host.RunFrame();
        input.isFly = true;
        var seen = new HashSet<State>();
        // The condition doubles as a recorder: each time it is evaluated it notes the current
        // state, so stages that pass between two assertions are not missed.
        host.RunUntil(() => { seen.Add(wings.foldstate); return wings.foldstate == State.extended; }, 8f);
        // The first set must be contained in the second, so having seen tucked as well does no
        // harm.
        Assert.Superset(new HashSet<State> { State.extending1, State.extending2, State.extending3, State.extended }, seen);
        Assert.Equal(1f, wings.foldingWingRight!.LocalScale.X);
    }

    [Fact]
    public void WithoutThePlayerFlagTheSetDeploysButDoesNotAnimate()
    {
        using var host = new HeadlessHost();
        InputManager input = Input();
        WingStateHandler wings = Wings(player: false);
        host.RunFrame();
        input.isFly = true;
        // In 120 frames a player's set would have begun to slide; here only the deployed flag
        // changes.
        host.RunFrames(120);
        Assert.True(wings.IsWingsDeployed);
        Assert.Equal(State.tucked, wings.foldstate);
        Assert.Equal(0f, wings.slideOutVal);
    }

    /// <summary>
    /// Steering moves the flaps against each other and throttle moves them together, in each case
    /// up to FlapPitchMax = 24.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 24f, -24f)]
    [InlineData(-1f, 0f, -24f, 24f)]
    [InlineData(0f, 1f, 24f, 24f)]
    public void FlapsFollowSteeringAndThrottle(float steer, float throttle, float right, float left)
    {
        using var host = new HeadlessHost();
        Input();
        FlightHandler flight = new GameObject("flight").AddComponent<FlightHandler>(f => f.Tuning = FlightHandlerTests.Tuning());
        // Disabled so that its own update does not replace the steering and throttle written into
        // its fields below.
        flight.Enabled = false;
        WingStateHandler wings = Wings(flight: flight);
        flight.input_player_x = steer;
        flight.input_player_y = throttle;
        // The flaps approach their angle over time, and 120 frames bring them within the two
        // decimals checked.
        host.RunFrames(120);
        Assert.Equal(right, wings.flapRightVal, 2);
        Assert.Equal(left, wings.flapLeftVal, 2);
        // An angle of −24 may read back as 336, so DeltaAngle turns it into a signed value before
        // comparing.
        Assert.Equal(right, Engine.Mathematics.MathX.DeltaAngle(0f, wings.flapRight!.LocalEulerAngles.X), 1);
    }
}
