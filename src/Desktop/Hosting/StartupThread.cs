using System.Runtime.ExceptionServices;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// Work of the start-up that needs no window, run on a thread of its own while the main thread opens it.
/// <see cref="Join"/> waits for it and raises on the caller what it threw, as if the caller had run it.
/// </summary>
internal sealed class StartupThread
{
    private readonly Thread _thread;
    private readonly Action _work;
    private ExceptionDispatchInfo? _failure;

    private StartupThread(Action work)
    {
        _work = work;
        // Its own thread, not the pool's: the work makes the engine current on it, which sets the thread's
        // synchronization context, and that must not stay behind on a pool thread.
        _thread = new Thread(Body) { Name = "start-up", IsBackground = true };
    }

    public static StartupThread Start(Action work)
    {
        var started = new StartupThread(work);
        started._thread.Start();
        return started;
    }

    /// <summary>Waits for the work; rethrows its exception, with the stack it was thrown at.</summary>
    public void Join()
    {
        _thread.Join();
        _failure?.Throw();
    }

    private void Body()
    {
        try
        {
            _work();
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
