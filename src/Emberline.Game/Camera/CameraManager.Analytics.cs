/*
 * Supplies the category and value texts for the camera time report that the frame update logs.
 */
namespace Emberline.Game.Camera;

public sealed partial class CameraManager
{
    public const string CameraStatsCategory = "Camera Stats";

    private static readonly string[] s_angleValues = { "Camera angle 0", "Camera angle 1", "Camera angle 2", "Camera angle 3", "Camera angle 4" };

    // Cached: the report is made from the frame update.
    private static string CameraAngleValue(DrivingAngle angle)
    {
        int i = (int)angle;
        // A value outside the table, such as 7, gets its text built here instead of failing.
        return i >= 0 && i < s_angleValues.Length ? s_angleValues[i] : "Camera angle " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
