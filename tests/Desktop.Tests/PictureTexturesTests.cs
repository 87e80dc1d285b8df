/*
 * Checks the lifetime of textures that PictureTextures makes from pictures, without a window: the
 * upload and free callbacks only note texture ids in two lists. A test plays a frame by calling
 * TryGet for each picture drawn and then EndFrame, which is where released pictures are let go.
 */
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Imaging;
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

public sealed class PictureTexturesTests
{
    private readonly List<uint> _uploaded = [];
    private readonly List<uint> _freed = [];
    private uint _next = 1;

    private PictureTextures Make(bool failUploads = false) => new(
        picture =>
        {
            // Id 0 plays the failed upload. It is noted as well, so the list counts attempts and
            // not successes.
            var id = failUploads ? 0u : _next++;
            _uploaded.Add(id);
            return new Texture2D { Id = id, Width = picture.Width, Height = picture.Height };
        },
        texture => _freed.Add(texture.Id));

    /// <summary>
    /// 2 x 2 pixels of 4 bytes each make the 16 bytes.
    /// </summary>
    private static Picture Picture() => new(2, 2, new byte[16]);

    [Fact]
    public void APictureIsUploadedOnceAndFreedOnlyAfterItIsReleasedAndOffTheScreen()
    {
        using var textures = Make();
        var picture = Picture();
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.True(textures.TryGet(picture, out var t));
            Assert.Equal(1u, t.Id);
            textures.EndFrame();
        }
        Assert.Equal([1u], _uploaded);

        // Released while still on show: kept for as long as it is drawn.
        picture.Release();
        // Drawing the released picture in this frame carries it over the next EndFrame; the
        // EndFrame after that, with no draw before it, frees it.
        textures.TryGet(picture, out _);
        textures.EndFrame();
        Assert.Empty(_freed);

        textures.EndFrame();
        Assert.Equal([1u], _freed);
        Assert.Equal(0, textures.Count);
    }

    [Fact]
    public void APictureStillHeldIsKeptWhenNotDrawnAndEverythingIsFreedAtTheEnd()
    {
        var textures = Make();
        var kept = Picture();
        var other = Picture();
        textures.TryGet(kept, out _);
        textures.TryGet(other, out _);
        for (var i = 0; i < 5; i++)
        {
            textures.EndFrame();
        }
        Assert.Empty(_freed);
        Assert.Equal(2, textures.Count);

        textures.Dispose();
        // Sorted before comparing, so the order of freeing is left open.
        Assert.Equal([1u, 2u], _freed.Order());
    }

    [Fact]
    public void AFailedUploadIsNotTriedAgainAndNothingIsFreedForIt()
    {
        using var textures = Make(failUploads: true);
        var picture = Picture();
        Assert.False(textures.TryGet(picture, out _));
        textures.EndFrame();
        Assert.False(textures.TryGet(picture, out _));
        picture.Release();
        textures.EndFrame();
        // The first EndFrame closes the frame in which the picture was last asked for; the second
        // drops its entry, with no call to free because there was no texture.
        textures.EndFrame();

        Assert.Single(_uploaded);
        Assert.Empty(_freed);
        Assert.Equal(0, textures.Count);
    }
}
