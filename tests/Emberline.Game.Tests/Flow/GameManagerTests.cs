/*
 * Checks the GameManager's flow rules: pausing, the quit screen, control layouts, maps, level
 * entry, teleporting, the button flash and store links. Apart from the plain sensitivity check,
 * the tests start a HeadlessHost, build a FlowFixture, run a frame and only then call the manager.
 * Test objects are handed over in the fixture's callback, so the manager has them before that
 * first frame. Results are read from the manager, from scene objects and from static state such as
 * Clock, AudioMixer.Main and App.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Physics;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Engine.UI;
using Emberline.Game.Core.Flow;
using Emberline.Game.Core.Save;
using Screen = Emberline.Game.Core.Screens.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>
    /// Reads the mixer's master level in decibels; the tests expect 0 when sound is on and -80 when
    /// it is muted or paused.
    /// </summary>
    private static float MasterDb()
    {
        AudioMixer.Main.GetFloat(AudioMixer.MasterVolumeParameter, out float db);
        return db;
    }

    [Fact]
    public void PauseStopsTimeAndMutesAndUnpauseRestoresWhatItFound()
    {
        using var host = new HeadlessHost();
        var f = new FlowFixture();
        host.RunFrame();
        GameManager game = f.Game;
        // A scale other than 1, together with a muted start, tells restoring the found state apart
        // from resetting to defaults.
        Clock.TimeScale = 0.5f;
        game.SetMutedState(true);

        game.SetPausedState(true);
        // The repeated call must not save the state again. It would record a time scale of 0, and
        // unpausing would then leave the game frozen instead of returning to 0.5.
        game.SetPausedState(true);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(-80f, MasterDb());

        game.SetMutedState(false);              // what the player changes while paused is not kept
        game.SetPausedState(false);
        Assert.False(game.IsPaused);
        Assert.True(game.IsMuted);
        Assert.Equal(-80f, MasterDb());
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.Equal(0f, game.TimeSincePaused);

        game.SetPausedState(true);
        // The toggle resumes and brings back the muted state found by the pause before it, so the
        // explicit unmute that follows is what raises the level to 0 dB.
        game.TogglePausedState();
        game.SetMutedState(false);
        Assert.Equal(0f, MasterDb());
    }

    [Fact]
    public void TheQuitScreenRestoresThePauseStateItFound()
    {
        using var host = new HeadlessHost();
        var f = new FlowFixture();
        host.RunFrame();
        GameManager game = f.Game;

        // From the pause screen: closing leaves the game paused on it.
        f.Screens.SetScreen(Screen.Pause, true);
        game.SetPausedState(true);
        // The first toggle opens the quit screen over Pause and remembers that the game was
        // already paused. The second must use that memory, since simply unpausing on close would
        // start the game behind the pause screen.
        game.ToggleBackscreen();
        Assert.True(game.IsBackscreenOpen && game.WasPausedBeforeBackscreen);
        Assert.True(f.Shown(Screen.Pause) && f.Shown(Screen.Backscreen));
        game.ToggleBackscreen();
        Assert.True(game.IsPaused);
        Assert.Equal(Screen.Pause, f.Screens.GetTopmostScreen());
        Assert.False(f.Shown(Screen.Backscreen));

        // From a running game: opening pauses, closing resumes.
        game.SetPausedState(false);
        f.Screens.SetScreen(Screen.Ingame, true);
        game.SetBackscreenState(true);
        Assert.True(game.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
        game.SetBackscreenState(false);
        Assert.False(game.IsPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(f.Screens.IsIngame());
    }

    /// <summary>
    /// Both ends of the range, 10 and 30, are accepted. NaN needs its own row because every ordered
    /// comparison with it is false, so a test for "below 10 or above 30" would let it through.
    /// </summary>
    [Theory]
    [InlineData(35f, 17f)]
    [InlineData(5f, 17f)]
    [InlineData(float.NaN, 17f)]
    [InlineData(10f, 10f)]
    [InlineData(30f, 30f)]
    [InlineData(22.5f, 22.5f)]
    public void SavedSensitivityOutsideItsRangeFallsBackToTheDefault(float saved, float used)
        => Assert.Equal(used, GameManager.SanitiseRotationSensitivity(saved));

    [Fact]
    public void HandedModeSwapsTheLayoutsAndNamesTheOtherHand()
    {
        using var host = new HeadlessHost();
        var right = new GameObject("right");
        var left = new GameObject("left");
        var f = new FlowFixture(g =>
        {
            g.RightHandedObjects.Add(right);
            g.LeftHandedObjects.Add(left);
        });
        host.RunFrame();

        f.Game.SetHandedMode(true, false);
        // The text names the mode a press would switch to, not the current one, so right-handed
        // mode offers the left.
        Assert.Equal("Switch to left handed mode", f.Game.HandedModeText);
        Assert.True(right.ActiveSelf);
        Assert.False(left.ActiveSelf);

        f.Game.ToggleHandedMode();
        Assert.False(f.Game.IsRightHandedMode);
        Assert.Equal("Switch to right handed mode", f.Game.HandedModeText);
        Assert.False(right.ActiveSelf);
        Assert.True(left.ActiveSelf);
    }

    [Fact]
    public void ControlMethodShowsItsControlsAndClosesTheQuestion()
    {
        using var host = new HeadlessHost();
        var buttons = new GameObject("buttons");
        var tilt = new GameObject("tilt");
        var f = new FlowFixture(g =>
        {
            g.ButtonControlsContainer = buttons;
            g.TiltControlsContainer = tilt;
        });
        host.RunFrame();
        f.Screens.SetScreen(Screen.Ingame, true);
        // Passing false keeps Ingame shown beneath the question, so closing the question makes
        // Ingame topmost again without another SetScreen call.
        f.Screens.SetScreen(Screen.ControlSelect, false);

        f.Game.SetControlMethod(GameManager.ControlMethods.Tilt);

        Assert.Equal(GameManager.ControlMethods.Tilt, f.Game.SelectedControlMethod);
        Assert.True(tilt.ActiveSelf);
        Assert.False(buttons.ActiveSelf);
        Assert.False(f.Shown(Screen.ControlSelect));
        Assert.True(f.Screens.IsIngame());
    }

    [Fact]
    public void SetMapShowsOnlyThatMap()
    {
        using var host = new HeadlessHost();
        var maps = new[] { new GameObject("map 0"), new GameObject("map 1") };
        var f = new FlowFixture(g => g.MapObjects.AddRange(maps));
        host.RunFrame();

        f.Game.SetMap(1);
        Assert.Equal(1, f.Game.ActiveMapID);
        Assert.Equal(new[] { false, true }, maps.Select(m => m.ActiveSelf));
        // Going back to map 0 shows that the previous map is hidden on each change, not just that
        // the new one is shown.
        f.Game.SetMap(0);
        Assert.Equal(new[] { true, false }, maps.Select(m => m.ActiveSelf));
    }

    /// <summary>
    /// Either flag alone ends on the question; with both off, entry goes straight to the game.
    /// </summary>
    [Theory]
    [InlineData(true, false, Screen.ControlSelect)]
    [InlineData(false, false, Screen.Ingame)]
    [InlineData(false, true, Screen.ControlSelect)]   // always asks while no controller is active
    public void LevelEntryShowsLoadingThenEndsOnTheQuestionOrTheGame(bool askFirst, bool always, Screen end)
    {
        using var host = new HeadlessHost();
        var vehicleUi = new GameObject("speedo");
        var walkingUi = new GameObject("hose button");
        var f = new FlowFixture(g =>
        {
            g.AskControlSelectionFirstLaunch = askFirst;
            g.AlwaysAskControlSelection = always;
            g.VehicleModeUI.Add(vehicleUi);
            g.WalkingModeUI.Add(walkingUi);
        });
        host.RunFrame();
        // Pausing beforehand sets the time scale to 0, so waits measured in game time would never
        // finish and entry would hang on the loading screen.
        f.Game.SetPausedState(true);

        f.Game.EnterGame();
        Assert.Equal(Screen.Loading, f.Screens.GetTopmostScreen());
        Assert.True(f.Shown(Screen.Loading));

        // The real-time waits run although the game is paused.
        host.RunFor(0.9f);
        Assert.True(f.Game.IsEnteringLevel);
        Assert.True(f.Game.IsPaused);
        // Waits on the condition, with a limit of 2 more seconds, so the test does not depend on
        // the exact length of the loading delays.
        host.RunUntil(() => !f.Game.IsEnteringLevel, 2f);

        Assert.Equal(end, f.Screens.GetTopmostScreen());
        Assert.False(f.Shown(Screen.Loading));
        // Entry ends unpaused even when it stops at the control question.
        Assert.False(f.Game.IsPaused);
        Assert.True(f.Game.IsInVehicleMode);
        Assert.True(vehicleUi.ActiveSelf);
        Assert.False(walkingUi.ActiveSelf);
    }

    /// <summary>
    /// Builds a body with a box 2 m wide, 1 m high and 4 m long. Placed at y = 0.5, its underside
    /// is at 0.
    /// </summary>
    private static Rigidbody Body(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        return go.AddComponent<Rigidbody>();
    }

    [Fact]
    public void ATruckFlyingOverTheEdgeKeepsItsHeight()
    {
        using var host = new HeadlessHost();
        var f = new FlowFixture();
        var ground = new GameObject("Far Ground");
        // The box is 1 m high and centred at -0.5, so its top is at y = 0, 40 m below the truck.
        ground.Transform.Position = new Vector3(100f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        Rigidbody truck = Body("Truck", new Vector3(0f, 40f, 0f));
        // Without gravity the truck is still at exactly 40 m after the frame, which lets the
        // position be compared exactly.
        truck.UseGravity = false;
        host.RunFrame();
        truck.Velocity = new Vector3(30f, 0f, 0f);

        Vector3 applied = f.Game.SeamlessTeleport(new Vector3(100f, 0f, 0f), truck, null);

        // The offset comes back unchanged although there is ground below the target: a truck this
        // high must not be pulled down to it.
        Assert.Equal(new Vector3(100f, 0f, 0f), applied);
        Assert.Equal(new Vector3(100f, 40f, 0f), truck.Position);
        Assert.Equal(new Vector3(30f, 0f, 0f), truck.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SeamlessTeleportKeepsMotionAndLandsOnTheGroundBelowTheTarget(bool groundThere)
    {
        using var host = new HeadlessHost();
        var f = new FlowFixture();
        if (groundThere)
        {
            // The far side stands 2 m higher than the near side.
            var ground = new GameObject("Far Ground");
            // Centred at 1.5 with a height of 1, so the top is at y = 2.
            ground.Transform.Position = new Vector3(100f, 1.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        }
        Rigidbody truck = Body("Truck", new Vector3(0f, 0.5f, 0f));
        Rigidbody trailer = Body("Trailer", new Vector3(0f, 0.5f, -6f));
        truck.UseGravity = trailer.UseGravity = false;
        host.RunFrame();
        // Set after the frame, so the teleport is the only step between these values and the
        // checks below.
        truck.Velocity = new Vector3(3f, 0f, 12f);
        truck.AngularVelocity = new Vector3(0f, 0.4f, 0f);
        trailer.Velocity = new Vector3(3f, 0f, 11f);

        Vector3 applied = f.Game.SeamlessTeleport(new Vector3(100f, 0f, 0f), truck, trailer);

        // The ground's top is at 2 and the truck's position at 0.5, so the offset rises by 1.5.
        // Without ground the requested offset is used as it is.
        Vector3 expected = groundThere ? new Vector3(100f, 1.5f, 0f) : new Vector3(100f, 0f, 0f);
        Assert.Equal(expected.X, applied.X, 3);
        Assert.Equal(expected.Y, applied.Y, 3);
        Assert.Equal(expected.Z, applied.Z, 3);
        Assert.Equal(new Vector3(0f, 0.5f, 0f) + applied, truck.Position);
        // The trailer moves by the truck's offset and not by a ground height of its own, which
        // keeps the 6 m between them.
        Assert.Equal(new Vector3(0f, 0.5f, -6f) + applied, trailer.Position);
        // A body left kinematic would no longer respond to forces, so both must come out dynamic
        // with their velocities intact.
        Assert.False(truck.IsKinematic || trailer.IsKinematic);
        Assert.Equal(new Vector3(3f, 0f, 12f), truck.Velocity);
        Assert.Equal(new Vector3(0f, 0.4f, 0f), truck.AngularVelocity);
        Assert.Equal(new Vector3(3f, 0f, 11f), trailer.Velocity);
    }

    [Fact]
    public void ButtonFlashPlaysAndStopsBackToWhite()
    {
        using var host = new HeadlessHost();
        Sprite button = new GameObject("Repair Trailer").AddComponent<Sprite>();
        ColorTween flash = button.GameObject.AddComponent<ColorTween>(t =>
        {
            t.From = Color.White;
            t.To = new Color(1f, 0.4f, 0f);
            t.Duration = 0.5f;
            t.Style = TweenStyle.PingPong;
            t.Enabled = false;
        });
        var f = new FlowFixture(g => g.RepairTrailerButtonFlash = flash);
        host.RunFrame();

        f.Game.SetIngameRepairTrailerButtonFlashState(true);
        // 0.3 s is partway through the 0.5 s sweep, where the colour has clearly left white.
        host.RunFor(0.3f);
        Assert.True(flash.Enabled);
        Assert.NotEqual(Color.White, button.Color);

        f.Game.SetIngameRepairTrailerButtonFlashState(false);
        host.RunFor(0.3f);
        Assert.False(flash.Enabled);
        // Disabling the tween alone would freeze the button at a partial tint; the factor must
        // also go back to 0 so that the colour returns to From.
        Assert.Equal(0f, flash.Factor);
        Assert.Equal(Color.White, button.Color);
    }

    [Fact]
    public void StoreLinksOnlyEverOpenTheConfiguredPages()
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        // AbsoluteUri keeps the percent escapes that the comparison below relies on; Uri's
        // ToString would undo some of them.
        UrlOpener.Launcher = u => opened.Add(u.AbsoluteUri);
        var f = new FlowFixture(g =>
        {
            g.StoreUrlPrefix = "https://store.example/apps/details?id=";
            // Holds characters that would otherwise add a second query parameter. In the result &
            // becomes %26, = becomes %3D and / becomes %2F, while the dots stay.
            g.ApplicationIdentifier = "games.x&ref=evil/../y";
            g.MoreGamesURL = "file:///etc/passwd";
        });
        host.RunFrame();

        f.Game.OpenRateLink();
        f.Game.OpenMoreGamesLinkThenQuit();

        // The identifier stays one query value; a non-web address is refused, and quitting still happens.
        Assert.Equal(new[] { "https://store.example/apps/details?id=games.x%26ref%3Devil%2F..%2Fy" }, opened);
        Assert.True(App.IsQuitRequested);
    }
}
