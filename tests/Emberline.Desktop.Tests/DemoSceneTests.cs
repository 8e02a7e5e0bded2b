using System.Numerics;
using Emberline.Desktop.Rendering;
using Emberline.Engine.Platform;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void DemoSceneRunsHeadlessWithAMovingCamera()
    {
        using var host = new HeadlessHost();
        Scenes.Register();
        SceneManager.LoadSceneNow(Scenes.Game);
        Camera cam = Assert.IsType<Camera>(Camera.Main);
        Vector3 start = cam.Transform.Position;
        host.RunFrames(120);
        Assert.Equal(0, Log.ErrorCount);
        Assert.NotEqual(start, cam.Transform.Position);
        Assert.NotEmpty(RenderRegistry.MeshRenderers);
    }

    [Fact]
    public void MirroredPosesKeepRightOnTheRight()
    {
        // An engine camera at the origin looking along +Z with up +Y: a point at +X must land on
        // the right half of the raylib view, a point above on the upper half, and in front.
        Raylib_cs.Camera3D cam = RaylibSpace.ToCamera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f);
        Matrix4x4 viewProj = RaylibSpace.ViewOf(cam) * RaylibSpace.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        Vector4 right = Vector4.Transform(new Vector4(RaylibSpace.ToRaylib(new Vector3(2f, 0f, 10f)), 1f), viewProj);
        Vector4 up = Vector4.Transform(new Vector4(RaylibSpace.ToRaylib(new Vector3(0f, 2f, 10f)), 1f), viewProj);
        Assert.True(right.W > 0f && right.X / right.W > 0.05f, $"clip {right}");
        Assert.True(up.Y / up.W > 0.05f, $"clip {up}");

        // A model matrix in raylib's layout places a local point where the engine pose puts it, mirrored.
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Engine.Mathematics.Quat.Euler(10f, 40f, 0f)) * Matrix4x4.CreateTranslation(3f, 1f, 5f);
        Vector3 local = new(0.5f, -1f, 2f);
        Matrix4x4 rl = RaylibSpace.ToRaylibModel(world);
        Vector4 placed = Vector4.Transform(new Vector4(local, 1f), Matrix4x4.Transpose(rl));
        Vector3 expected = RaylibSpace.ToRaylib(Vector3.Transform(local, world));
        Assert.True(Vector3.Distance(expected, new Vector3(placed.X, placed.Y, placed.Z)) < 1e-4f, $"{placed} vs {expected}");
        // raylib's Matrix keeps the translation in m12..m14, the fourth field of each of the first three rows here.
        Assert.Equal(new Vector3(3f, 1f, -5f), new Vector3(rl.M14, rl.M24, rl.M34));
    }
}
