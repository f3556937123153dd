/*
 * Checks when delayed calls and coroutines run and what stops them. The tests put the nested Timer
 * component on an object in a TestWorld, arm it with Invoke, InvokeRepeating or StartCoroutine,
 * and step frames or seconds. Timer records what happened in FiredAt, Count and Ticks, which are
 * then compared with the expected moments. Firing times are read from the unscaled clock, so a
 * slowed game-time timer appears as a longer wait.
 */
using System.Collections;
using SkywayStunts.Engine.Core;
using Xunit;

namespace SkywayStunts.Tests.Core;

public class SchedulingTests
{
    public enum Kind { Invoke, GameWait, RealWait }

    /// <summary>
    /// A timer of 0.2 s of each kind at each time scale: when (in real seconds) it fires, or never
    /// within 5 s. Game-time timers stop at 0 and stretch at 0.3; real-time ones ignore the scale.
    /// </summary>
    public static TheoryData<Kind, float, float?> Timers => new()
    {
        { Kind.Invoke, 1f, 0.2f },
        { Kind.Invoke, 0.3f, 0.2f / 0.3f },
        { Kind.Invoke, 0f, null },
        { Kind.GameWait, 1f, 0.2f },
        { Kind.GameWait, 0.3f, 0.2f / 0.3f },
        { Kind.GameWait, 0.2f, 1.0f },
        { Kind.GameWait, 0f, null },
        { Kind.RealWait, 1f, 0.2f },
        { Kind.RealWait, 0.3f, 0.2f },
        { Kind.RealWait, 0f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void Timers_follow_the_time_scale_of_their_kind(Kind kind, float scale, float? firesAfter)
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        t.Frames(1);
        // Set before the timer is armed, so the whole delay runs at this scale: at 0.3 a game-time
        // timer of 0.2 s needs about 0.667 real seconds.
        Time.TimeScale = scale;
        switch (kind)
        {
            case Kind.Invoke: timer.Invoke(nameof(Timer.Fire), 0.2f); break;
            case Kind.GameWait: timer.StartCoroutine(timer.Wait(new WaitForSeconds(0.2f))); break;
            case Kind.RealWait: timer.StartCoroutine(timer.Wait(new WaitForSecondsRealtime(0.2f))); break;
        }
        // The 5 s limit is counted in unscaled time, which still advances at scale 0; counted in
        // game time, the loop would not end for a timer that never fires.
        var start = World.Current.Clock.UnscaledTime;
        while (timer.FiredAt == null && World.Current.Clock.UnscaledTime - start < 5) t.Frames(1);

        if (firesAfter == null)
        {
            Assert.Null(timer.FiredAt);
        }
        else
        {
            Assert.NotNull(timer.FiredAt);
            // A timer can fire only when a frame is stepped, so it may come up to a frame late;
            // the other half frame and the 0.001 below leave room for rounding.
            Assert.InRange(timer.FiredAt!.Value - start, firesAfter.Value - 0.001, firesAfter.Value + 1.5 * TestWorld.Dt);
        }
    }

    [Fact]
    public void Each_invoke_is_its_own_pending_call_and_cancel_invoke_drops_them_all()
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.Invoke(nameof(Timer.Fire), 0.1f);
        timer.Invoke(nameof(Timer.Fire), 0.1f);
        t.Seconds(0.2f);
        Assert.Equal(2, timer.Count);

        timer.Invoke(nameof(Timer.Fire), 0.1f);
        timer.Invoke(nameof(Timer.Fire), 0.3f);
        // Shows that calls are pending, so the cancel that follows has something to drop.
        Assert.True(timer.IsInvoking(nameof(Timer.Fire)));
        timer.CancelInvoke();
        // Longer than both delays, so a call that survived the cancel would raise Count above 2.
        t.Seconds(0.5f);
        Assert.Equal(2, timer.Count);
    }

    [Fact]
    public void Invoke_repeating_runs_at_its_rate_until_cancelled()
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.InvokeRepeating(nameof(Timer.Fire), 0.5f, 0.25f);
        // The extra 0.01 s brings the call due at 1.0 inside the window, while the next one, at
        // 1.25, stays outside.
        t.Seconds(1.01f);
        Assert.Equal(3, timer.Count); // 0.5, 0.75, 1.0
        timer.CancelInvoke(nameof(Timer.Fire));
        // Without the cancel, the calls at 1.25, 1.5 and 1.75 would fall within this second.
        t.Seconds(1f);
        Assert.Equal(3, timer.Count);
    }

    [Fact]
    public void Destroying_an_object_ends_its_coroutines_and_invokes()
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.Invoke(nameof(Timer.Fire), 0.5f);
        timer.StartCoroutine(timer.Ticker());
        t.Frames(3);
        var ticks = timer.Ticks;
        Assert.True(ticks >= 3);
        GameObject.Destroy(timer.GameObject);
        t.Frames(1); // the object lives to the end of this frame
        // Read again because the coroutine may still tick in the frame in which the object dies;
        // only ticks after that are wrong.
        ticks = timer.Ticks;
        // Runs past the 0.5 s of the pending Invoke, so a Count of 0 means that the call was
        // dropped and not merely still waiting.
        t.Seconds(1f);
        Assert.Equal(ticks, timer.Ticks);
        Assert.Equal(0, timer.Count);
        Assert.Equal(0, World.Current.Scheduler.Count);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_coroutines()
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.StartCoroutine(timer.Ticker());
        t.Frames(2);
        timer.GameObject.SetActive(false);
        // Taken right after deactivation and compared after reactivation, so it covers both the
        // stop and the rule that a stopped coroutine does not resume.
        var ticks = timer.Ticks;
        t.Frames(5);
        timer.GameObject.SetActive(true);
        t.Frames(5);
        Assert.Equal(ticks, timer.Ticks);
    }

    [Fact]
    public void Coroutines_run_at_once_to_the_first_yield_and_nest_and_wait_for_the_end_of_the_frame()
    {
        using var t = new TestWorld();
        var timer = new GameObject("timer").AddComponent<Timer>();
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }
        IEnumerator Outer()
        {
            steps.Add("outer");
            yield return Inner();
            steps.Add("after inner");
            yield return WaitForEndOfFrame.Instance;
            steps.Add("end of frame");
        }
        timer.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer", "inner" }, steps);
        // One frame covers the rest: the null yield of Inner ends, Outer resumes in the same
        // frame, and its end-of-frame wait, begun during that frame, is served before the frame is
        // over.
        t.Frames(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "after inner", "end of frame" }, steps);
    }

    internal sealed class Timer : Component
    {
        public double? FiredAt;
        public int Count;
        public int Ticks;

        public void Fire()
        {
            // Only the first firing sets the time, while Count rises on each call.
            FiredAt ??= World.Current.Clock.UnscaledTime;
            Count++;
        }

        /// <summary>
        /// Takes the wait as a plain object, so one coroutine serves both the scaled and the
        /// real-time kind.
        /// </summary>
        public IEnumerator Wait(object wait)
        {
            yield return wait;
            Fire();
        }

        public IEnumerator Ticker()
        {
            // Has no end of its own, so it stops only when the engine drops it. Ticks rises before
            // the yield and is therefore already 1 when StartCoroutine returns.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
