/*
 * Draws a nearly empty window until the limits given to the constructor are met, then exits, as a
 * baseline for the game's start-up, frame rate and memory. Each Draw renders the label, raises the
 * frame count, lets CountFpsFrame advance the measurement, and then checks whether to exit. The
 * rate goes to standard output, where WindowRun finds it by its "fps N" form.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Myra;
using Myra.Graphics2D.UI;

namespace Detective.EmptyWindow;

/// <summary>One label on a Myra desktop, drawn and counted as the game window draws and counts its frames.</summary>
public sealed class EmptyWindowGame : Game
{
    private readonly int? _frames;
    private readonly double? _measureSeconds;
    private Desktop _desktop = null!;
    private int _framesDrawn;
    private Stopwatch? _fpsClock;
    private int _fpsFrames;
    private bool _fpsMeasured;

    public EmptyWindowGame(int? frames, double? measureSeconds, bool noVsync)
    {
        _frames = frames;
        _measureSeconds = measureSeconds;

        // The same window as the game's: its size, one Update per Draw, the same vertical sync.
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = !noVsync,
        };
        IsFixedTimeStep = false;
        Window.Title = "Empty window";
    }

    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        _desktop = new Desktop { Root = new Label { Text = "Empty window" } };
        base.LoadContent();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _desktop.Render();
        _framesDrawn++;
        CountFpsFrame();
        base.Draw(gameTime);
        // Each limit given must be met, and an absent one counts as met; with neither, the last
        // test keeps the window open. With a frame limit of 1 alone, the first Draw exits.
        if ((_frames is null || _framesDrawn >= _frames) && (_measureSeconds is null || _fpsMeasured) && (_frames is not null || _measureSeconds is not null))
        {
            Exit();
        }
    }

    private void CountFpsFrame()
    {
        if (_measureSeconds is not { } seconds || _fpsMeasured)
        {
            return;
        }

        // The first frame only starts the clock, so the count covers whole intervals between
        // frames: 600 later frames in 10.0 s give 60.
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
}
