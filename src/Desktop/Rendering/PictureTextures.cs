using System.Runtime.InteropServices;
using Cubefall.Platform.Imaging;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// The GL textures of the pictures the canvas draws. A picture is uploaded the first time it is drawn and
/// kept; once its owner has released it (<see cref="Picture.IsReleased"/>) its texture is freed at the end of
/// the first frame that did not draw it, so a picture still on show stays until it is off the screen.
/// A picture that fails to upload is not tried again. Main thread only, like every GL call.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    private readonly Dictionary<Picture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _drop = [];
    private readonly Func<Picture, Texture2D> _upload;
    private readonly Action<Texture2D> _unload;
    private long _frame;

    public PictureTextures()
        : this(Upload, Raylib.UnloadTexture)
    {
    }

    /// <summary>With other upload and free steps, so the keeping and freeing can be tested without a window.</summary>
    public PictureTextures(Func<Picture, Texture2D> upload, Action<Texture2D> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>Pictures that have a texture (or a failed upload) now.</summary>
    public int Count => _textures.Count;

    /// <summary>The texture of a picture for this frame, uploading it the first time; false when it could not be uploaded.</summary>
    public bool TryGet(Picture picture, out Texture2D texture)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_textures, picture, out var exists);
        if (!exists)
        {
            entry.Texture = _upload(picture);
        }
        entry.LastDrawn = _frame;
        texture = entry.Texture;
        return texture.Id != 0;
    }

    /// <summary>Frees the textures of released pictures this frame did not draw; call once after each frame.</summary>
    public void EndFrame()
    {
        foreach (var (picture, entry) in _textures)
        {
            if (picture.IsReleased && entry.LastDrawn != _frame)
            {
                _drop.Add(picture);
            }
        }
        for (var i = 0; i < _drop.Count; i++)
        {
            var picture = _drop[i];
            Free(_textures[picture].Texture);
            _textures.Remove(picture);
        }
        _drop.Clear();
        _frame++;
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _textures)
        {
            Free(entry.Texture);
        }
        _textures.Clear();
    }

    private void Free(Texture2D texture)
    {
        if (texture.Id != 0)
        {
            _unload(texture);
        }
    }

    private static unsafe Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            // raylib copies the pixels to GL here; the image only borrows our array for the call.
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            return texture;
        }
    }

    private struct Entry
    {
        public Texture2D Texture;
        public long LastDrawn;
    }
}
