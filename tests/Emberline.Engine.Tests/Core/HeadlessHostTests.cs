/*
 * Checks how HeadlessHost turns logged errors into test failures. A component that throws in
 * Update supplies errors while frames run, and Log.Error supplies one after the last frame. The
 * error surfaces as LoggedErrorException from RunFrames or, when no frame follows it, from
 * Dispose, unless ExpectErrors was given a matching text.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;

namespace Emberline.Engine.Tests.Core;

public sealed class HeadlessHostTests
{
    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("the pump jammed");
    }

    [Fact]
    public void AComponentThrowingInUpdateFailsTheFrameNamingTheException()
    {
        using var host = new HeadlessHost();
        new GameObject("Pump").AddComponent<Thrower>();

        var e = Assert.Throws<LoggedErrorException>(() => host.RunFrames(3));

        Assert.Contains("InvalidOperationException: the pump jammed", e.Message);
        Assert.Contains("Pump", e.Message);
        // The failing frame is counted, and the other two requested frames are not run.
        Assert.Equal(1, host.FramesRun);
    }

    [Theory]
    [InlineData("jammed", true)]
    [InlineData("overheated", false)]
    public void AnExpectedErrorPassesAndAnyOtherStillFails(string expected, bool passes)
    {
        using var host = new HeadlessHost();
        host.ExpectErrors(expected);
        new GameObject("Pump").AddComponent<Thrower>();

        Exception? e = Record.Exception(() => host.RunFrames(2));

        Assert.Equal(passes, e is null);
        // Thrower throws once per frame, so two frames log two expected errors.
        Assert.Equal(passes ? 2 : 0, host.ExpectedErrorsLogged);
    }

    [Fact]
    public void AnErrorAfterTheLastFrameFailsWhenTheHostIsDisposed()
    {
        // No using here: Dispose itself must throw, and the assertion calls it.
        var host = new HeadlessHost();
        host.RunFrame();
        Log.Warning("warnings pass");
        Log.Error("hose coupling lost");

        var e = Assert.Throws<LoggedErrorException>(host.Dispose);

        Assert.Contains("Error: hose coupling lost", e.Message);
    }
}
