using System.Collections.Concurrent;
using Cubefall.Platform.Core;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Web;

/// <summary>
/// Requests the game sends again and again (the rank queries of every level start), without a routine
/// per request. The main thread hands over the address and a receiver it keeps; a pool thread sends
/// the requests in the order they were handed over and reads each answer as it arrives; the receiver
/// then acts on it on the main thread, in the drain of continuations between frames, like any awaited
/// answer. The main thread allocates nothing for it once a few requests have been in flight.
/// <para>
/// A client that must be called on the main thread (<see cref="IWebClient.IsThreadSafe"/> false, as
/// the tests' table of answers) is called there, at once, and its answer awaited on the main-thread
/// context, exactly as a routine that awaits it would.
/// </para>
/// </summary>
public sealed class WebRequests
{
    // Made once: the request record is the state, so nothing is built per answer.
    private static readonly SendOrPostCallback DeliverCallback = static state => ((WebRequest)state!).Deliver();

    // An answer of a main-thread client that was in before the request was awaited.
    private static readonly SendOrPostCallback DeliverLaterCallback = static state =>
    {
        var (answer, result) = ((IWebAnswer, WebResult))state!;
        answer.Read(result);
        answer.Deliver();
    };

    private readonly Engine _engine;
    private readonly ConcurrentQueue<WebRequest> _outgoing = new();
    private readonly Stack<WebRequest> _spare = new();
    private readonly ThreadPoolWork _pump;
    private int _pumping;
    // Main thread only: how deep it is in sending to a client that answers on the main thread.
    private int _asking;
    private int _inFlight;

    internal WebRequests(Engine engine)
    {
        _engine = engine;
        _pump = new ThreadPoolWork(Pump);
    }

    /// <summary>Requests handed to a thread-safe client whose answers have not been delivered yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Sends one GET of <paramref name="url"/>; <paramref name="answer"/> hears of its result.</summary>
    public void Send(string url, IWebAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(answer);
        var client = _engine.Web;
        if (!client.IsThreadSafe)
        {
            _asking++;
            try
            {
                _engine.StartRoutine(OnMainThread(client, url, answer));
            }
            finally
            {
                _asking--;
            }
            return;
        }

        WebRequest? request;
        lock (_spare)
        {
            _spare.TryPop(out request);
        }
        request ??= new WebRequest(this);
        request.Set(client, url, answer);
        Interlocked.Increment(ref _inFlight);
        _outgoing.Enqueue(request);
        if (Interlocked.CompareExchange(ref _pumping, 1, 0) == 0)
        {
            _pump.Queue();
        }
    }

    private async Task OnMainThread(IWebClient client, string url, IWebAnswer answer)
    {
        var result = await client.GetAsync(url);
        if (_asking > 0)
        {
            // The answer was in before the await (a fast network and a busy machine): it waits for the
            // next drain, so it never lands inside the step that asked, before that step is done.
            _engine.SyncContext.Post(DeliverLaterCallback, (answer, result));
            return;
        }
        answer.Read(result);
        answer.Deliver();
    }

    /// <summary>On a pool thread: starts every request handed over, in order; one pump runs at a time.</summary>
    private void Pump()
    {
        while (true)
        {
            while (_outgoing.TryDequeue(out var request))
            {
                request.Start();
            }
            Volatile.Write(ref _pumping, 0);
            // A request handed over after the queue was seen empty and before the flag was down would wait for ever.
            if (_outgoing.IsEmpty || Interlocked.CompareExchange(ref _pumping, 1, 0) != 0)
            {
                return;
            }
        }
    }

    internal void Answered(WebRequest request) => _engine.SyncContext.Post(DeliverCallback, request);

    internal void Return(WebRequest request)
    {
        Interlocked.Decrement(ref _inFlight);
        lock (_spare)
        {
            _spare.Push(request);
        }
    }
}
