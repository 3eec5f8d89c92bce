using System.Numerics;

namespace Detective.Plane;

/// <summary>
/// Where an object of the 3D scene is and how it is turned: y is up, the nose points along local +z.
/// </summary>
public sealed class Transform3D
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The object's nose direction in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's own up direction in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's own right direction in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Turns the object about its own axes by Euler angles in degrees: z first, then x, then y,
    /// as a game engine's rotation in local space does.
    /// </summary>
    public void Rotate(float xDegrees, float yDegrees, float zDegrees)
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDegrees * DegreesToRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDegrees * DegreesToRadians)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * DegreesToRadians);
        Rotation = Quaternion.Normalize(Rotation * delta);
    }
}
