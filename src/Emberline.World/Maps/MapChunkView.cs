using System.Numerics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.World.Maps;

/// <summary>
/// Keeps a map's chunks drawn where the camera should see them, just before each frame is drawn:
/// on the wrapping map every chunk moves to its copy nearest the camera (so the city goes on past
/// the edge and a truck that crosses it sees no jump), and the detail meshes (markings, props,
/// trees) are drawn only for chunks near the camera.
/// </summary>
public sealed class MapChunkView : Component
{
    public float WrapSize;
    public float ChunkSize;
    public float DetailDistance = 480f;
    public Transform[] Chunks = [];
    public Vector3[] Centres = [];
    public MeshRenderer[][] Detail = [];

    /// <summary>Per chunk, the stand-ins drawn instead of the detail when the chunk is far.</summary>
    public MeshRenderer[][] Distant = [];

    /// <summary>Collider groups that are part of the physics only near the camera, and where each lies.</summary>
    public GameObject[] NearbyColliders = [];
    public Vector3[] ColliderCentres = [];

    /// <summary>Collider groups are switched on within this distance of the camera and off beyond <see cref="ColliderDropDistance"/>.</summary>
    public float ColliderDistance = 650f;
    public float ColliderDropDistance = 850f;

    /// <summary>Where the view was last updated for.</summary>
    public Vector3 LastViewPoint { get; private set; }

    protected override void OnEnable() => MapViewSystem.Register(this);
    protected override void OnDisable() => MapViewSystem.Unregister(this);

    /// <summary>Moves the chunks to their copies nearest <paramref name="eye"/> and switches nearby detail on.</summary>
    public void UpdateView(Vector3 eye)
    {
        LastViewPoint = eye;
        float reach = DetailDistance + ChunkSize * 0.71f;
        float reach2 = reach * reach;
        for (int i = 0; i < Chunks.Length; i++)
        {
            Vector3 c = Centres[i];
            if (WrapSize > 0f)
            {
                float dx = c.X - eye.X, dz = c.Z - eye.Z;
                float sx = dx - WrapSize * MathF.Round(dx / WrapSize) - dx;
                float sz = dz - WrapSize * MathF.Round(dz / WrapSize) - dz;
                c = new Vector3(c.X + sx, c.Y, c.Z + sz);
                Transform t = Chunks[i];
                if (t.LocalPosition != c) t.LocalPosition = c;
            }
            float ex = c.X - eye.X, ez = c.Z - eye.Z;
            bool detail = ex * ex + ez * ez < reach2;
            MeshRenderer[] d = Detail[i];
            for (int k = 0; k < d.Length; k++)
                if (d[k].Enabled != detail) d[k].Enabled = detail;
            MeshRenderer[] f = Distant[i];
            for (int k = 0; k < f.Length; k++)
                if (f[k].Enabled == detail) f[k].Enabled = !detail;
        }
        UpdateColliders(eye);
    }

    private void UpdateColliders(Vector3 eye)
    {
        float on = ColliderDistance * ColliderDistance, off = ColliderDropDistance * ColliderDropDistance;
        for (int i = 0; i < NearbyColliders.Length; i++)
        {
            Vector3 c = ColliderCentres[i];
            float dx = c.X - eye.X, dz = c.Z - eye.Z;
            if (WrapSize > 0f)
            {
                dx -= WrapSize * MathF.Round(dx / WrapSize);
                dz -= WrapSize * MathF.Round(dz / WrapSize);
            }
            float d2 = dx * dx + dz * dz;
            GameObject g = NearbyColliders[i];
            if (d2 < on && !g.ActiveSelf) g.SetActive(true);
            else if (d2 > off && g.ActiveSelf) g.SetActive(false);
        }
    }

    /// <summary>Puts every collider into the physics (a scene without a camera has no "near").</summary>
    public void ActivateAllColliders()
    {
        foreach (GameObject g in NearbyColliders)
            if (!g.ActiveSelf) g.SetActive(true);
    }
}
