using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Copies a frame drawn into a render texture onto the window's framebuffer with glBlitFramebuffer:
/// a plain copy of the pixels, with no shader and no blending, which the software GL does at the cost
/// of a memory copy. Both framebuffers count rows from the bottom and raylib draws into both with the
/// same projection, so the copy is not flipped. rlgl's own blit call takes no rectangle in this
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
    public void ToScreen(RenderTexture2D frame, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, frame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Find()
    {
        // glad keeps each GL entry point in an exported variable; read the one raylib loaded.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var slot))
        {
            return (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Marshal.ReadIntPtr(slot);
        }
        return null;
    }
}
