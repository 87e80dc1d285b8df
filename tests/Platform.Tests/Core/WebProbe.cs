/*
 * Sends one web request from a component's Update and records how the answer comes back. The first
 * Update starts AskAsync, whose continuation stores the text, thread and frame; a later Update
 * then notes the first frame that could see the answer. A value of -1 means not yet.
 */
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Asks one address in its first Update and notes where and when the answer resumed it.</summary>
internal sealed class WebProbe : Component
{
    private bool _asked;

    public string Url { get; set; } = string.Empty;
    public string? Answer { get; private set; }
    public int ResumeThreadId { get; private set; } = -1;
    public long ResumeFrame { get; private set; } = -1;
    public long FirstUpdateWithAnswer { get; private set; } = -1;
    public Task? Pending { get; private set; }

    protected override void Update()
    {
        // Checked before asking, so an answer that arrives within the asking Update is still noted
        // only by the next one.
        if (Answer is not null && FirstUpdateWithAnswer < 0)
        {
            FirstUpdateWithAnswer = Engine.FrameCount;
        }
        if (!_asked)
        {
            _asked = true;
            Pending = AskAsync();
        }
    }

    private async Task AskAsync()
    {
        var result = await Engine.Web.GetAsync(Url);
        Answer = result.Text;
        ResumeThreadId = Environment.CurrentManagedThreadId;
        ResumeFrame = Engine.FrameCount;
    }
}
