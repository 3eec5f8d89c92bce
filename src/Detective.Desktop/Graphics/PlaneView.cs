using Detective.Desktop.Views;
using Detective.Plane;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>
/// Draws the plane body over the night sea under a starry sky while the plane controller is on, from a camera
/// that follows behind it with the world's up kept, so the plane's attitude and its height show against the
/// horizon. On the final approach the runway's lights lie ahead, nearer the lower the plane comes.
/// Drawn into a texture of its own before the frame, and shown in the cockpit panel's window after the UI, since
/// every screen under the panel is opaque.
/// </summary>
public sealed class PlaneView : IDisposable
{
    private const int Tiles = 24;
    private const float TileSize = 1500f;
    private const float FarPlane = 400000f;
    private const float ChaseDistance = 46f;
    private const float ChaseHeight = 8f;

    private const int Stars = 40;
    private const int RunwayLights = 24;
    private const float RunwayLength = 4000f;
    private const float RunwayWidth = 260f;
    private const float LightSize = 70f;

    // Drawn nearer than a real glide path would put it, so the runway shows below the plane in the small window.
    private const float GlideRatio = 6f;

    private static readonly Color Sky = new(30, 38, 70);
    private static readonly Color SkyHigh = new(4, 6, 20);
    private static readonly Color GroundA = new(10, 26, 48);
    private static readonly Color GroundB = new(13, 31, 56);
    private static readonly Color Far = new(8, 18, 36);
    private static readonly Color Star = new(220, 225, 240);
    private static readonly Color Tarmac = new(38, 38, 44);
    private static readonly Color Light = new(255, 214, 120);

    private readonly GraphicsDevice _device;
    private BasicEffect? _effect;
    private SpriteBatch? _batch;
    private readonly VertexPositionColor[] _plane = PlaneMesh.Build();
    private readonly VertexPositionColor[] _ground = new VertexPositionColor[Tiles * Tiles * 6];
    private readonly VertexPositionColor[] _horizon = new VertexPositionColor[6];
    private readonly VertexPositionColor[] _stars = BuildStars();
    private readonly VertexPositionColor[] _runway = new VertexPositionColor[(1 + (RunwayLights * 2)) * 6];
    private readonly VertexPositionColor[] _sky =
    [
        new(new Vector3(-1, -1, 0), Sky), new(new Vector3(-1, 1, 0), SkyHigh), new(new Vector3(1, 1, 0), SkyHigh),
        new(new Vector3(-1, -1, 0), Sky), new(new Vector3(1, 1, 0), SkyHigh), new(new Vector3(1, -1, 0), Sky),
    ];

    public PlaneView(GraphicsDevice device)
    {
        _device = device;
    }

    // Made at the first flight, so that a start without one compiles no shader for it.
    private BasicEffect Effect => _effect ??= new BasicEffect(_device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };

    private SpriteBatch Batch => _batch ??= new SpriteBatch(_device);

    private PlaneCoupler? _coupler;
    private Node? _layer;
    private RenderTarget2D? _scene;
    private Rectangle? _shown;

    /// <summary>The controller of the scene's plane layer while it is on, or null. The layer is looked for until found, then kept.</summary>
    public PlaneController? ActiveController(Scene scene)
    {
        if (_coupler is null || !Component.IsAlive(_coupler))
        {
            // The layer is looked up once: a search of the whole tree every frame costs more than the frame.
            if (_layer is null || _layer.IsDestroyed)
            {
                _layer = scene.Root.Find("PlaneLayer");
            }

            _coupler = _layer?.GetComponent<PlaneCoupler>();
        }

        return _coupler?.Controller is { IsOn: true, PlaneObject: not null } on ? on : null;
    }

    /// <summary>
    /// The window's rectangle in back-buffer pixels while the cockpit panel shows, or null. Measured from the
    /// widget's corners, so the canvas scale and letterbox are taken into account.
    /// </summary>
    public static Rectangle? WindowBounds(PlaneController? controller, NodeMirror mirror)
    {
        if (controller?.CockpitPanel is not { } panel || !panel.ActiveInHierarchy || panel.Find(PlanePanel.WindowName) is not { } node
            || mirror.WidgetOf(node) is not { Visible: true } widget || widget.Desktop is null)
        {
            return null;
        }

        var size = widget.ActualBounds;
        var topLeft = widget.ToGlobal(Point.Zero);
        var bottomRight = widget.ToGlobal(new Point(size.Width, size.Height));
        var bounds = new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
        return bounds.Width > 1 && bounds.Height > 1 ? bounds : null;
    }

