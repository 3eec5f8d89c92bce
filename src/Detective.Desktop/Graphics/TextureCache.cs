using Detective.Diagnostics;
using Detective.Hosting;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>Pictures from the content folder as textures, loaded once per path; a picture that cannot be loaded is logged once and then drawn as nothing.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ContentFolder _content;
    private readonly IDebugLog _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device, ContentFolder content, IDebugLog log)
    {
        _device = device;
        _content = content;
        _log = log;
    }

    /// <summary>The texture of a content path; null for none or for a picture that failed to load.</summary>
    public Texture2D? Get(string? picture)
    {
        if (string.IsNullOrWhiteSpace(picture))
        {
            return null;
        }

        if (!_textures.TryGetValue(picture, out var texture))
        {
            texture = Load(picture);
            _textures.Add(picture, texture);
        }

        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            texture?.Dispose();
        }

        _textures.Clear();
    }

    private Texture2D? Load(string picture)
    {
        string? path;
        try
        {
            path = _content.Resolve(picture);
        }
        catch (ContentPathException e)
        {
            _log.LogError(e.Message);
            return null;
        }

        if (path is null || !File.Exists(path))
        {
            _log.LogError($"Picture \"{picture}\" is not in the content folder.");
            return null;
        }

        try
        {
            return Texture2D.FromFile(_device, path, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e)
        {
            // The decoder reports a broken file with several exception types; any of them means "no picture".
            _log.LogError($"Picture \"{picture}\" could not be loaded: {e.Message}");
            return null;
        }
    }
}
