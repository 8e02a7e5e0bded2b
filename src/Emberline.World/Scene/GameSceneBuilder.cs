namespace Emberline.World.Scene;

/// <summary>
/// Builds the authored game scene in code, as a scene editor would hold it: every manager on its
/// scene object, the UI screens, the maps, the trucks. Each concern is an ordinary method in a
/// partial file of its own, called from <see cref="BuildGameScene"/>, and fills
/// <see cref="GameSceneContext"/> for the ones after it; the last step wires the references
/// across concerns.
/// </summary>
public static partial class GameSceneBuilder
{
    /// <summary>Builds scene 1, the game scene.</summary>
    public static GameSceneContext BuildGameScene()
    {
        var ctx = new GameSceneContext();
        BuildManagers(ctx);
        BuildGraphics(ctx);
        BuildUi(ctx);
        BuildPopups(ctx);
        BuildSound(ctx);
        BuildMaps(ctx);
        BuildMapChoice(ctx);
        BuildVehicles(ctx);
        BuildTrailers(ctx);
        BuildFlight(ctx);
        BuildCameras(ctx);
        BuildTraffic(ctx);
        BuildProps(ctx);
        BuildFireman(ctx);
        BuildFires(ctx);
        BuildMissions(ctx);
        BuildGarage(ctx);
        BuildFireDrill(ctx);
        BuildGuidance(ctx);
        BuildSaveStatus(ctx);
        BuildServices(ctx);
        BuildTouchControls(ctx);
        BuildViewHelpers(ctx);
        BuildAutopilot(ctx);
        Wire(ctx);
        return ctx;
    }
}
