using System.Collections;
using System.Reflection;
using Detective.Runtime;
using FontStashSharp;
using Myra.Graphics2D.UI.Styles;

namespace Detective.Desktop;

/// <summary>The game's fonts from the content folder at any size; when they cannot be read the stylesheet's font stays in use.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularPath = "fonts/DejaVuSans.ttf";
    public const string BoldPath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The size of text whose node names none (and of Myra's own texts).</summary>
    public const float DefaultSize = 40f;

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<(int Size, bool Bold), SpriteFontBase> _fonts = [];

    private FontLibrary(FontSystem? regular, FontSystem? bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public bool HasFonts => _regular is not null;

    public static FontLibrary Load(ContentFolder content, IDebugLog log)
    {
        var regular = LoadSystem(content, RegularPath, log);
        var bold = LoadSystem(content, BoldPath, log) ?? regular;
        return new FontLibrary(regular, bold);
    }

    /// <summary>The font at <paramref name="size"/> (rounded to whole units); null when the game's fonts could not be read.</summary>
    public SpriteFontBase? Get(float size, bool bold = false)
    {
        var system = bold ? _bold : _regular;
        if (system is null)
        {
            return null;
        }

        var key = (Math.Max(1, (int)MathF.Round(size)), bold);
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = system.GetFont(key.Item1);
            _fonts.Add(key, font);
        }

        return font;
    }

    /// <summary>
    /// Puts the game's font into every style of <paramref name="stylesheet"/>. Myra copies fonts from
    /// the stylesheet into each widget it creates, so this must run before any widget exists.
    /// </summary>
    public void ReplaceStylesheetFonts(Stylesheet stylesheet)
    {
        if (Get(DefaultSize) is { } font)
        {
            ReplaceFonts(stylesheet, font, new HashSet<object>(ReferenceEqualityComparer.Instance));
        }
    }

    public void Dispose()
    {
        _regular?.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold?.Dispose();
        }
    }

    private static FontSystem? LoadSystem(ContentFolder content, string path, IDebugLog log)
    {
        try
        {
            var full = content.Resolve(path);
            if (full is null || !File.Exists(full))
            {
                log.LogError($"Font \"{path}\" is missing from the content folder; texts use the stylesheet's font.");
                return null;
            }

            var system = new FontSystem();
            system.AddFont(File.ReadAllBytes(full));
            return system;
        }
        catch (Exception e)
        {
            // Reading fails with I/O errors and the rasteriser rejects a broken file with a plain Exception; either way the texts fall back.
            log.LogError($"Font \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    // Styles nest (a combo box style holds a list style holding label styles) and several styles share
    // objects, so walk the graph once per object.
    private static void ReplaceFonts(object style, SpriteFontBase font, HashSet<object> seen)
    {
        if (!seen.Add(style))
        {
            return;
        }

        foreach (var property in style.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is null)
            {
                continue;
            }

            if (typeof(SpriteFontBase).IsAssignableFrom(property.PropertyType))
            {
                if (property.SetMethod is { IsPublic: true })
                {
                    property.SetValue(style, font);
                }

                continue;
            }

            var value = property.GetValue(style);
            if (value is IDictionary dictionary)
            {
                foreach (var entry in dictionary.Values)
                {
                    if (entry is not null && IsStyle(entry.GetType()))
                    {
                        ReplaceFonts(entry, font, seen);
                    }
                }
            }
            else if (value is not null && IsStyle(property.PropertyType))
            {
                ReplaceFonts(value, font, seen);
            }
        }
    }

    private static bool IsStyle(Type type) => type.Namespace == typeof(Stylesheet).Namespace && type.IsClass;
}
