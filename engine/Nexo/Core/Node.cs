namespace Nexo;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, parent and children, a transform
/// and a list of components.
/// </summary>
/// <remarks>
/// Contract:
/// <list type="bullet">
/// <item>A new node is a root of the world's active scene unless given a parent.</item>
/// <item>Active state: a node is active in the hierarchy when it and all its ancestors are
/// active. Changing it runs the enable/disable hooks of the affected components at once.</item>
/// <item>Reparenting is immediate and keeps the world placement unless asked otherwise.</item>
/// <item><see cref="Destroy"/> is deferred to the end of the frame; until then the node still
/// exists but gets no updates.</item>
/// <item><see cref="Add{T}"/> never runs the creation hook before the caller could set the
/// component's fields when building between frames: the hook waits for
/// <see cref="World.FlushSpawns"/> or the next frame. In a frame or a hook it runs at once
/// unless a build batch is open (the full rule is on <see cref="World"/>).</item>
/// <item><see cref="Copy"/> deep-copies the tree with its components, then checks the copy's
/// wiring and runs its creation hooks, in tree order, once the whole copy is built.</item>
/// </list>
/// </remarks>
public sealed class Node : NexoObject
{
    internal readonly List<Node> ChildList = new();
    internal readonly List<VantaBehavior> ComponentList = new();
    private Scene? _scene;
    private int _layer;
    private bool _activeSelf = true;

    public Node(string name = "Node", Node? parent = null)
        : this(World.Require(), name, parent, rect: false)
    {
    }

    internal Node(World world, string name, Node? parent, bool rect, Scene? rootScene = null)
    {
        World = world;
        Name = name;
        Transform = rect ? world.CreateRectTransform(this) : new Transform(this);
        if (parent != null)
        {
            Parent = parent;
            parent.ChildList.Add(this);
            ActiveInHierarchy = parent.ActiveInHierarchy;
        }
        else
        {
            _scene = rootScene ?? world.ActiveScene;
            _scene.RootList.Add(this);
            ActiveInHierarchy = _scene != world.TemplateScene;
        }
    }

    /// <summary>
    /// Creates the root of a template: a node tree that is never spawned, updated or drawn
    /// itself and is only copied (<see cref="Copy"/>). Children added under it are templates too.
    /// </summary>
    public static Node CreateTemplate(string name, bool ui = false)
    {
        World world = World.Require();
        return new Node(world, name, null, ui, world.TemplateScene);
    }

    /// <summary>Whether this node belongs to a template rather than to a live scene.</summary>
    public bool IsTemplate => Scene == World.TemplateScene;

    /// <summary>Creates a node whose transform is a UI rectangle.</summary>
    public static Node CreateUI(string name, Node? parent = null) => new(World.Require(), name, parent, rect: true);

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by ray-cast masks and cameras.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer lies in 0..31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The UI rectangle of this node, or null for a world node.</summary>
    public RectTransform? Rect => Transform as RectTransform;

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Node GetChild(int index) => ChildList[index];

    public IReadOnlyList<VantaBehavior> Components => ComponentList;

    /// <summary>The node's own active flag.</summary>
    public bool Active
    {
        get => _activeSelf;
        set
        {
            if (_activeSelf == value) return;
            _activeSelf = value;
            World.RefreshActive(this);
        }
    }

    /// <summary>Active and all ancestors active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public Node Root
    {
        get
        {
            Node n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public Scene Scene => Root._scene!;

    public int SiblingIndex
    {
        get => Parent != null ? Parent.ChildList.IndexOf(this) : _scene!.RootList.IndexOf(this);
        set
        {
            List<Node> list = Parent != null ? Parent.ChildList : _scene!.RootList;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (or to the scene root for null).
    /// With <paramref name="keepWorld"/> the node stays where it is in the world.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (!IsAlive) throw new InvalidOperationException("Node '" + Name + "' was destroyed and cannot be moved.");
        for (Node? p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("Node '" + Name + "' cannot become a child of itself or of its own child.");
        }

        Vec3 worldPos = default, worldScale = default;
        System.Numerics.Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Transform.Position;
            worldRot = Transform.Rotation;
            worldScale = Transform.LossyScale;
        }

        Scene scene = Scene;
        if (Parent != null) Parent.ChildList.Remove(this);
        else scene.RootList.Remove(this);

        Parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            _scene = null;
        }
        else
        {
            _scene = scene.IsLoaded ? scene : World.ActiveScene;
            _scene.RootList.Add(this);
        }

        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            Vec3 parentScale = parent?.Transform.LossyScale ?? Vec3.One;
            Transform.LocalScale = new Vec3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
        }
        else
        {
            Transform.MarkDirty();
        }
        World.RefreshActive(this);
        World.NotifyParentChanged(this);
    }

    /// <summary>Keeps this root node (and its children) alive across scene changes.</summary>
    public void KeepOnSceneChange()
    {
        if (Parent != null)
        {
            Log.Warning("KeepOnSceneChange works on root nodes only; '" + Name + "' has a parent and stays with its scene.");
            return;
        }
        if (_scene == World.KeptScene) return;
        _scene!.RootList.Remove(this);
        _scene = World.KeptScene;
        _scene.RootList.Add(this);
    }

    /// <summary>Whether this node lives in the kept scene.</summary>
    public bool IsKeptOnSceneChange => Scene.IsKept;

    /// <summary>
    /// Adds a component. Its creation hook runs when the current build batch closes, or, with no
    /// batch open, at <see cref="World.FlushSpawns"/> or the next frame when building between
    /// frames, and at once in a frame or a hook.
    /// </summary>
    public T Add<T>() where T : VantaBehavior, new() => (T)AddComponent(new T());

    public VantaBehavior Add(Type type)
    {
        if (!typeof(VantaBehavior).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Only concrete components can be added; " + type.Name + " is not one.", nameof(type));
        return AddComponent((VantaBehavior)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal VantaBehavior AddComponent(VantaBehavior component)
    {
        if (!IsAlive) throw new InvalidOperationException("Node '" + Name + "' was destroyed; no component can be added.");
        component.Node = this;
        ComponentList.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node that still exists.</summary>
    public T? Get<T>() where T : class
    {
        foreach (VantaBehavior c in ComponentList)
        {
            if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component != null;
    }

    public T GetOrAdd<T>() where T : VantaBehavior, new() => Get<T>() ?? Add<T>();

    /// <summary>This node's component, or the nearest ancestor's.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (Node? n = this; n != null; n = n.Parent)
        {
            T? c = n.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first match in this node and its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = Get<T>();
        if (own != null) return own;
        foreach (Node child in ChildList)
        {
            T? c = child.GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All matches in this node and its descendants, depth first.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return results;
        foreach (VantaBehavior c in ComponentList)
        {
            if (c is T t && c.IsAlive) results.Add(t);
        }
        foreach (Node child in ChildList) child.GetAllInChildren(includeInactive, results);
        return results;
    }

    /// <summary>A descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Node? FindChild(string path)
    {
        Node? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (Node child in current!.ChildList)
            {
                if (child.Name == part && child.IsAlive) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Queues this node and its whole subtree for destruction at the end of the frame.</summary>
    public void Destroy() => World.QueueDestroy(this);

    /// <summary>
    /// Deep-copies this node tree with its components. The copy is placed under
    /// <paramref name="parent"/> (or at the active scene's root) with the same local placement.
    /// </summary>
    public Node Copy(Node? parent = null) => NodeCopier.Copy(this, parent);

    internal void SetSceneOnly(Scene scene) => _scene = scene;

    public override string ToString() => "Node '" + Name + "'";
}
