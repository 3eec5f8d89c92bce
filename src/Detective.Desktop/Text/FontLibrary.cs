using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Detective.Diagnostics;
using Detective.Hosting;
using FontStashSharp;
using Myra.Graphics2D.UI.Styles;

namespace Detective.Desktop.Text;

/// <summary>The game's fonts from the content folder at any size; when they cannot be read the stylesheet's font stays in use.</summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularPath = "fonts/DejaVuSans.ttf";
    public const string BoldPath = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Fonts asked, in order, for what the game's font lacks: Chinese, Japanese and Korean, then emoji and symbols
    /// drawn in the text's colour. Read on a worker while the window starts.
    /// </summary>
    public static readonly IReadOnlyList<string> FallbackPaths = ["fonts/DroidSansFallback.ttf", "fonts/SymbolaEmoji.ttf"];

    /// <summary>The size of text whose node names none (and of Myra's own texts).</summary>
    public const float DefaultSize = 40f;

    // Filled by a worker at start and by the game thread after it.
    private static readonly ConcurrentDictionary<Type, (PropertyInfo[] Fonts, PropertyInfo[] Nested)> Plans = new();

    private readonly FontSystem? _regular;
    private readonly FontSystem? _bold;
    private readonly Dictionary<(int Size, bool Bold), SpriteFontBase> _fonts = [];

    private readonly Task<List<(string Path, byte[] Data)>>? _fallbacks;
    private readonly IDebugLog? _log;

    private FontLibrary(FontSystem? regular, FontSystem? bold, Task<List<(string Path, byte[] Data)>>? fallbacks, IDebugLog? log)
    {
        _regular = regular;
        _bold = bold;
        _fallbacks = fallbacks;
        _log = log;
    }

    public bool HasFonts => _regular is not null;

    /// <summary>The player's text size: every node's text is drawn at its size times this.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The size a node's text of <paramref name="designSize"/> is drawn at.</summary>
    public float Scaled(float designSize) => designSize * Scale;

    public static FontLibrary Load(ContentFolder content, IDebugLog log)
    {
        var regular = LoadSystem(content, RegularPath, log);
        var bold = LoadSystem(content, BoldPath, log) ?? regular;
        var fallbacks = regular is null ? null : Task.Run(() => ReadFallbacks(content, log));
        return new FontLibrary(regular, bold, fallbacks, log);
    }

    /// <summary>
    /// Adds the fallback fonts read meanwhile to the game's fonts; on the game thread, before the first text is
    /// measured: a character looked up and not found is remembered as missing, so a later fallback would not show it.
    /// </summary>
    public void AttachFallbacks()
    {
        if (_fallbacks is null || _regular is null)
        {
            return;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var read = _fallbacks.GetAwaiter().GetResult();
        var waited = clock.ElapsedMilliseconds;
        foreach (var (path, data) in read)
        {
            try
            {
                _regular.AddFont(data);
                if (_bold is not null && !ReferenceEquals(_bold, _regular))
                {
                    _bold.AddFont(data);
                }
            }
            catch (Exception e)
            {
                // The rasteriser rejects a broken file with a plain Exception; its characters stay unshown.
                _log?.LogError($"Font \"{path}\" could not be read: {e.Message}");
            }
        }

        _log?.Log($"Fallback fonts: {read.Count} added after waiting {waited} ms for them, in {clock.ElapsedMilliseconds - waited} ms");
    }

    private static List<(string Path, byte[] Data)> ReadFallbacks(ContentFolder content, IDebugLog log)
    {
        var read = new List<(string, byte[])>();
        foreach (var path in FallbackPaths)
        {
            try
            {
                if (content.Resolve(path) is { } full && File.Exists(full))
                {
                    read.Add((path, File.ReadAllBytes(full)));
                }
                else
                {
                    log.LogWarning($"Font \"{path}\" is missing from the content folder; the characters only it has are not shown.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError($"Font \"{path}\" could not be read: {e.Message}");
            }
        }

        return read;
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

    /// <summary>
    /// Works out, from the stylesheet's types alone, which properties hold fonts and which hold nested styles, so
    /// that a worker can do the reflection before the stylesheet exists and the walk itself only reads and writes.
    /// </summary>
    public static void PrepareStyleTypes() => Plan(typeof(Stylesheet));

    // Styles nest (a combo box style holds a list style holding label styles) and several styles share
    // objects, so walk the graph once per object.
    private static void ReplaceFonts(object style, SpriteFontBase font, HashSet<object> seen)
    {
        if (!seen.Add(style))
        {
            return;
        }

        var (fonts, nested) = Plan(style.GetType());
        foreach (var property in fonts)
        {
            property.SetValue(style, font);
        }

        foreach (var property in nested)
        {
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

    // The font properties a style's type can set, and the properties that may hold styles or dictionaries of them.
    private static (PropertyInfo[] Fonts, PropertyInfo[] Nested) Plan(Type type)
    {
        if (Plans.TryGetValue(type, out var plan))
        {
            return plan;
        }

        var fonts = new List<PropertyInfo>();
        var nested = new List<PropertyInfo>();
        var inner = new List<Type>();
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is null)
            {
                continue;
            }

            var propertyType = property.PropertyType;
            if (typeof(SpriteFontBase).IsAssignableFrom(propertyType))
            {
                if (property.SetMethod is { IsPublic: true })
                {
                    fonts.Add(property);
                }
            }
            else if (typeof(IDictionary).IsAssignableFrom(propertyType) || propertyType.IsInterface || propertyType == typeof(object))
            {
                // Whatever may hold a dictionary of styles.
                nested.Add(property);
                inner.AddRange(propertyType.GetGenericArguments().Where(IsStyle));
            }
            else if (IsStyle(propertyType))
            {
                nested.Add(property);
                inner.Add(propertyType);
            }
        }

        plan = (fonts.ToArray(), nested.ToArray());
        if (Plans.TryAdd(type, plan))
        {
            foreach (var next in inner)
            {
                Plan(next);
            }
        }

        return plan;
    }

    private static bool IsStyle(Type type) => type.Namespace == typeof(Stylesheet).Namespace && type.IsClass;
}
