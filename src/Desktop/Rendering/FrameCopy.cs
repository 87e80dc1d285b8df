using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Copies a whole frame between the window's framebuffer and a render texture of its size with
/// glBlitFramebuffer: the pixels as they are, with no blending. Both framebuffers count rows from the
/// bottom, so the copy is not flipped. rlgl's own blit call takes no rectangle in this
/// binding; raylib's GL loader exports the entry point it found, and the copy goes through that.
/// </summary>
internal sealed unsafe class FrameCopy
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int Nearest = 0x2600;

    private delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;
    private bool _looked;

    /// <summary>Whether this GL can copy framebuffers; looked up on first use, once there is a GL context.</summary>
    public bool IsAvailable
    {
        get
        {
            if (!_looked)
            {
                _blit = Find();
                _looked = true;
            }
            return _blit != null;
        }
    }

    /// <summary>Copies the whole texture onto the window, which it covers exactly.</summary>
    public void ToScreen(RenderTexture2D frame, int width, int height) => Copy(frame.Id, 0, width, height);

    /// <summary>Copies what has been drawn on the window so far into the texture, which it covers exactly.</summary>
    public void FromScreen(RenderTexture2D frame, int width, int height) => Copy(0, frame.Id, width, height);

    private void Copy(uint from, uint to, int width, int height)
    {
        // What raylib's batch still holds goes to the window first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        _blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Find() =>
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlEntryPoints.Find("glBlitFramebuffer");
}
