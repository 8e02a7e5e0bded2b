/*
 * Checks game time, real time, coroutines and the fixed step. The host advances a chosen frame
 * time per frame, so expected counts can be worked out by hand. Waiter's sequences raise a counter
 * after each wait they get past, and Stepper counts FixedUpdate calls. TimeScale and the step
 * limits are set on the static Clock after the host is created and before the frames that depend
 * on them.
 */
using System.Collections;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.Engine.Time;

namespace Emberline.Engine.Tests.Core;

public sealed class TimeTests
{
    private sealed class Waiter : Component
    {
        public int GameDone, RealDone, Frames, Nested;

        public IEnumerator GameWait()
        {
            yield return new WaitForSeconds(1f);
            GameDone++;
        }

        public IEnumerator RealWait()
        {
            yield return new WaitForSecondsRealtime(1f);
            RealDone++;
        }

        /// <summary>
        /// Frames reads 1 as soon as the sequence starts, 2 after one frame, and 3 only once Inner
        /// has finished its half second.
        /// </summary>
        public IEnumerator FrameWait()
        {
            Frames++;
            yield return null;
            Frames++;
            yield return Inner();
            Frames++;
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            Nested++;
        }
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        /// <summary>
        /// Read inside FixedUpdate, where DeltaTime must be the fixed step and not the frame time.
        /// </summary>
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            SeenDelta = Clock.DeltaTime;
        }
    }

    [Fact]
    public void GameTimeWaitsStandStillAtTimeScaleZeroButRealTimeWaitsRun()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.GameWait());
        w.StartCoroutine(w.RealWait());
        Clock.TimeScale = 0f;
        host.RunFor(2f);
        Assert.Equal(0, w.GameDone);
        Assert.Equal(1, w.RealDone);

        Clock.TimeScale = 1f;
        // Slightly more than the one second waited for, so rounding in the sum of 0.1 steps cannot
        // leave the wait unfinished.
        host.RunFor(1.05f);
        Assert.Equal(1, w.GameDone);
    }

    [Fact]
    public void NullWaitsOneFrameAndNestedSequencesRunToTheEnd()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.FrameWait());
        Assert.Equal(1, w.Frames); // runs at once up to the first wait
        host.RunFrame();
        Assert.Equal(2, w.Frames);
        host.RunFor(0.6f);
        Assert.Equal(1, w.Nested);
        Assert.Equal(3, w.Frames);
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSequences()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var w = new GameObject("w").AddComponent<Waiter>();
        Coroutine co = w.StartCoroutine(w.GameWait());
        // Switching the object back on does not resume the sequence. IsDone is then true although
        // GameDone was never raised, so it does not prove that a sequence reached its end.
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);
        host.RunFor(2f);
        Assert.True(co.IsDone);
        Assert.Equal(0, w.GameDone);
    }

    /// <summary>
    /// A 1/16 frame holds four 1/64 steps, so three frames give 12. A one second frame is cut to
    /// 0.125, which is 8 steps. Frames of 1/128 need two per step, so three give 1 with half a step
    /// left over.
    /// </summary>
    [Theory]
    // Binary fractions keep the accumulator exact. frame time, fixed step, largest frame step, frames, steps
    [InlineData(1f / 64, 1f / 64, 0.25f, 10, 10)]
    [InlineData(1f / 16, 1f / 64, 0.25f, 3, 12)]
    [InlineData(1f, 1f / 64, 0.125f, 1, 8)]      // a long frame is clamped to the largest step
    [InlineData(1f / 128, 1f / 64, 0.25f, 3, 1)] // steps only once a whole step has accumulated
    public void FixedStepAccumulatorHonoursTheLargestFrameStep(float frame, float step, float max, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(frameTime: frame);
        Clock.FixedDeltaTime = step;
        Clock.MaximumDeltaTime = max;
        var s = new GameObject("s").AddComponent<Stepper>();
        host.RunFrames(frames);
        Assert.Equal(expectedSteps, s.Steps);
        Assert.Equal(step, s.SeenDelta);
    }

    [Fact]
    public void TimeScaleScalesFrameTimeNotRealTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Clock.TimeScale = 0.5f;
        host.RunFrames(10);
        // Ten frames of 0.1 make one real second and, at half scale, half a game second. Three
        // decimals absorb the rounding of the sums.
        Assert.Equal(0.5f, Clock.Time, 3);
        Assert.Equal(1f, Clock.RealtimeSinceStartup, 3);
        Assert.Equal(10, Clock.FrameCount);
    }
}
