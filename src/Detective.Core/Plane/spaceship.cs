using System.Numerics;

namespace Detective.Plane;

/// <summary>
/// The plane body's motion: speed and the three attitude rates follow the controls with a lag, the
/// body turns by its rates and flies along its nose. Stepped once per frame; allocates nothing.
/// </summary>
#pragma warning disable CS8981 // The flight model keeps its established lower-case name.
public sealed class spaceship
#pragma warning restore CS8981
{
    private const float LagPerSecond = 0.1f;
    private const float ThrustPerSpeed = 160f;
    private const float HighAltitude = 20000f;

    /// <summary>Current pitch rate, -1 to 1.</summary>
    public float pitch;

    /// <summary>Current yaw rate, -1 to 1.</summary>
    public float yaw;

    /// <summary>Current roll rate, -1 to 1.</summary>
    public float roll;

    /// <summary>Speed along the nose in scene units (metres) per second.</summary>
    public float Speed;

    /// <summary>How far the body moved in the last frame, per second, in scene units: its true speed and heading through the air.</summary>
    public Vector3 Velocity;

    public spaceship(Transform3D? transform = null)
    {
        Transform = transform ?? new Transform3D();
    }

    /// <summary>The plane body's place in the scene.</summary>
    public Transform3D Transform { get; }

    /// <summary>Advances the body by one frame of <paramref name="deltaTime"/> seconds under <paramref name="thrust"/> newtons and the commanded rates.</summary>
    public void Tick(float thrust, float pitchInput, float yawInput, float rollInput, float deltaTime)
    {
        var t = Math.Clamp(deltaTime * LagPerSecond, 0f, 1f);
        Speed += t * ((thrust / ThrustPerSpeed) - Speed);
        pitch = Math.Clamp(pitch + (t * (pitchInput - pitch)), -1f, 1f);
        yaw = Math.Clamp(yaw + (t * (yawInput - yaw)), -1f, 1f);
        roll = Math.Clamp(roll + (t * (rollInput - roll)), -1f, 1f);
        Transform.Rotate(-pitch * deltaTime, -yaw * deltaTime, -roll * deltaTime);
        var k = Transform.Position.Y > HighAltitude ? 2.0f : 0.5f;
        var position = Transform.Position + (Transform.Forward * (Speed * deltaTime * k));
        if (pitch < 0)
        {
            position += Vector3.UnitY * (-0.1f * pitch * deltaTime);
        }

        if (deltaTime > 0)
        {
            Velocity = (position - Transform.Position) / deltaTime;
        }

        Transform.Position = position;
    }
}
