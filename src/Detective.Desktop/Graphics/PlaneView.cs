using Detective.Desktop.Views;
using Detective.Plane;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop.Graphics;

/// <summary>
/// Draws the plane body over a tiled ground and a sky while the plane controller is on, from a camera that
/// follows behind it with the world's up kept, so the plane's attitude and its height show against the horizon.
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

    private static readonly Color Sky = new(120, 165, 215);
    private static readonly Color SkyHigh = new(40, 85, 160);
    private static readonly Color GroundA = new(58, 110, 52);
    private static readonly Color GroundB = new(74, 128, 62);
    private static readonly Color Far = new(110, 150, 110);

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly SpriteBatch _batch;
    private readonly VertexPositionColor[] _plane = PlaneMesh.Build();
    private readonly VertexPositionColor[] _ground = new VertexPositionColor[Tiles * Tiles * 6];
    private readonly VertexPositionColor[] _horizon = new VertexPositionColor[6];
    private readonly VertexPositionColor[] _sky =
    [
        new(new Vector3(-1, -1, 0), Sky), new(new Vector3(-1, 1, 0), SkyHigh), new(new Vector3(1, 1, 0), SkyHigh),
        new(new Vector3(-1, -1, 0), Sky), new(new Vector3(1, 1, 0), SkyHigh), new(new Vector3(1, -1, 0), Sky),
    ];

    public PlaneView(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        _batch = new SpriteBatch(device);
    }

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
            DrawScene(body);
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

        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_scene, area, Color.White);
        _batch.End();
    }

    private void DrawScene(spaceship body)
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
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.Identity;
        DrawList(_sky);
        _device.DepthStencilState = DepthStencilState.Default;

        var camera = position - (flat * ChaseDistance) + (Vector3.UnitY * ChaseHeight);
        _effect.View = Matrix.CreateLookAt(camera, position, Vector3.Up);
        _effect.Projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(50f), _device.Viewport.AspectRatio, 1f, FarPlane);

        BuildGround(position);
        _effect.World = Matrix.Identity;

        // The far ground lies under the tiles at the same height; drawn without depth it never fights them.
        _device.DepthStencilState = DepthStencilState.None;
        DrawList(_horizon);
        _device.DepthStencilState = DepthStencilState.Default;
        DrawList(_ground);

        var q = body.Transform.Rotation;
        _effect.World = Matrix.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W)) * Matrix.CreateTranslation(position);
        DrawList(_plane);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _batch.Dispose();
        _effect.Dispose();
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
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }
    }
}
