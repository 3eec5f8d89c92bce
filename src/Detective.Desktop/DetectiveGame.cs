using System.Diagnostics;
using System.Globalization;
using Detective.Desktop.Effects;
using Detective.Desktop.Graphics;
using Detective.Desktop.Platform;
using Detective.Desktop.Text;
using Detective.Desktop.Views;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Scripting;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Myra;
using Myra.Graphics2D.UI;
using Myra.Graphics2D.UI.Styles;
using MyraDesktop = Myra.Graphics2D.UI.Desktop;

namespace Detective.Desktop;

/// <summary>The game window: ticks the game, mirrors its nodes into Myra widgets on the scaled canvas, and serves the script, screenshot and frame-rate options.</summary>
public sealed class DetectiveGame : Game, IScriptHost
{
    private readonly Task<GameApplication> _startup;
    private readonly Task? _started;
    private readonly StylesheetLoader _stylesheet;
    private readonly DesktopOptions _options;
    private readonly IReadOnlyList<string>? _script;
    private GameApplication _app = null!;
    private ScriptRunner? _runner;
    private MyraDesktop _desktop = null!;
    private NodeMirror _mirror = null!;
    private MirrorContext _mirrorContext = null!;
    private DesktopFrameCache _frameCache = null!;
    private KeyboardGuard _keyboard = null!;
    private FontLibrary _fonts = null!;
    private TextureCache _textures = null!;
    private ScreenEffectRenderer? _screenEffects;
    private PlaneView _planeView = null!;
    private Rectangle _desktopBounds;
    private bool _firstUpdateDone;
    private readonly PointerQueue _pointer = new();
    private readonly KeyPresses _keyPresses = new();
    private SdlEventWatch? _events;

    // Where SDL last saw the pointer: MonoGame's own reading stays where a button went down while it is held.
    private Point? _pointerAt;
    private KeyboardState _lastKeys;
    private bool _screenshotTaken;
    private int _framesDrawn;
    private Stopwatch? _fpsClock;
    private int _fpsFrames;
    private bool _fpsMeasured;

    /// <param name="startup">The game as the host's workers build it while the window comes up; its failures come out of <see cref="Game.Run()"/>.</param>
    /// <param name="started">The game's own start on a worker, once <paramref name="startup"/> is done; null to start it on the game thread.</param>
    /// <param name="stylesheet">Myra's stylesheet, read meanwhile too.</param>
    public DetectiveGame(Task<GameApplication> startup, Task? started, StylesheetLoader stylesheet, DesktopOptions options, IReadOnlyList<string>? script)
    {
        _startup = startup;
        _started = started;

        // SDL falls back to drawing off screen when it reaches no display, and the window would wait unseen for ever.
        DisplayCheck.ThrowUnlessShown();
        _stylesheet = stylesheet;
        _options = options;
        _script = script;

        // The manager registers itself with the game, which owns it from here on.
        // No depth buffer: only the plane view tests depth, in a texture of its own. Without one, a software renderer
        // draws the cached frame's texture (kept in the window's byte order) on its fast path; that drawing is most
        // of a frame's cost there. The frame covers the whole window every time, so leaving a render target need
        // not clear the window.
        var (width, height) = options.WindowSize ?? StartingWindowSize.ForScreenOf(Window.Handle);
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = !options.NoVsync,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;

        // One Update per Draw with the real elapsed time; a fixed step would tick extra frames when drawing is slow.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = GameApplication.GameName;
    }

    /// <summary>The process exit code: the script's, or 1 when a requested screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    public bool CanTakeScreenshots => true;

    private IDebugLog Log => _app.Services.Log;

    /// <summary>Brings the widgets up to date, draws the frame off screen and saves it; the script's <c>screenshot</c>.</summary>
    public void Screenshot(string path)
    {
        // A script runs between frames, so a second pass does what the next frame would: the layout that the
        // first pass's new widgets need (a list scrolled to its end measures them only then).
        ApplyTextSize();
        _mirror.Sync();
        _mirror.Sync();
        _mirrorContext.TakeChanged();
        _frameCache.Invalidate();
        PrepareFrame(true);
        try
        {
            FrameCapture.RenderToFile(GraphicsDevice, DrawFrame, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"screenshot: could not write \"{path}\": {e.Message}");
        }
    }

