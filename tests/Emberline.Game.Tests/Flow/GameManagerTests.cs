using Emberline.Engine.Audio;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;
using Emberline.Game.Core;
using Screen = Emberline.Game.Core.ScreenManager.ScreenType;

namespace Emberline.Game.Tests.Flow;

public sealed class GameManagerTests
{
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
        Clock.TimeScale = 0.5f;
        game.SetMutedState(true);

        game.SetPausedState(true);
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
        f.Game.SetMap(0);
        Assert.Equal(new[] { true, false }, maps.Select(m => m.ActiveSelf));
    }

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
        f.Game.SetPausedState(true);

        f.Game.EnterGame();
        Assert.Equal(Screen.Loading, f.Screens.GetTopmostScreen());
        Assert.True(f.Shown(Screen.Loading));

        // The real-time waits run although the game is paused.
        host.RunFor(0.9f);
        Assert.True(f.Game.IsEnteringLevel);
        Assert.True(f.Game.IsPaused);
        host.RunUntil(() => !f.Game.IsEnteringLevel, 2f);

        Assert.Equal(end, f.Screens.GetTopmostScreen());
        Assert.False(f.Shown(Screen.Loading));
        Assert.False(f.Game.IsPaused);
        Assert.True(f.Game.IsInVehicleMode);
        Assert.True(vehicleUi.ActiveSelf);
        Assert.False(walkingUi.ActiveSelf);
    }
}
