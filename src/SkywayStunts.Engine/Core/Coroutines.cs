/*
 * Steps iterator methods as coroutines, a piece at a time between waits. CoroutineRunner.Start
 * queues a routine and runs it at once to its first wait; after that RunFrame and RunEndOfFrame
 * resume those whose wait is over. Advance stores each wait in the Coroutine object as a Kind plus
 * one matching field, and Ready tests it on a later pass. Stopping only marks a coroutine done;
 * the list shrinks solely at the end of a pass, so game code may start or stop coroutines while
 * the list is walked.
 */
using System.Collections;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Core;

/// <summary>A running coroutine; yield it from another coroutine to wait for it to end.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost iterator is on top and is the one stepped; those below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner = null!;
    /// <summary>
    /// Decides which of the fields below counts; the others may hold leftovers from earlier waits.
    /// </summary>
    internal WaitKind Kind;
    /// <summary>
    /// An absolute time, on the game clock or the unscaled clock depending on Kind.
    /// </summary>
    internal double Until;
    internal int ResumeFrame;
    internal Coroutine? WaitingOn;
    internal IYieldInstruction? Instruction;

    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, Coroutine, Instruction }
}

/// <summary>Something a coroutine can wait on: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time (stops at time scale 0, stretches in slow motion).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Runs the coroutines of a world.</summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes finished coroutines until the next pass sweeps them out.
    /// </summary>
    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"StartCoroutine: '{(owner.IsAlive ? owner.Name : "?")}' is inactive or destroyed; the coroutine does not run.");
            // Already done, so a coroutine that yields this handle is not held up forever.
            co.IsDone = true;
            return co;
        }
        co.Stack.Push(routine);
        // Listed before its first step, so a StopAll called from inside that step finds it.
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
    }

    internal void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) Stop(co);
    }

    /// <summary>
    /// The lifecycle calls this when an object is deactivated or destroyed; disabling just one
    /// component does not.
    /// </summary>
    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (co.Owner.GameObjectOrNull == go) Stop(co);
    }

    /// <summary>Resumes every coroutine whose wait is over (all but end-of-frame waits).</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    /// <summary>Resumes the coroutines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        // Coroutines started during the pass land beyond n; Start has already run their first
        // step.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (endOfFrame != (co.Kind == Coroutine.WaitKind.EndOfFrame)) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        // The 1e-9 absorbs rounding: ten double steps of 0.1 add up to 0.9999999999999999, which
        // must still satisfy a wait until 1.0.
        var clock = _world.Clock;
        return co.Kind switch
        {
            Coroutine.WaitKind.NextFrame => clock.FrameCount >= co.ResumeFrame,
            Coroutine.WaitKind.GameTime => clock.GameTime + 1e-9 >= co.Until,
            Coroutine.WaitKind.RealTime => clock.UnscaledTime + 1e-9 >= co.Until,
            Coroutine.WaitKind.EndOfFrame => true,
            Coroutine.WaitKind.Coroutine => co.WaitingOn == null || co.WaitingOn.IsDone,
            Coroutine.WaitKind.Instruction => co.Instruction == null || !co.Instruction.KeepWaiting,
            _ => true,
        };
    }

    private void Advance(Coroutine co)
    {
        var clock = _world.Clock;
        while (!co.IsDone)
        {
            if (!co.Owner.IsAlive)
            {
                Stop(co);
                return;
            }
            var top = co.Stack.Peek();
            bool moved = false;
            object? current = null;
            _world.Guard(co.Owner, top, static (_, e) => ((IEnumerator)e!).MoveNext(), out moved);
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsDone = true;
                    return;
                }
                continue; // resume the parent at once
            }
            current = top.Current;
            switch (current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    // Yielding in frame 10 gives 11, so a later pass in frame 10 leaves it alone.
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.GameTime;
                    co.Until = clock.GameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = Coroutine.WaitKind.RealTime;
                    co.Until = clock.UnscaledTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Coroutine;
                    co.WaitingOn = other;
                    return;
                // Tested before IEnumerator, so an object that is both gets polled, not stepped.
                case IYieldInstruction instruction:
                    co.Kind = Coroutine.WaitKind.Instruction;
                    co.Instruction = instruction;
                    return;
                case IEnumerator nested:
                    // Looping on runs the nested iterator's first step now, without losing a
                    // frame.
                    co.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame like null.
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}