    protected override void LoadContent()
    {
        // Widgets cannot be created before Myra knows the game.
        MyraEnvironment.Game = this;

        // The host's workers have built the game meanwhile; its log and content folder are needed from here on.
        _app = _startup.GetAwaiter().GetResult();
        _app.QuitRequested += Exit;
        var content = _app.Services.Content;

        // Myra's styles are made on a worker meanwhile: what follows up to their end makes no widget.
        var styles = _stylesheet.BeginLoad(GraphicsDevice);
        _fonts = FontLibrary.Load(content, Log);
        _textures = new TextureCache(GraphicsDevice, content, Log);
        _planeView = new PlaneView(GraphicsDevice);

        // Made before the game starts, so the script's transcript holds the opening lines too.
        if (_script is not null)
        {
            _runner = new ScriptRunner(_app, this, Console.Out) { Errors = Console.Error };
            ChatScriptCommands.Register(_runner);
            MapScriptCommands.Register(_runner);
            PlaneScriptCommands.Register(_runner);
        }

        // Widgets take their fonts from the stylesheet when they are made, so it is complete before the first one.
        Stylesheet.Current = _stylesheet.EndLoad(styles, Log);
        _fonts.ReplaceStylesheetFonts(Stylesheet.Current);

        // Before any text is measured, or the characters only they have would be taken for missing.
        _fonts.AttachFallbacks();

        // A throwaway tree mirrored and laid out compiles that part of the first frame while the game starts on its worker.
        FirstFrameWarmUp.Run(_app.Services, _fonts, _textures);

        // The game's own state needs no widget; the window's views are made from it at the first frame.
        if (_started is null)
        {
            _app.Start();
        }
        else
        {
            _started.GetAwaiter().GetResult();
            _app.Scene.Loop.Context.Install();
        }

        _keyboard = new KeyboardGuard(_app.Scene);

        // Myra's own key polling drops fast typing; characters come from the window instead.
        _desktop = new MyraDesktop { HasExternalTextInput = true, TransformOrigin = Vector2.Zero };
        _desktop.BoundsFetcher = () => _desktopBounds;
        // SDL's own events give every click and the whole of typed text (MonoGame drops emoji); MonoGame's text
        // event stands in where they cannot be watched.
        _events = SdlEventWatch.Start(Log);
        if (_events is not null)
        {
            _events.Button += (button, down, position) =>
            {
                _pointer.Add(button - 1, down, position);
                if (down)
                {
                    _keyboard.Pointed();
                }
            };
            _events.Moved += position => _pointerAt = position;
            _events.Key += _keyPresses.Add;
            HintedTextBox.EnterFromWindow = true;
            _events.Text += text =>
            {
                if (_desktop.FocusedKeyboardWidget is HintedTextBox box && text.Any(char.IsSurrogate))
                {
                    _keyboard.Typed(true);
                    box.Type(text);
                    _frameCache.Invalidate();
                    return;
                }

                foreach (var c in text)
                {
                    TypeCharacter(c);
                }
            };
        }
        else
        {
            Window.TextInput += (_, e) => TypeCharacter(e.Character);
        }

        MyraEnvironment.MouseInfoGetter = () => _pointer.Current;

        // Tab goes round the top popup's controls, not round every widget on the desktop as Myra would have it.
        MyraEnvironment.DownKeysGetter = keys =>
        {
            MyraEnvironment.DefaultDownKeysGetter(keys);
            keys[(int)Keys.Tab] = false;
        };
        Window.ClientSizeChanged += (_, _) => FitCanvas();
        FitCanvas();

        _mirrorContext = new MirrorContext(_desktop, _fonts, _textures, Log);
        _mirror = new NodeMirror(_app.Scene.Root, _mirrorContext);
        _frameCache = new DesktopFrameCache(GraphicsDevice, _desktop, Log);
        base.LoadContent();
    }

