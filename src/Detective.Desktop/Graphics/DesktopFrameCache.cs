using Detective.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra;
using Myra.Graphics2D.UI;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace Detective.Desktop.Graphics;

/// <summary>
/// The desktop's widgets drawn into a texture of the window's size and drawn anew only when they may look
/// different: a widget changed (paced by <see cref="ChangePacer"/>), the mouse or the keyboard did something, a
/// text box's cursor is due to blink, or the window changed. Every other frame draws the texture, which costs a software renderer a fraction
/// of drawing hundreds of widgets. The texture is stored in the window's byte order (<see cref="BgraStorage"/>).
/// </summary>
public sealed class DesktopFrameCache : IDisposable
{
    // Myra's own size for its key table.
    private const int KeyCount = 255;

    private readonly GraphicsDevice _device;
    private readonly MyraDesktop _desktop;
    private readonly SpriteBatch _batch;
    private readonly IDebugLog _log;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly ChangePacer _pacer = new(ChangePacer.DisplayRefresh);
    private RenderTarget2D? _target;
    private MouseInfo _mouse;
    private bool _stale = true;
    private bool _keysWereDown;
    private DateTime _drawnAt;
    private Color? _backdrop;

    public DesktopFrameCache(GraphicsDevice device, MyraDesktop desktop, IDebugLog log)
    {
        _device = device;
        _desktop = desktop;
        _log = log;
        _batch = new SpriteBatch(device);
    }

    /// <summary>Makes the next <see cref="Update"/> draw the widgets: typed text, a resize, a screenshot.</summary>
    public void Invalidate() => _stale = true;

    /// <summary>
    /// Lets Myra take the frame's input, lay out and draw into the texture when anything may have changed;
    /// called outside any other render target, before the frame is drawn. <paramref name="backdrop"/> is the
    /// colour behind the widgets when nothing else is drawn there, so the texture covers the frame; null leaves
    /// it clear, to be drawn over what lies beneath (a screen effect).
    /// </summary>
    public void Update(bool widgetsChanged, Color? backdrop)
    {
        if (backdrop != _backdrop)
        {
            _backdrop = backdrop;
            _stale = true;
        }

        var input = InputActive();
        var now = DateTime.UtcNow;
        var blink = _desktop.FocusedKeyboardWidget is TextBox box && (now - _drawnAt).TotalMilliseconds >= box.BlinkIntervalInMs;
        var changeDue = _pacer.IsDue(widgetsChanged, now - _drawnAt);
        if (!_stale && !changeDue && !input && !blink && _target is not null)
        {
            return;
        }

        var parameters = _device.PresentationParameters;
        var made = false;
        if (_target is null || _target.Width != parameters.BackBufferWidth || _target.Height != parameters.BackBufferHeight)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(_device, parameters.BackBufferWidth, parameters.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            made = true;
        }

        var previous = _device.GetRenderTargets();
        _device.SetRenderTarget(_target);
        try
        {
            if (made && BgraStorage.Apply(_target) is { } why)
            {
                _log.Log($"The frame's texture keeps the driver's own layout: {why}");
            }

            _device.Clear(_backdrop ?? Color.Transparent);
            _desktop.Render();
        }
        finally
        {
            _device.SetRenderTargets(previous);
        }

        _stale = false;
        _pacer.Drawn();
        _drawnAt = now;
    }

    /// <summary>Draws the widgets as last drawn: over the whole frame with their backdrop, or over what it holds so far.</summary>
    public void Draw()
    {
        if (_target is null)
        {
            return;
        }

        // The texture holds premultiplied colour, as Myra drew it; with its backdrop it is opaque.
        _batch.Begin(SpriteSortMode.Deferred, _backdrop is null ? BlendState.AlphaBlend : BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_target, Vector2.Zero, Color.White);
        _batch.End();
    }

    public void Dispose()
    {
        _target?.Dispose();
        _batch.Dispose();
    }

    // Anything the mouse or keyboard does may change what Myra shows (hover, press, scroll, typing, key repeat),
    // so such frames go through Myra as before.
    private bool InputActive()
    {
        var mouse = MyraEnvironment.MouseInfoGetter?.Invoke() ?? default;
        var active = mouse.Position != _mouse.Position || mouse.Wheel != _mouse.Wheel
            || mouse.IsLeftButtonDown || mouse.IsRightButtonDown || mouse.IsMiddleButtonDown
            || _mouse.IsLeftButtonDown || _mouse.IsRightButtonDown || _mouse.IsMiddleButtonDown;
        _mouse = mouse;
        if (MyraEnvironment.DownKeysGetter is { } keys)
        {
            keys(_keys);
            var down = Array.IndexOf(_keys, true) >= 0;
            active |= down || _keysWereDown;
            _keysWereDown = down;
        }

        return active;
    }
}
