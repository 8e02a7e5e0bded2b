using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.UI;
using Emberline.Game.Camera;
using Emberline.Game.Firefighting;
using Emberline.Game.Vehicles;

namespace Emberline.World.Scene;

// The trucks, the roster, the cameras and the driving HUD.
public sealed partial class GameSceneContext
{
    public VehicleManager? Roster;
    public GameObject? VehiclesRoot;

    /// <summary>The cab glass shared by every truck, faded by the camera in the first-person angle.</summary>
    public Material? CabGlass;

    public CameraManager? Cameras;
    public Transform? CameraCarrier;
    public Camera? MainCamera;
    public GameObject? Sky;
    public GameObject? UnderwaterOverlay;

    public GameObject? DrivingHud;
    public Label? SpeedometerLabel;
    public Widget? SpeedometerFill;
    public DriveDistanceReadout? DistanceReadout;
    public PlayerDragListener? CameraDrag;

    /// <summary>The HUD shown on foot.</summary>
    public GameObject? WalkingHud;
}