    protected override void Update(GameTime gameTime)
    {
        TakeInput();
        _app.Tick((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (!_firstUpdateDone)
        {
            _firstUpdateDone = true;
            RunScript();
        }

        ApplyTextSize();
        _mirror.Sync();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The frame cache may hold back a change for a while; a screenshot shows every change made so far.
        var shotDue = _options.ScreenshotPath is not null && !_screenshotTaken && _framesDrawn + 1 >= _options.FrameTarget;
        if (shotDue)
        {
            _frameCache.Invalidate();
        }

        PrepareFrame(_mirrorContext.TakeChanged());
        DrawFrame();
        _framesDrawn++;
        if (shotDue && _options.ScreenshotPath is { } shot)
        {
            _screenshotTaken = true;
            SaveScreenshot(shot);
        }

        CountFpsFrame();
        base.Draw(gameTime);
        if (_options.RunsToCompletion && AllRequestsDone())
        {
            Exit();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // A script has already quit the game; the game quits once either way.
        // Not made when the start failed.
        if (_app is { HasQuit: false })
        {
            _app.Quit();
        }

        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        // Any of them is missing when the start failed before it.
        _textures?.Dispose();
        _screenEffects?.Dispose();
        _frameCache?.Dispose();
        _planeView?.Dispose();
        _fonts?.Dispose();
        _events?.Dispose();
        base.UnloadContent();
    }

    // What is drawn into textures of its own comes first, outside any render target: the frame itself is drawn into
    // the window or, for a screenshot, into a target of its own.
    private void PrepareFrame(bool widgetsChanged)
    {
        _frameCache.Update(widgetsChanged, Backdrop());
        var plane = _planeView.ActiveController(_app.Scene);
        _planeView.Render(plane, PlaneView.WindowBounds(plane, _mirror));
    }

    private void DrawFrame()
    {
        // The playing effect is the background behind the UI; without one the UI's texture covers the frame.
        if (Backdrop() is null)
        {
            GraphicsDevice.Clear(ColorConversion.ToPremultiplied(_app.Scene.Services.Camera.BackgroundColor));
            // Made at the first effect, so that a start without one compiles none of them.
            _screenEffects ??= new ScreenEffectRenderer(GraphicsDevice);
            _screenEffects.Draw(Effects, _app.Scene.Services.Camera, _app.Scene.Loop.Clock.Time);
        }

        _frameCache.Draw();
        _planeView.Draw();
    }

    private Detective.Presentation.ScreenEffectManager? Effects => _app.Game?.ScreenEffectManager as Detective.Presentation.ScreenEffectManager;

    // The colour behind the UI when nothing else is drawn there.
    private Color? Backdrop() =>
        ScreenEffectRenderer.IsPlaying(Effects) ? null : ColorConversion.ToPremultiplied(_app.Scene.Services.Camera.BackgroundColor);

    private void RunScript()
    {
        if (_runner is null || _script is null || _options.ScriptPath is not { } path)
        {
            return;
        }

        ExitCode = _runner.Run(_script, path);

        // The runner quits the game at the end of the script, so the window closes unless more was asked of it.
        if (ExitCode != ScriptRunner.ExitOk || !_options.RunsToCompletion)
        {
            Exit();
        }
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            // Drawn again off screen: reading the back buffer back gives a half-filled frame before the window's first
            // resize has reached it, and nothing at all under SDL's offscreen driver.
            FrameCapture.RenderToFile(GraphicsDevice, DrawFrame, path);
            Log.Log($"Screenshot written to {Path.GetFullPath(path)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.LogError($"Screenshot \"{path}\" could not be written: {e.Message}");
            ExitCode = 1;
        }
    }

    private void CountFpsFrame()
    {
        if (_options.MeasureFpsSeconds is not { } seconds || _fpsMeasured)
        {
            return;
        }

        if (_fpsClock is null)
        {
            _fpsClock = Stopwatch.StartNew();
            return;
        }

        _fpsFrames++;
        var elapsed = _fpsClock.Elapsed.TotalSeconds;
        if (elapsed >= seconds)
        {
            _fpsMeasured = true;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps {Math.Round(_fpsFrames / elapsed)}"));
            Console.Out.Flush();
        }
    }

    private bool AllRequestsDone() =>
        (_options.ScreenshotPath is null || _screenshotTaken)
        && (_options.FrameTarget is not { } frames || _framesDrawn >= frames)
        && (_options.MeasureFpsSeconds is null || _fpsMeasured);

    // The settings screen changes the scene's text size; every text is measured and drawn anew at it.
    private void ApplyTextSize()
    {
        var scale = _app.Scene.TextSize.Scale;
        if (_fonts.Scale != scale)
        {
            _fonts.Scale = scale;
            _mirror.RefreshAll();
            _frameCache.Invalidate();
        }
    }

    private void TypeCharacter(char c)
    {
        if (!char.IsControl(c))
        {
            _keyboard.Typed(c, _desktop.FocusedKeyboardWidget is TextBox);
            _desktop.OnChar(c);
            _frameCache.Invalidate();
        }
    }

    // The frame's mouse for Myra, and the keys the game itself answers: each acts once per press, and only for the
    // window that has the keyboard.
    private void TakeInput()
    {
        ReleaseCoveredField();
        var mouse = Mouse.GetState();
        var live = IsActive;
        _pointer.NextFrame(
            _pointerAt ?? new Point(mouse.X, mouse.Y),
            live && mouse.LeftButton == ButtonState.Pressed,
            live && mouse.MiddleButton == ButtonState.Pressed,
            live && mouse.RightButton == ButtonState.Pressed,
            mouse.ScrollWheelValue);

        // Without SDL's events the keys are read from the frame's state, and a quick tap may be missed.
        var keys = live ? Keyboard.GetState() : default;
        var previous = _lastKeys;
        _lastKeys = keys;
        if (_events is null)
        {
            var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
            foreach (var (key, press) in PolledKeys)
            {
                if (keys.IsKeyDown(key) && !previous.IsKeyDown(key))
                {
                    _keyPresses.Add(press, shift);
                }
            }
        }

        while (_keyPresses.TryTake(out var pressed, out var shifted))
        {
            if (live)
            {
                AnswerKey(pressed, shifted);
            }
        }
    }

    // A field under a popup or the narration card must not take keys meant for what lies on top.
    private void ReleaseCoveredField()
    {
        var focused = _desktop.FocusedKeyboardWidget as HintedTextBox;
        if (_keyboard.MustRelease(focused?.Input))
        {
            _desktop.FocusedKeyboardWidget = null;
            _frameCache.Invalidate();
        }
    }

    private static readonly (Keys Key, int SdlKey)[] PolledKeys =
    [
        (Keys.Enter, 13), (Keys.Space, 32), (Keys.Escape, 27), (Keys.Tab, 9),
        (Keys.PageUp, 0x4000004B), (Keys.PageDown, 0x4000004E), (Keys.Home, 0x4000004A), (Keys.End, 0x4000004D),
    ];

    private void AnswerKey(KeyPress key, bool shift)
    {
        // A text field keeps the keys it uses: Enter sends, Space types, Home and End move the caret in its text.
        var box = _desktop.FocusedKeyboardWidget is TextBox { Visible: true } focused && focused.Desktop is not null ? focused : null;
        var holdsText = !string.IsNullOrEmpty(box?.Text);
        switch (key)
        {
            case KeyPress.Escape:
                _app.GoBack();
                break;
            case KeyPress.Enter when box is HintedTextBox hinted:
                if (_events is not null)
                {
                    hinted.Submit();
                }

                break;
            case KeyPress.Enter or KeyPress.Space when box is null:
                _keyboard.Confirm(space: key == KeyPress.Space);
                break;
            case KeyPress.Tab:
                // On a button the keyboard leaves the text field it was in, so Enter presses the button.
                if (KeyCommands.FocusNext(_app.Scene, shift) && _app.Scene.Popups.TopPopup?.FocusedControl is Ui.Button)
                {
                    _desktop.FocusedKeyboardWidget = null;
                }

                break;
            case KeyPress.PageUp:
                KeyCommands.ScrollChat(ScrollCommand.PageUp);
                break;
            case KeyPress.PageDown:
                KeyCommands.ScrollChat(ScrollCommand.PageDown);
                break;
            case KeyPress.Home when !holdsText:
                KeyCommands.ScrollChat(ScrollCommand.Start);
                break;
            case KeyPress.End when !holdsText:
                KeyCommands.ScrollChat(ScrollCommand.End);
                break;
        }

        _frameCache.Invalidate();
    }

    private void FitCanvas()
    {
        var bounds = Window.ClientBounds;
        var fit = CanvasFit.For(bounds.Width, bounds.Height);
        _desktop.Scale = new Vector2(fit.Scale);
        _desktopBounds = fit.DesktopBounds;
        _frameCache?.Invalidate();
    }
}
