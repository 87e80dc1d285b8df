using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Cubefall.Platform.Web;

/// <summary>
/// One request of <see cref="WebRequests"/> on a thread-safe client: started on a pool thread, read
/// there when its answer arrives, delivered on the main thread, then kept for a later request.
/// </summary>
internal sealed class WebRequest
{
    private readonly WebRequests _owner;
    private readonly Action _completed;
    private IWebClient? _client;
    private string? _url;
    private IWebAnswer? _answer;
    private ExceptionDispatchInfo? _readError;
    private ConfiguredTaskAwaitable<WebResult>.ConfiguredTaskAwaiter _awaiter;

    public WebRequest(WebRequests owner)
    {
        _owner = owner;
        _completed = Completed;
    }

    public void Set(IWebClient client, string url, IWebAnswer answer)
    {
        _client = client;
        _url = url;
        _answer = answer;
        _readError = null;
    }

    /// <summary>On the pump's thread: the client sends; its answer is read on the thread it completes on.</summary>
    public void Start()
    {
        Task<WebResult> task;
        try
        {
            task = _client!.GetAsync(_url!);
        }
#pragma warning disable CA1031 // A client that breaks its word and throws is an error answer, like any other failure.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Finish(WebResult.Fail(ex.Message));
            return;
        }
        _awaiter = task.ConfigureAwait(false).GetAwaiter();
        if (_awaiter.IsCompleted)
        {
            Completed();
        }
        else
        {
            _awaiter.UnsafeOnCompleted(_completed);
        }
    }

    private void Completed()
    {
        WebResult result;
        try
        {
            result = _awaiter.GetResult();
        }
#pragma warning disable CA1031 // As in Start: a faulted request is an error answer.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            result = WebResult.Fail(ex.Message);
        }
        _awaiter = default;
        Finish(result);
    }

    private void Finish(WebResult result)
    {
        try
        {
            _answer!.Read(result);
        }
#pragma warning disable CA1031 // Kept and thrown again on the main thread, where the frame loop reports errors of game code.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _readError = ExceptionDispatchInfo.Capture(ex);
        }
        _owner.Answered(this);
    }

    /// <summary>On the main thread, in the drain between frames.</summary>
    public void Deliver()
    {
        var answer = _answer!;
        var error = _readError;
        _client = null;
        _url = null;
        _answer = null;
        _readError = null;
        _owner.Return(this);
        error?.Throw();
        answer.Deliver();
    }
}
