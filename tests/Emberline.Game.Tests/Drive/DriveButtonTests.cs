/*
 * Checks what ButtonHandler does for truck selection, the siren and flight. Press creates a button
 * with the wanted action and fires it directly, so results are read without running another frame.
 * The truck tests first put a DriveFixture into a known state; the flight test needs only an
 * InputManager.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Screens;
using Emberline.Game.Input;
using Emberline.Game.Vehicles;
using Action = Emberline.Game.Core.Buttons.ButtonHandler.ButtonType;

namespace Emberline.Game.Tests.Drive;

public sealed class DriveButtonTests
{
    /// <summary>
    /// Creates a new button object each time, so no state carries over between presses except what
    /// the managers hold.
    /// </summary>
    private static void Press(Action action)
        => new GameObject("button").AddComponent<ButtonHandler>(b => b.ButtonActionType = action).CallEvent();

    [Fact]
    public void SelectBikeTwoChangesToTruckOneInPlaceAndResumes()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2);
        f.Spawn(0, new Vector3(7f, 5f, 3f));
        f.Screens.SetScreen(ScreenManager.ScreenType.Menu, false);
        f.Game.SetPausedState(true);

        // Button numbers start at 1 and roster ids at 0, so SelectBike2 means id 1.
        Press(Action.SelectBike2);

        Assert.Equal(1, f.Roster.ActiveVehicleId);
        Assert.Equal(new Vector3(7f, 5f, 3f), f.Truck(1).Container!.Transform.Position);
        Assert.True(f.Screens.IsIngame());
        Assert.False(f.Game.IsPaused);
    }

    [Fact]
    public void SelectingATruckTheRosterLacksChangesNothing()
    {
        using var host = new HeadlessHost();
        var f = new DriveFixture(host, trucks: 2);
        f.Spawn(0, new Vector3(7f, 5f, 3f));
        f.Screens.SetScreen(ScreenManager.ScreenType.Menu, false);
        f.Game.SetPausedState(true);

        // This asks for id 3, while two trucks give only ids 0 and 1. The menu and the pause must
        // stay too, or the player would resume without the truck asked for.
        Press(Action.SelectBike4);

        Assert.Equal(0, f.Roster.ActiveVehicleId);
        Assert.Equal(ScreenManager.ScreenType.Menu, f.Screens.GetTopmostScreen());
        Assert.True(f.Game.IsPaused);
    }

    [Fact]
    public void TheSirenButtonOnATruckWithoutSirenSaysSo()
    {
        using var host = new HeadlessHost();
        // Without a stinger source the truck counts as having no siren, even though its wail and
        // yelp remain.
        var f = new DriveFixture(host, trucks: 1, (_, p) => p.Stinger = false);
        Label title = new GameObject("title").AddComponent<Label>();
        var container = new GameObject("popup");
        new GameObject("popups").AddComponent<MessagePopupManager>(m =>
        {
            m.Container = container;
            m.TitleLabel = title;
        });
        VehicleData truck = f.Spawn(0, new Vector3(0f, 5f, 0f));

        Press(Action.ToggleSiren);

        Assert.Equal(VehicleManager.SirenTypes.None, truck.ActiveSirenType);
        Assert.True(container.ActiveSelf);
        Assert.Equal(ButtonHandler.NoSirenTitle, title.Text);
    }

    [Fact]
    public void FlyFlipsTheFlightFlag()
    {
        using var host = new HeadlessHost();
        var input = new GameObject("Input").AddComponent<InputManager>();
        Press(Action.fly);
        Assert.True(input.isFly);
        // A second press shows that the action toggles the flag and does not merely set it.
        Press(Action.fly);
        Assert.False(input.isFly);
    }
}
