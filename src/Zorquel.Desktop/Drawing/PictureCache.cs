using Velmar.Host;

namespace Zorquel.Desktop;

/// <summary>One picture for each texture, for as long as the texture lives and is drawn now and then.</summary>
internal sealed class PictureCache : IDisposable
{
    // Nothing says when a texture that outlived its bundle, or was made in code, is forgotten: a minute's rest does.
    private const int IdleFrames = 60 * 60;

    private readonly Dictionary<Texture, Picture> _pictures = [];

    /// <summary>Starts decoding the texture, unless that has been done.</summary>
    public Picture Prepare(Texture texture) =>
        _pictures.TryGetValue(texture, out var picture) ? picture : _pictures[texture] = new Picture(texture);

    /// <returns>Whether it freed any.</returns>
    public bool FreeUnused()
    {
        bool freed = false;
        foreach (var (texture, picture) in _pictures)
        {
            if (!texture.IsAlive || FrameTime.FrameCount - picture.LastUsedFrame > IdleFrames)
            {
                _pictures.Remove(texture);
                picture.Dispose();
                freed = true;
            }
        }

        return freed;
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
        {
            picture.Dispose();
        }
    }
}
