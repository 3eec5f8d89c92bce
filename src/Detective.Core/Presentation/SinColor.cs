using Detective.Runtime;
using Detective.Ui;

namespace Detective.Presentation;

/// <summary>Pulses an image's colour from <see cref="DownColor"/> to <see cref="UpColor"/> on the absolute value of a sine of game time.</summary>
public sealed class SinColor : Component, IFrameUpdatable
{
    /// <summary>Radians per second.</summary>
    public float Frequency;

    public Rgba UpColor = Rgba.White;

    /// <summary>The colour at the zero crossings, and the resting colour.</summary>
    public Rgba DownColor = Rgba.White;

    /// <summary>Carried along; the pulse does not use it.</summary>
    public Node? Transform;

    public Rgba startColor;

    public float startTime;

    /// <summary>The image animated; the component's own node when it is an image.</summary>
    public Image? Image;

    private bool _enabled = true;

    /// <summary>Off shows the resting colour and holds the pulse; on resumes it in phase with creation.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Before creation there is no resting colour to go back to.
            if (!value && IsAwake)
            {
                Target.Color = startColor;
            }
        }
    }

    private Image Target => Image ?? throw new InvalidOperationException("SinColor needs an image.");

    public void Update(float deltaSeconds)
    {
        if (!_enabled)
        {
            return;
        }

        var w = MathF.Min(MathF.Abs(MathF.Sin(Frequency * (float)(Scene.Loop.Clock.Time - startTime))), 1f);
        Target.Color = new Rgba(
            startColor.R + ((UpColor.R - startColor.R) * w),
            startColor.G + ((UpColor.G - startColor.G) * w),
            startColor.B + ((UpColor.B - startColor.B) * w),
            startColor.A + ((UpColor.A - startColor.A) * w));
    }

    protected internal override void Awake()
    {
        Image ??= Node as Image;
        startColor = DownColor;
        startTime = (float)Scene.Loop.Clock.Time;
    }

    protected internal override void OnDisable()
    {
        if (IsAwake)
        {
            Target.Color = startColor;
        }
    }
}