    /// <summary>
    /// Draws the scene of <paramref name="controller"/> into the view's own texture, the size of
    /// <paramref name="bounds"/>, for <see cref="Draw"/> to show there; nothing is shown when either is missing.
    /// Called before the frame is drawn, outside any other render target. The scene has a depth buffer of its
    /// own, so the window needs none.
    /// </summary>
    public void Render(PlaneController? controller, Rectangle? bounds)
    {
        _shown = null;
        if (controller?.PlaneObject is not { } body || bounds is not { } window)
        {
            return;
        }

        var parameters = _device.PresentationParameters;
        var area = Rectangle.Intersect(window, new Rectangle(0, 0, parameters.BackBufferWidth, parameters.BackBufferHeight));
        if (area.Width <= 1 || area.Height <= 1)
        {
            return;
        }

        if (_scene is null || _scene.Width != area.Width || _scene.Height != area.Height)
        {
            _scene?.Dispose();
            _scene = new RenderTarget2D(_device, area.Width, area.Height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        }

        _device.SetRenderTarget(_scene);
        try
        {
            DrawScene(body, RunwayHeight(controller));
        }
        finally
        {
            // The UI's next batch must not meet the 3D view's depth test or culling.
            _device.SetRenderTarget(null);
            _device.DepthStencilState = DepthStencilState.None;
            _device.RasterizerState = RasterizerState.CullCounterClockwise;
            _device.BlendState = BlendState.AlphaBlend;
        }

        _shown = area;
    }

    /// <summary>Shows the scene last drawn by <see cref="Render"/> in its window, over the UI.</summary>
    public void Draw()
    {
        if (_shown is not { } area || _scene is null)
        {
            return;
        }

        Batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        Batch.Draw(_scene, area, Color.White);
        Batch.End();
    }

    private void DrawScene(spaceship body, float runwayHeight)
    {
        var position = ToXna(body.Transform.Position);
        var forward = ToXna(body.Transform.Forward);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);

        // The sky is a quad for its gradient, so only depth needs clearing.
        _device.Clear(ClearOptions.DepthBuffer, Color.Black, 1f, 0);
        _device.RasterizerState = RasterizerState.CullNone;
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        Effect.World = Matrix.Identity;
        Effect.View = Matrix.Identity;
        Effect.Projection = Matrix.Identity;
        DrawList(_sky);
        DrawList(_stars);
        _device.DepthStencilState = DepthStencilState.Default;

        var camera = position - (flat * ChaseDistance) + (Vector3.UnitY * ChaseHeight);
        Effect.View = Matrix.CreateLookAt(camera, position, Vector3.Up);
        Effect.Projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(50f), _device.Viewport.AspectRatio, 1f, FarPlane);

        BuildGround(position);
        Effect.World = Matrix.Identity;

        // The far ground lies under the tiles at the same height; drawn without depth it never fights them.
        _device.DepthStencilState = DepthStencilState.None;
        DrawList(_horizon);
        _device.DepthStencilState = DepthStencilState.Default;
        DrawList(_ground);
        if (runwayHeight >= 0)
        {
            // Lying on the sea, the runway is drawn over it without depth, as the far sea is.
            BuildRunway(position, flat, runwayHeight);
            _device.DepthStencilState = DepthStencilState.None;
            DrawList(_runway);
            _device.DepthStencilState = DepthStencilState.Default;
        }

