using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Detective.Runtime;

namespace Detective.Ui;

/// <summary>
/// Behaviour attached to a node: screens, popups and game services that live in the scene.
/// Awake runs once the node is in a scene; a component that implements <see cref="IFrameUpdatable"/>
/// is updated every frame while its node is active.
/// </summary>
public abstract class Component
{
    /// <summary>The node this component sits on; set once when it is added.</summary>
    public Node Node { get; internal set; } = null!;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    /// <summary>The scene of the node; only valid from Awake on.</summary>
    public Scene Scene => Node.Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene yet.");

    /// <summary>True when the component exists and has not been destroyed: a destroyed screen counts as absent.</summary>
    public static bool IsAlive([NotNullWhen(true)] Component? component) => component is { IsDestroyed: false };

    /// <summary>Starts a routine owned by this component; it stops when the component is destroyed.</summary>
    public Routine StartRoutine(IEnumerator body) => Scene.Loop.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => Scene.Loop.Routines.Stop(routine);

    public void StopAllRoutines() => Node.Scene?.Loop.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
