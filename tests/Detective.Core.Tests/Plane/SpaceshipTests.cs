/*
 * Checks the flight model of spaceship through single calls of Tick, which takes thrust, pitch,
 * yaw, roll and the frame time. Speed and turning rates lag behind their targets, and the body
 * then moves along its nose. Most tests set the starting rates or speed equal to their targets, so
 * that the lag drops out and one effect can be seen alone.
 */
using System.Numerics;
using Detective.Plane;

namespace Detective.Tests.Plane;

public sealed class SpaceshipTests
{
    [Fact]
    public void A_frame_of_ten_seconds_or_more_jumps_speed_and_rates_to_their_targets()
    {
        var ship = new spaceship();

        ship.Tick(115000, 0.5f, -0.25f, 0.75f, 10f);

        // The target speed is thrust / 160: 115000 / 160 = 718.75. A frame of ten seconds closes
        // the whole gap without overshooting.
        Assert.Equal(718.75f, ship.Speed);
        Assert.Equal(0.5f, ship.pitch);
        Assert.Equal(-0.25f, ship.yaw);
        Assert.Equal(0.75f, ship.roll);
    }

    [Fact]
    public void The_lag_closes_a_tenth_of_the_gap_per_second_of_frame_time()
    {
        var ship = new spaceship();

        ship.Tick(16000, 1f, 0, 0, 1f);

        // The target is 16000 / 160 = 100, and one second closes a tenth of it, giving 10.
        Assert.Equal(10f, ship.Speed, 4);
        Assert.Equal(0.1f, ship.pitch, 5);
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-3f, -1f)]
    public void Inputs_beyond_one_saturate_the_rates(float input, float rate)
    {
        var ship = new spaceship();

        // Twenty seconds is past the full ten, so the rates show the clamped targets themselves.
        ship.Tick(0, input, input, input, 20f);

        Assert.Equal(rate, ship.pitch);
        Assert.Equal(rate, ship.yaw);
        Assert.Equal(rate, ship.roll);
    }

    [Fact]
    public void A_body_above_twenty_thousand_moves_four_times_as_far_as_one_below()
    {
        // A speed of 100 already matches a thrust of 16000, so only the height differs between the
        // two bodies.
        var high = new spaceship(new Transform3D { Position = new Vector3(0, 20001, 0) }) { Speed = 100 };
        var low = new spaceship(new Transform3D { Position = new Vector3(0, 100, 0) }) { Speed = 100 };

        high.Tick(16000, 0, 0, 0, 0.5f);
        low.Tick(16000, 0, 0, 0, 0.5f);

        Assert.Equal(4 * (low.Transform.Position.Z), high.Transform.Position.Z, 3);
        Assert.Equal(20001f, high.Transform.Position.Y);
    }

    [Fact]
    public void Only_a_nose_down_rate_adds_the_small_rise()
    {
        // With no thrust and no speed, the rise of 0.1 per second is the only movement.
        var down = new spaceship { pitch = -1 };
        var up = new spaceship { pitch = 1 };

        down.Tick(0, -1, 0, 0, 1f);
        up.Tick(0, 1, 0, 0, 1f);

        Assert.True(down.Transform.Position.Y > 0);
        Assert.Equal(0.1f, down.Transform.Position.Y, 5);
        Assert.Equal(0f, up.Transform.Position.Y);
    }

    [Fact]
    public void The_body_flies_along_its_nose_after_turning()
    {
        var ship = new spaceship { Speed = 100, yaw = -1 };

        ship.Tick(16000, -1, -1, 0, 1f);

        var heading = ship.Transform.Forward;
        Assert.True(heading.X > 0, $"a negative yaw rate turns the nose towards +x, got {heading}");
        // The body started at the origin, so its position is its path; matching the new heading
        // shows that it turns before it moves.
        Assert.Equal(Vector3.Normalize(ship.Transform.Position).X, heading.X, 3);
    }

    [Fact]
    public void Ticking_allocates_nothing()
    {
        var ship = new spaceship { Speed = 10 };
        // A first call outside the measurement keeps one-time costs out of the count.
        ship.Tick(1000, 0.1f, 0.1f, 0.1f, 0.016f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            ship.Tick(1000, 0.1f, 0.1f, 0.1f, 0.016f);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