        var q = body.Transform.Rotation;
        Effect.World = Matrix.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W)) * Matrix.CreateTranslation(position);
        DrawList(_plane);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _batch?.Dispose();
        _effect?.Dispose();
    }

    // The touchdown height in scene units while the state flown has one, else -1: the runway shows on the final approach.
    private static float RunwayHeight(PlaneController controller)
    {
        var states = controller.States;
        if (controller.currentState < 0 || controller.currentState >= states.Count)
        {
            return -1;
        }

        var touchdown = states[controller.currentState].TouchdownAltitude;
        return touchdown > 0 ? touchdown / 3.28084f : -1;
    }

    // The threshold lies on the glide path ahead of the plane; the strip and its two rows of lights run on from there.
    private void BuildRunway(Vector3 plane, Vector3 flat, float touchdownHeight)
    {
        var ahead = MathF.Max(0f, plane.Y - touchdownHeight) * GlideRatio;
        var side = new Vector3(flat.Z, 0, -flat.X);
        // A little off to the side, so the plane's own body does not hide it from the chase camera.
        var start = new Vector3(plane.X, 0, plane.Z) + (flat * ahead) + (side * (ahead * 0.3f));
        var i = 0;
        Strip(_runway, ref i, start, flat, side, RunwayLength, RunwayWidth, Tarmac, 0.5f);
        for (var n = 0; n < RunwayLights; n++)
        {
            var along = start + (flat * (n * RunwayLength / RunwayLights));
            Strip(_runway, ref i, along + (side * (RunwayWidth / 2)), flat, side, LightSize, LightSize, Light, 1f);
            Strip(_runway, ref i, along - (side * (RunwayWidth / 2)), flat, side, LightSize, LightSize, Light, 1f);
        }
    }

    private static void Strip(VertexPositionColor[] into, ref int i, Vector3 from, Vector3 along, Vector3 side, float length, float width, Color color, float lift)
    {
        var half = side * (width / 2);
        var up = Vector3.UnitY * lift;
        var a = from - half + up;
        var b = from + half + up;
        var c = b + (along * length);
        var d = a + (along * length);
        into[i++] = new VertexPositionColor(a, color);
        into[i++] = new VertexPositionColor(b, color);
        into[i++] = new VertexPositionColor(c, color);
        into[i++] = new VertexPositionColor(a, color);
        into[i++] = new VertexPositionColor(c, color);
        into[i++] = new VertexPositionColor(d, color);
    }

    // Fixed specks in the upper sky, in screen space like the sky's gradient; the same every run.
    private static VertexPositionColor[] BuildStars()
    {
        var stars = new VertexPositionColor[Stars * 6];
        var random = new Random(909);
        var i = 0;
        for (var n = 0; n < Stars; n++)
        {
            var x = (float)((random.NextDouble() * 2) - 1);
            var y = (float)(0.15 + (random.NextDouble() * 0.85));
            var size = n % 5 == 0 ? 0.012f : 0.007f;
            var a = new Vector3(x, y, 0);
            var b = new Vector3(x + size, y, 0);
            var c = new Vector3(x + size, y + (size * 1.6f), 0);
            var d = new Vector3(x, y + (size * 1.6f), 0);
            stars[i++] = new VertexPositionColor(a, Star);
            stars[i++] = new VertexPositionColor(b, Star);
            stars[i++] = new VertexPositionColor(c, Star);
            stars[i++] = new VertexPositionColor(a, Star);
            stars[i++] = new VertexPositionColor(c, Star);
            stars[i++] = new VertexPositionColor(d, Star);
        }

        return stars;
    }

    private static Vector3 ToXna(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    // Tiles snapped to the grid under the plane, so they slide by as it flies; one far quad fills the horizon.
    private void BuildGround(Vector3 under)
    {
        var originX = MathF.Floor(under.X / TileSize) - (Tiles / 2);
        var originZ = MathF.Floor(under.Z / TileSize) - (Tiles / 2);
        var i = 0;
        for (var x = 0; x < Tiles; x++)
        {
            for (var z = 0; z < Tiles; z++)
            {
                var tx = originX + x;
                var tz = originZ + z;
                var color = ((int)(tx + tz) & 1) == 0 ? GroundA : GroundB;
                Quad(_ground, ref i, tx * TileSize, tz * TileSize, (tx + 1) * TileSize, (tz + 1) * TileSize, color);
            }
        }

        var h = 0;
        Quad(_horizon, ref h, under.X - FarPlane, under.Z - FarPlane, under.X + FarPlane, under.Z + FarPlane, Far);
    }

    private static void Quad(VertexPositionColor[] into, ref int i, float x0, float z0, float x1, float z1, Color color)
    {
        into[i++] = new VertexPositionColor(new Vector3(x0, 0, z0), color);
        into[i++] = new VertexPositionColor(new Vector3(x1, 0, z0), color);
        into[i++] = new VertexPositionColor(new Vector3(x1, 0, z1), color);
        into[i++] = new VertexPositionColor(new Vector3(x0, 0, z0), color);
        into[i++] = new VertexPositionColor(new Vector3(x1, 0, z1), color);
        into[i++] = new VertexPositionColor(new Vector3(x0, 0, z1), color);
    }

    private void DrawList(VertexPositionColor[] vertices)
    {
        foreach (var pass in Effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }
    }
}
