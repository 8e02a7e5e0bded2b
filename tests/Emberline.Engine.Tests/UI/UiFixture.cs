using System.Numerics;
using Emberline.Engine.Input;
using Emberline.Engine.Testing;
using Emberline.Engine.UI;

namespace Emberline.Engine.Tests.UI;

/// <summary>A headless engine with a UI root on a 1280×720 screen (one UI unit per pixel) and a scripted finger.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UIRoot Root;

    public UiFixture(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        Root = UIRoot.Create();
    }

    /// <summary>Screen pixels (y up from the bottom) of a point in root space.</summary>
    public static Vector2 Px(float x, float y) => new(x + 640f, y + 360f);

    public void Down(float x, float y, int finger = 1) { InputFeed.SetTouch(finger, Px(x, y)); Host.RunFrame(); }

    public void Move(float x, float y, int finger = 1) { InputFeed.SetTouch(finger, Px(x, y)); Host.RunFrame(); }

    public void Up(int finger = 1) { InputFeed.ReleaseTouch(finger); Host.RunFrame(); }

    public void Tap(float x, float y, int finger = 1) { Down(x, y, finger); Up(finger); }

    public void Dispose() => Host.Dispose();
}
