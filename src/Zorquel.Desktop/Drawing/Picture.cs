using System.Runtime.CompilerServices;
using Raylib_cs;
using Velmar.Host;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace Zorquel.Desktop;

/// <summary>
/// A texture's pixels: decoded on another thread from the moment this is made, and on the graphics card from their first use.
/// </summary>
internal sealed class Picture(Texture source) : IDisposable
{
    private readonly Task<Image> _decoding = Task.Run(() => Decode(source.Bytes));
    private Texture2D? _uploaded;

    public long LastUsedFrame { get; private set; }

    /// <summary>The graphics card's name for it; 0, after one error line, for a picture that is damaged.</summary>
    public uint Use()
    {
        LastUsedFrame = FrameTime.FrameCount;
        _uploaded ??= Upload(_decoding.Result);
        return _uploaded.Value.Id;
    }

    public void Dispose()
    {
        if (_uploaded is { } texture)
        {
            Raylib.UnloadTexture(texture);
        }
        else
        {
            Raylib.UnloadImage(_decoding.Result);
        }
    }

    private static Image Decode(byte[] png)
    {
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (Raylib.IsImageValid(image))
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageMipmaps(ref image);
            Premultiply(image);
        }

        return image;
    }

    // Filtering straight colours would mix the unseen colour of clear pixels into every edge, as a dark fringe.
    // Raylib's own function does the largest level only.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Premultiply(Image image)
    {
        int count = 0;
        for (int level = 0; level < image.Mipmaps; level++)
        {
            count += Math.Max(image.Width >> level, 1) * Math.Max(image.Height >> level, 1);
        }

        foreach (ref var pixel in new Span<Color>(image.Data, count))
        {
            pixel.R = (byte)(pixel.R * pixel.A / byte.MaxValue);
            pixel.G = (byte)(pixel.G * pixel.A / byte.MaxValue);
            pixel.B = (byte)(pixel.B * pixel.A / byte.MaxValue);
        }
    }

    private Texture2D Upload(Image image)
    {
        if (!Raylib.IsImageValid(image))
        {
            Log.Error($"The picture \"{source.Name}\" is damaged and is not drawn.");
            return default;
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        // One level is read at a time, not two blended: a scaled-down picture is drawn from the level nearest its size, and
        // drawing takes a fifth less with software drawing.
        Rlgl.TextureParameters(texture.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        return texture;
    }
}
