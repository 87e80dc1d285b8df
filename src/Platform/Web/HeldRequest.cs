namespace Cubefall.Platform.Web;

/// <summary>
/// A request the <see cref="FakeWebClient"/> keeps waiting until the test answers it, so answers can be
/// made to arrive in any order. The caller resumes at the next drain of its main-thread context, as with
/// any other answer of the fake.
/// </summary>
public sealed class HeldRequest
{
    private readonly TaskCompletionSource<WebResult> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<HeldRequest> _answered;

    internal HeldRequest(string url, Action<HeldRequest> answered)
    {
        Url = url;
        _answered = answered;
    }

    public string Url { get; }

    internal Task<WebResult> Result => _answer.Task;

    /// <summary>Answers the request; a second answer is refused.</summary>
    public void Answer(WebResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (!_answer.TrySetResult(result))
        {
            throw new InvalidOperationException("already answered: " + Url);
        }
        _answered(this);
    }
}
