namespace Cubefall.Desktop.Hosting;

/// <summary>The host's side of a frame, for <see cref="FrameLoop"/>: the window, or the headless host's manual clock.</summary>
internal interface IFrameSource
{
    /// <summary>True once the frames have to stop from outside (the window's close button).</summary>
    bool IsClosed { get; }

    /// <summary>Before the script acts: read the input of the coming frame.</summary>
    void BeginFrame();

    /// <summary>The game time the coming frame advances by.</summary>
    float NextDelta();

    /// <summary>One engine step; an exception from game code ends the run.</summary>
    void Step(float dt);

    /// <summary>After the step: the frame's output (sound, the tree walk, drawing, presenting) and when each part ended.</summary>
    FrameTimes EndFrame();

    /// <summary>After the last frame, before the figures are printed: the host's own closing work; returns the exit status.</summary>
    int Finish(int exit);
}
