using Cubefall.Platform.Core;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Tests.Core;

/// <summary>A receiver of one request that notes what it read, and where and when each of its two steps ran.</summary>
internal sealed class NotedAnswer(Engine engine) : IWebAnswer
{
    public string? Read { get; private set; }
    public int ReadThread { get; private set; } = -1;
    public int DeliverThread { get; private set; } = -1;
    public long DeliverFrame { get; private set; } = -1;
    public int Deliveries { get; private set; }

    /// <summary>Whether <see cref="IWebAnswer.Read"/> only notes the thread (for the allocation checks).</summary>
    public bool Quiet { get; init; }

    /// <summary>Thrown from the read step, for the error path.</summary>
    public Exception? FailWith { get; init; }

    void IWebAnswer.Read(WebResult result)
    {
        ReadThread = Environment.CurrentManagedThreadId;
        if (FailWith is not null)
        {
            throw FailWith;
        }
        if (!Quiet)
        {
            Read = result.IsError ? "!" + result.Error : result.Text;
        }
    }

    void IWebAnswer.Deliver()
    {
        DeliverThread = Environment.CurrentManagedThreadId;
        DeliverFrame = engine.FrameCount;
        Deliveries++;
    }
}
