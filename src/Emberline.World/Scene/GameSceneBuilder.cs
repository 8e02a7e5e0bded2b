namespace Emberline.World.Scene;

/// <summary>
/// Builds the authored game scene in code, as a scene editor would hold it: every manager on its
/// scene object, the UI screens, the maps, the trucks. Each concern lives in a partial file of its
/// own and fills <see cref="GameSceneContext"/> for the ones after it; the last step wires the
/// references across concerns.
/// </summary>
public static partial class GameSceneBuilder
{
    /// <summary>Builds scene 1, the game scene.</summary>
    public static GameSceneContext BuildGameScene()
    {
        var ctx = new GameSceneContext();
        BuildManagers(ctx);
        BuildUi(ctx);
        BuildPopups(ctx);
        BuildSound(ctx);
        BuildMaps(ctx);
        BuildVehicles(ctx);
        BuildCameras(ctx);
        BuildGameplay(ctx);
        Wire(ctx);
        return ctx;
    }

    static partial void BuildManagers(GameSceneContext ctx);
    static partial void BuildUi(GameSceneContext ctx);
    static partial void BuildPopups(GameSceneContext ctx);
    static partial void BuildSound(GameSceneContext ctx);
    static partial void BuildMaps(GameSceneContext ctx);
    static partial void BuildVehicles(GameSceneContext ctx);
    static partial void BuildCameras(GameSceneContext ctx);
    static partial void BuildGameplay(GameSceneContext ctx);
    static partial void Wire(GameSceneContext ctx);
}
