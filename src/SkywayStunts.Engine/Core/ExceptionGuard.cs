using System.Reflection;
using System.Runtime.ExceptionServices;
using SkywayStunts.Engine.Logging;

namespace SkywayStunts.Engine.Core;

/// <summary>
/// Runs the calls the world makes into game code. A throwing component is logged and counted and
/// the frame goes on; in tests (<see cref="Rethrows"/>) the exception surfaces unwrapped instead.
/// The calls take a static lambda and a state argument, so guarding allocates nothing.
/// </summary>
internal sealed class ExceptionGuard
{
    public ExceptionGuard(bool rethrow) => Rethrows = rethrow;

    /// <summary>True when exceptions are rethrown instead of logged.</summary>
    public bool Rethrows { get; }

    /// <summary>Exceptions caught and logged so far.</summary>
    public int Count { get; private set; }

    public void Run(Component c, object? state, Action<Component, object?> call)
    {
        if (Rethrows)
        {
            try
            {
                call(c, state);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            return;
        }
        try
        {
            call(c, state);
        }
        catch (Exception e)
        {
            Report(c, e);
        }
    }

    public void Run(Component c, object? state, Func<Component, object?, bool> call, out bool result)
    {
        if (Rethrows)
        {
            result = call(c, state);
            return;
        }
        try
        {
            result = call(c, state);
        }
        catch (Exception e)
        {
            result = false;
            Report(c, e);
        }
    }

    public void RunPhysics(IPhysicsStep physics, float dt)
    {
        if (Rethrows)
        {
            physics.Step(dt);
            return;
        }
        try
        {
            physics.Step(dt);
        }
        catch (Exception e)
        {
            Caught("Physics step failed", e);
        }
    }

    /// <summary>Logs and counts an exception caught outside a component (a scene builder, the physics step).</summary>
    public void Caught(string what, Exception e)
    {
        Count++;
        Log.Error($"{what}: {e}");
    }

    private void Report(Component c, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Count++;
        Log.Error($"{c.GetType().Name} on '{c.GameObjectOrNull?.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
