/*
 * Builds the game scene on a headless host and checks the ways it puts text in front of the
 * player: the popup, the in-game message and the device toast. A single test walks through them in
 * that order on one scene, so each step starts from the state the previous one left. The managers
 * are read through their Instance properties only after two frames have run.
 */
using Emberline.Engine.Testing;
using Emberline.Engine.UI;
using Emberline.Game.Core.Buttons;
using Emberline.Game.Core.Messages;
using Emberline.Game.Core.Save;
using Emberline.Game.Core.Screens;
using Emberline.Game.Core.Sound;
using Emberline.Game.Services;
using Emberline.World.Scene;

namespace Emberline.World.Tests.Popups;

public sealed class ScenePopupTests
{
    [Fact]
    public void APopupAndAnInGameMessageShowInTheGameScene()
    {
        using var host = new HeadlessHost();
        GameSceneContext ctx = GameSceneBuilder.BuildGameScene();
        host.RunFrames(2);
        MessagePopupManager popup = Assert.IsType<MessagePopupManager>(MessagePopupManager.Instance);
        Assert.Same(ctx.Popup, popup);
        Assert.False(popup.IsOpen);

        popup.ShowMessage("Vehicle does not have a siren attached!", "This vehicle does not have a siren!");
        Assert.True(SoundManager.Instance!.GetSource(SoundManager.SoundList.NotificationBeep)!.IsPlaying);
        host.RunFrame();
        Assert.True(popup.BodyLabel!.IsVisible);
        Assert.True(popup.OkContainer!.GetComponent<Widget>()!.IsVisible);
        // A popup shown with just a title and a text offers OK alone. The OK button carries the
        // Yes action, so pressing it takes the same route as answering Yes.
        Assert.False(popup.YesContainer!.ActiveInHierarchy);
        Assert.Equal(ButtonHandler.ButtonType.PopupMessageYesButton, popup.OkContainer.GetComponent<ButtonHandler>()!.ButtonActionType);
        Assert.Equal(ButtonHandler.ButtonType.PopupMessageNoButton, popup.NoContainer!.GetComponent<ButtonHandler>()!.ButtonActionType);

        ScreenManager.Instance!.SetScreen(ScreenManager.ScreenType.Ingame, true);
        IngameMessageManager.Instance!.ShowMessage("Your trailer broke off!", 5f, 1f, false);
        host.RunFor(1.5f);
        Assert.Equal(1f, ctx.MessagePanel!.Alpha);
        Assert.True(IngameMessageManager.Instance.MessageLabel!.IsVisible);
        Assert.True(ctx.Labels!.SirenLabel!.IsVisible);

        // A long message wraps inside the screen rather than running past both edges.
        IngameMessageManager.Instance.ShowMessage(Emberline.Game.Firefighting.PlayerHandler.HoseMaxLengthMessage, 5f, 1f, true);
        host.RunFor(1.5f);
        Label text = IngameMessageManager.Instance.MessageLabel;
        Assert.True(text.LineCount > 1);
        // The background is found beside the label, under the same parent. Both of its edges are
        // compared with the root rectangle in the same coordinates, so on a screen from -640 to
        // 640 an edge at -700 would fail.
        UIRect back = text.Transform.Parent!.Find("Background")!.GameObject.GetComponent<Widget>()!.RootRect;
        UIRect screen = ctx.UiRoot!.GetComponent<UIRoot>()!.Rect;
        Assert.InRange(back.XMin, screen.XMin, screen.XMax);
        Assert.InRange(back.XMax, screen.XMin, screen.XMax);
        Assert.Null(ctx.Labels.SpeedLabel); // the speedometer is the one speed readout
        // The labels are driving HUD: the game manager hides them on foot.
        Assert.Contains(ctx.Game!.VehicleModeUI, g => ctx.Labels.SirenLabel!.Transform.IsChildOf(g.Transform));

        // The scene carries the device plug-in: a toast reaches the toolkit.
        JarLoader.DisplayToastMessage("Hello");
        host.RunFrame();
        Assert.Equal("Hello", Toast.Current);
    }
}
