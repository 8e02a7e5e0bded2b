/*
 * Runs small scene helpers inside a HeadlessHost with chosen frame times and checks what they do
 * to scenes and transforms. Each test creates its host first, builds its objects, steps frames by
 * hand and then asserts, so the elapsed time is known exactly as frames times frame time.
 */
using System.Numerics;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Game.Core.Helpers;
using Emberline.Game.Core.Save;
namespace Emberline.Game.Tests.Core;

public sealed class SceneHelperTests
{
    [Fact]
    public void LoaderWaitsThenLoadsTheGameSceneOnceAndPersistentObjectsSurvive()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        int gameLoads = 0;
        GameObject? carried = null, loaderObject = null;
        SceneManager.RegisterScene(0, () =>
        {
            loaderObject = new GameObject("Loader");
            // At 0.1 s a frame, three frames give 0.3 s, short of this wait, and six give 0.6 s,
            // well past it.
            loaderObject.AddComponent<loadingInit>(l => l.waitGo = 0.35f);
            carried = new GameObject("Carried");
            carried.AddComponent<PersistAcrossScenes>();
        });
        SceneManager.RegisterScene(1, () => gameLoads++);
        SceneManager.LoadSceneNow(0);

        host.RunFrames(3);
        Assert.Equal(0, gameLoads);
        host.RunFrames(3);
        Assert.Equal(1, gameLoads);
        // The scene change destroys the loader, while PersistAcrossScenes carries its object over.
        Assert.True(loaderObject!.IsDestroyed);
        Assert.False(carried!.IsDestroyed);
        // Another second passes to show that the load is not repeated.
        host.RunFrames(10);
        Assert.Equal(1, gameLoads);
    }

    [Fact]
    public void BobbingStaysBetweenItsBoundsAndTurnsAround()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var target = new GameObject("icon");
        var bob = new GameObject("bob").AddComponent<twining>(t =>
        {
            t.min = 0f;
            t.max = 0.5f;
            t.speed = 1f;
            t.tr = target.Transform;
        });
        float lo = float.MaxValue, hi = float.MinValue;
        bool turned = false;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrame();
            float y = target.Transform.LocalPosition.Y;
            lo = MathF.Min(lo, y);
            hi = MathF.Max(hi, y);
            // The flag is latched, because the direction may have flipped back by the time the
            // loop ends.
            turned |= !bob.up;
        }
        Assert.True(turned);
        // The bounds leave room for about one 0.05 step of overshoot past 0 and 0.5.
        Assert.InRange(hi, 0.45f, 0.56f);
        Assert.InRange(lo, -0.06f, 0.06f);
    }

    [Fact]
    public void FollowerSitsOneUnitRightOfItsTargetPlusOffset()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("t");
        target.Transform.Position = new Vector3(5, 0, 0);
        target.Transform.EulerAngles = new Vector3(0, 90, 0); // right is now -Z
        var f = new GameObject("f").AddComponent<FollowTransform>(c =>
        {
            c.FollowObject = target.Transform;
            c.Offset = new Vector3(0, 2, 0);
        });
        host.RunFrame();
        // Target (5, 0, 0) plus right (0, 0, -1) plus offset (0, 2, 0) gives (5, 2, -1).
        Assert.True(Vector3.Distance(new Vector3(5, 2, -1), f.Transform.Position) < 1e-4f);
    }
}
