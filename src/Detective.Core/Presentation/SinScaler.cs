using System.Numerics;
using Detective.Runtime;
using Detective.Ui;

namespace Detective.Presentation;

/// <summary>
/// Pulses a node's scale around its start size on a sine of game time. UI nodes scale uniformly, so
/// the node takes the x axis of <see cref="LocalScale"/>.
/// </summary>
public sealed class SinScaler : Component, IFrameUpdatable
{
    /// <summary>Radians per second.</summary>
    public float Frequency;

    /// <summary>The scale added at the wave's peak, per axis.</summary>
    public Vector3 Ampltitude;

    /// <summary>The node scaled; the component's own node unless set.</summary>
    public Node? Transform;

    public Vector3 startScale;

    public float startTime;

    private bool _enabled = true;

    /// <summary>The scale the pulse gives now, per axis.</summary>
    public Vector3 LocalScale { get; private set; }

    /// <summary>Off snaps back to the start scale; on resumes the wave in phase with creation.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            // Before creation there is no start scale to go back to.
            if (!value && IsAwake)
            {
                Apply(startScale);
            }
        }
    }

    public void Update(float deltaSeconds)
    {
        if (_enabled)
        {
            Apply(startScale + (Ampltitude * MathF.Sin((float)(Scene.Loop.Clock.Time - startTime) * Frequency)));
        }
    }

    protected internal override void Awake()
    {
        Transform ??= Node;
        startScale = new Vector3(Transform.Scale);
        LocalScale = startScale;
        startTime = (float)Scene.Loop.Clock.Time;
    }

    protected internal override void OnDisable()
    {
        if (IsAwake)
        {
            Apply(startScale);
        }
    }

    private void Apply(Vector3 scale)
    {
        LocalScale = scale;
        (Transform ?? throw new InvalidOperationException("SinScaler needs a transform.")).Scale = scale.X;
    }
}
