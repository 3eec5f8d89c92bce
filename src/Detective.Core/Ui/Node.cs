using System.Numerics;

namespace Detective.Ui;

/// <summary>
/// An object of the UI tree: a rectangle in design-canvas units with children and components.
/// Front ends mirror the tree; game code only ever touches nodes.
/// </summary>
public class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Scene? _scene;

    public Node(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's own flag; it shows only when every ancestor is active too.</summary>
    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && !IsDestroyed && (Parent is null ? _scene is not null : Parent.ActiveInHierarchy);

    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this node belongs to, or null while it is not attached to one.</summary>
    public Scene? Scene => _scene;

    /// <summary>Uniform scale; popups open from 0 to 1.</summary>
    public float Scale { get; set => Set(ref field, value); } = 1f;

    /// <summary>Position inside a parent with <see cref="LayoutKind.Free"/> layout, from its top left corner.</summary>
    public Vector2 AnchoredPosition { get; set => Set(ref field, value); }

    /// <summary>Preferred width and height; 0 in a dimension means "size to content" (or fill, when stretched).</summary>
    public Vector2 Size { get; set => Set(ref field, value); }

    public Thickness Padding { get; set => Set(ref field, value); }

    public Thickness Margin { get; set => Set(ref field, value); }

    public LayoutKind Layout { get; set => Set(ref field, value); } = LayoutKind.Free;

    /// <summary>Gap between children in stacks and grids.</summary>
    public float Spacing { get; set => Set(ref field, value); }

    public int GridColumns { get; set => Set(ref field, value); } = 1;

    public Align HorizontalAlign { get; set => Set(ref field, value); } = Align.Stretch;

    public Align VerticalAlign { get; set => Set(ref field, value); } = Align.Start;

    /// <summary>In a stack: 0 takes the child's own size, more shares the space left in proportion.</summary>
    public float Fill { get; set => Set(ref field, value); }

    /// <summary>Background colour drawn behind the children; clear by default.</summary>
    public Rgba Background { get; set => Set(ref field, value); } = Rgba.Clear;

    /// <summary>Whether the node and its children take clicks; a background that blocks clicks behind a popup has this on.</summary>
    public bool BlocksInput { get; set => Set(ref field, value); }

    /// <summary>
    /// The scene's change stamp when this node, or anything under it, last changed in a way a host shows:
    /// a window host walks and redraws only what changed since it last looked.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>
    /// Marks the node and its ancestors changed. Properties do so themselves; a host calls it for a node
    /// whose look it must settle on a later frame.
    /// </summary>
    public void MarkChanged()
    {
        var stamp = _scene?.NextChangeStamp() ?? Version + 1;
        for (var node = this; node is not null && node.Version != stamp; node = node.Parent)
        {
            node.Version = stamp;
        }
    }

    /// <summary>Sets a property's value and marks the node changed, when the value differs.</summary>
    protected void Set<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            MarkChanged();
        }
    }

    public T Add<T>(T child)
        where T : Node
    {
        AddChild(child);
        return child;
    }

    public void AddChild(Node child, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDestroyed)
        {
            throw new InvalidOperationException($"Node \"{child.Name}\" was destroyed and cannot be attached.");
        }

        if (ReferenceEquals(child, this) || IsDescendantOf(child))
        {
            throw new InvalidOperationException($"Node \"{child.Name}\" cannot become a child of itself.");
        }

        child.Parent?.MarkStructureChanged();
        child.Parent?._children.Remove(child);
        child.Parent = this;
        if (index < 0 || index > _children.Count)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        if (_scene is not null && child._scene is null)
        {
            child.Attach(_scene);
        }

        child.MarkStructureChanged();
    }

    public int IndexInParent => Parent?._children.IndexOf(this) ?? -1;

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        MarkChanged();
        if (!active)
        {
            foreach (var component in AllComponents())
            {
                component.OnDisable();
            }
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        if (component.Node is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already sits on node \"{component.Node.Name}\".");
        }

        component.Node = this;
        _components.Add(component);
        if (_scene is not null)
        {
            _scene.Awaken(component);
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        // A plain loop: this is asked every frame in places, and an enumerator chain would allocate each time.
        foreach (var component in _components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this node or below it, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class => AllComponents().OfType<T>().FirstOrDefault();

    /// <summary>The first descendant (depth first) named <paramref name="name"/>.</summary>
    public Node? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (child.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This node and every descendant, depth first.</summary>
    public IEnumerable<Node> DescendantsAndSelf()
    {
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var node in child.DescendantsAndSelf())
            {
                yield return node;
            }
        }
    }

    /// <summary>Removes the node and its subtree from the scene at once; its components get OnDestroy and their routines stop.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }

        IsDestroyed = true;
        foreach (var component in _components)
        {
            component.IsDestroyed = true;
            _scene?.Release(component);
            component.OnDestroy();
        }

        _scene?.Release(this);
        Parent?.MarkStructureChanged();
        Parent?._children.Remove(this);
        Parent = null;
    }

    public void DestroyChildren()
    {
        foreach (var child in _children.ToArray())
        {
            child.Destroy();
        }
    }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";

    internal void MakeRoot(Scene scene)
    {
        Attach(scene);
    }

    private void Attach(Scene scene)
    {
        _scene = scene;

        // Awake may add components or children; they attach themselves through AddChild/AddComponent.
        foreach (var component in _components.ToArray())
        {
            scene.Awaken(component);
        }

        foreach (var child in _children.ToArray())
        {
            child.Attach(scene);
        }
    }

    // Children came or went: a host looks for views to drop only then.
    private void MarkStructureChanged()
    {
        _scene?.MarkStructureChanged();
        MarkChanged();
    }

    /// <summary>True when <paramref name="node"/> is an ancestor of this node.</summary>
    public bool IsDescendantOf(Node node)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, node))
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerable<Component> AllComponents() => DescendantsAndSelf().SelectMany(n => n._components);
}
