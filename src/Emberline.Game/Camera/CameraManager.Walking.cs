using Emberline.Game.Core.Flow;

namespace Emberline.Game.Camera;

// The walking camera: at the fireman's eye, placed after every frame update has moved him.
public sealed partial class CameraManager
{
    private void FollowFireman()
    {
        if (!IsInstance || CurrentCameraMode != CameraMode.IngameWalking || cameraHandler is null) return;
        if (GameManager.Instance?.Player is not { } player) return;
        cameraHandler.SetPositionAndRotation(player.GetCameraPosition(), player.GetCameraRotation());
    }
}
