using System.Numerics;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

#pragma warning disable CS8981, IDE1006 // the scene and the subclasses know these shortcuts by these names

namespace Emberline.Game.Core.Helpers;

/// <summary>
/// A behaviour with cached shortcuts to its own placement and rigid body: directions, position
/// and rotation in world and local space, and a few small helpers.
/// </summary>
public abstract class MonoBase : Component
{
    public bool checkedTrans;
    public Transform? transCache;
    public bool checkedRb;
    public Rigidbody? rbCache;

    /// <summary>The own placement, looked up on first use.</summary>
    public Transform trans
    {
        get
        {
            if (!checkedTrans)
            {
                transCache = Transform;
                checkedTrans = true;
            }
            return transCache!;
        }
    }

    /// <summary>The rigid body on the same object, looked up once, also when there is none.</summary>
    public Rigidbody? rb
    {
        get
        {
            if (!checkedRb)
            {
                rbCache = GetComponent<Rigidbody>();
                checkedRb = true;
            }
            return rbCache;
        }
    }

    /// <summary>The game never runs inside an authoring tool.</summary>
    public static bool isEditor => false;

    public Vector3 up => trans.Up;
    public Vector3 down => -trans.Up;
    public Vector3 right => trans.Right;
    public Vector3 left => -trans.Right;
    public Vector3 forward { get => trans.Forward; set => trans.Forward = value; }
    public Vector3 back => -trans.Forward;

    public Vector3 pos { get => trans.Position; set => trans.Position = value; }
    public Vector3 localPos { get => trans.LocalPosition; set => trans.LocalPosition = value; }
    public Vector3 eulers { get => trans.EulerAngles; set => trans.EulerAngles = value; }
    public Vector3 localEulers { get => trans.LocalEulerAngles; set => trans.LocalEulerAngles = value; }
    public Quaternion rot { get => trans.Rotation; set => trans.Rotation = value; }
    public Quaternion localRot { get => trans.LocalRotation; set => trans.LocalRotation = value; }
    public Vector3 localScale { get => trans.LocalScale; set => trans.LocalScale = value; }

    public void ZeroMe(Transform inParent)
    {
        trans.SetParent(inParent, false);
        ZeroMe();
    }

    public void ZeroMe()
    {
        trans.LocalPosition = Vector3.Zero;
        trans.Rotation = Quaternion.Identity;
        trans.LocalScale = Vector3.One;
    }

    /// <summary>Sets the object's active state only when it differs.</summary>
    public bool SetActive(bool inVal)
    {
        if (GameObject.ActiveSelf != inVal) GameObject.SetActive(inVal);
        return inVal;
    }

    /// <summary>A debugging aid: a small cube at <paramref name="worldPos"/>.</summary>
    public GameObject TestCube(Vector3 worldPos)
    {
        var cube = new GameObject("TESTCUBE_" + GameObject.Name, null, worldPos);
        cube.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Meshes.Cube();
            m.Material = new Material(Color.White);
        });
        return cube;
    }
}
