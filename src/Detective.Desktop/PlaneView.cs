using Detective.Plane;
using Detective.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Detective.Desktop;

/// <summary>
/// Draws the plane body over a tiled ground and a sky while the plane controller is on, from a camera that
/// follows behind it with the world's up kept, so the plane's attitude and its height show against the horizon.
/// Drawn after the clear and before the UI.
/// </summary>
public sealed class PlaneView : IDisposable
{
    private const int Tiles = 24;
    private const float TileSize = 1500f;
    private const float FarPlane = 400000f;
    private const float ChaseDistance = 70f;
    private const float ChaseHeight = 14f;

    private static readonly Color Sky = new(70, 120, 190);
    private static readonly Color GroundA = new(58, 110, 52);
    private static readonly Color GroundB = new(74, 128, 62);
    private static readonly Color Far = new(110, 150, 110);

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColor[] _plane = PlaneMesh.Build();
    private readonly VertexPositionColor[] _ground = new VertexPositionColor[Tiles * Tiles * 6];
    private readonly VertexPositionColor[] _horizon = new VertexPositionColor[6];

    public PlaneView(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
    }

    /// <summary>The controller of the scene's plane layer while it is on, or null.</summary>
    public static PlaneController? ActiveController(Scene scene) =>
        scene.Root.Find("PlaneLayer")?.GetComponent<PlaneCoupler>()?.Controller is { IsOn: true, PlaneObject: not null } on ? on : null;

    /// <summary>Draws the scene of <paramref name="controller"/>; nothing when it is null.</summary>
    public void Draw(PlaneController? controller)
    {
        if (controller?.PlaneObject is not { } body)
        {
            return;
        }

        var position = ToXna(body.Transform.Position);
        var forward = ToXna(body.Transform.Forward);
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);

        _device.Clear(Sky);
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.BlendState = BlendState.Opaque;

        var camera = position - (flat * ChaseDistance) + (Vector3.UnitY * ChaseHeight);
        _effect.View = Matrix.CreateLookAt(camera, position, Vector3.Up);
        _effect.Projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(60f), _device.Viewport.AspectRatio, 1f, FarPlane);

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

    public void Dispose() => _effect.Dispose();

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
