using System.Globalization;
using System.Xml.Linq;
using Detective.Diagnostics;
using Detective.Ui;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI.Styles;
using StbImageSharp;

namespace Detective.Desktop.Text;

/// <summary>
/// Myra's 2X default stylesheet, built as Myra builds it, except that its files are read and its 1024² skin is
/// decoded on a worker while the window comes up, and its styles are made on a worker while the game thread
/// starts the game; only the skin's texture is made on the game thread. Falls back to Myra's own loading, on
/// the game thread, when its files are not where this expects them.
/// </summary>
public sealed class StylesheetLoader
{
    private const string ResourcePrefix = "Myra.Resources.";
    private const string SheetName = "default_ui_skin_2x.xmms";

    private readonly Task _reading;
    private string? _sheetXml;
    private string? _atlasXml;
    private ImageResult? _skin;
    private readonly Dictionary<string, byte[]> _fontFiles = new(StringComparer.Ordinal);

    private StylesheetLoader()
    {
        _reading = Task.Run(Read);
    }

    /// <summary>Starts reading and decoding on a worker.</summary>
    public static StylesheetLoader Start() => new();

    /// <summary>
    /// On the game thread, once the graphics device exists: makes the skin's texture and starts making the styles
    /// on a worker (which touches no graphics); <see cref="EndLoad"/> gives the stylesheet.
    /// </summary>
    public Task<Stylesheet> BeginLoad(GraphicsDevice device)
    {
        Texture2D texture;
        try
        {
            _reading.GetAwaiter().GetResult();
            texture = MakeTexture(device);
        }
        catch (Exception e)
        {
            return Task.FromException<Stylesheet>(e);
        }

        return Task.Run(() => BuildStyles(texture));
    }

    /// <summary>The stylesheet <see cref="BeginLoad"/> started; on the game thread, as Myra's own loading may need to run instead.</summary>
    public Stylesheet EndLoad(Task<Stylesheet> building, IDebugLog log)
    {
        try
        {
            return building.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // A resource renamed or reshaped in another Myra version: Myra's own loading still knows its files.
            log.LogWarning($"Myra's stylesheet could not be prepared ahead ({e.Message}); Myra loads it itself.");
            return DefaultAssets.DefaultStylesheet2X;
        }
    }

    private void Read()
    {
        _sheetXml = ReadText(SheetName);
        var sheet = XDocument.Parse(_sheetXml).Root ?? throw new InvalidDataException("the stylesheet is empty");
        var atlasName = sheet.Attribute("TextureRegionAtlas")?.Value ?? throw new InvalidDataException("the stylesheet names no atlas");
        _atlasXml = ReadText(atlasName);
        var imageName = XDocument.Parse(_atlasXml).Root?.Attribute("Image")?.Value ?? throw new InvalidDataException("the atlas names no image");
        foreach (var font in sheet.Element("Fonts")?.Elements() ?? [])
        {
            var file = font.Attribute("File")?.Value ?? throw new InvalidDataException("a font names no file");
            if (!file.EndsWith(".ttf", StringComparison.Ordinal) && !file.EndsWith(".otf", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"font \"{file}\" is not a TrueType file");
            }

            if (!_fontFiles.ContainsKey(file))
            {
                _fontFiles.Add(file, ReadBytes(file));
            }
        }

        var skin = ImageResult.FromMemory(ReadBytes(imageName), ColorComponents.RedGreenBlueAlpha);
        Premultiply(skin.Data);
        _skin = skin;
    }

    private Texture2D MakeTexture(GraphicsDevice device)
    {
        var skin = _skin!;
        var texture = new Texture2D(device, skin.Width, skin.Height, false, SurfaceFormat.Color);
        texture.SetData(skin.Data);
        _skin = null;
        return texture;
    }

    private Stylesheet BuildStyles(Texture2D texture)
    {
        var atlas = TextureRegionAtlas.Load(_atlasXml!, _ => texture);

        // The fonts' glyphs go into the skin's texture, beside the space its pictures use, as Myra does it.
        var fontsElement = XDocument.Parse(_sheetXml!).Root!.Element("Fonts");
        var settings = new FontSystemSettings();
        if (fontsElement?.Attribute("UsedSpace")?.Value is { } usedSpace)
        {
            settings.ExistingTexture = texture;
            settings.ExistingTextureUsedSpace = ParseRectangle(usedSpace);
        }

        var systems = new Dictionary<string, FontSystem>(StringComparer.Ordinal);
        var fonts = new Dictionary<string, SpriteFontBase>(StringComparer.Ordinal);
        foreach (var font in fontsElement?.Elements() ?? [])
        {
            var file = font.Attribute("File")!.Value;
            if (!systems.TryGetValue(file, out var system))
            {
                system = new FontSystem(settings);
                system.AddFont(_fontFiles[file]);
                systems.Add(file, system);
            }

            var size = font.Attribute("Size")?.Value ?? throw new InvalidDataException($"font \"{file}\" has no size");
            var id = font.Attribute("Id")?.Value ?? throw new InvalidDataException($"font \"{file}\" has no id");
            fonts[id] = system.GetFont(float.Parse(size, CultureInfo.InvariantCulture));
        }

        var stylesheet = Stylesheet.LoadFromSource(_sheetXml!, atlas, fonts);

        // The texture and the fonts hold what is still needed; the files are let go (the decoded pixels went with the texture's making).
        _fontFiles.Clear();
        _sheetXml = null;
        _atlasXml = null;
        return stylesheet;
    }

    // Myra's loader premultiplies the skin in exactly this way, so the pixels come out the same.
    private static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = rgba[i + 3] / 255f;
            rgba[i] = (byte)(rgba[i] * alpha);
            rgba[i + 1] = (byte)(rgba[i + 1] * alpha);
            rgba[i + 2] = (byte)(rgba[i + 2] * alpha);
        }
    }

    private static Rectangle ParseRectangle(string text)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4)
        {
            throw new InvalidDataException($"\"{text}\" is not a rectangle");
        }

        int Part(int i) => int.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new Rectangle(Part(0), Part(1), Part(2), Part(3));
    }

    private static Stream Open(string name) =>
        typeof(DefaultAssets).Assembly.GetManifestResourceStream(ResourcePrefix + name)
        ?? throw new InvalidDataException($"Myra holds no \"{name}\"");

    private static string ReadText(string name)
    {
        using var reader = new StreamReader(Open(name));
        return reader.ReadToEnd();
    }

    private static byte[] ReadBytes(string name)
    {
        using var stream = Open(name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
