using System.Numerics;

namespace Cubefall.Platform.Core;

/// <summary>
/// A named node of the scene graph: parent, ordered children, active flag, a local transform
/// (position, Euler angles in degrees applied z, then x, then y, and scale) and components.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;

    public Node(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public Scene? Scene { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;

    public Node GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? -1;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Local rotation as Euler angles in degrees, applied about z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set => _localEulerAngles = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Quaternion LocalRotation => EulerToQuaternion(_localEulerAngles);

    /// <summary>Scale, then rotation, then translation, relative to the parent.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateFromQuaternion(LocalRotation)
        * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                m *= p.LocalMatrix;
            }
            return m;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            _localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                q = Quaternion.Concatenate(q, p.LocalRotation);
            }
            return q;
        }
    }

    /// <summary>Rotation about z, then x, then y (each in degrees), as the phone engine applies Euler angles.</summary>
    public static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * toRad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * toRad);
        // System.Numerics concatenation applies the left operand first.
        return Quaternion.Concatenate(Quaternion.Concatenate(qz, qx), qy);
    }

    // ---- hierarchy ----

    public void AddChild(Node child) => child.SetParent(this, worldPositionStays: false);

    /// <summary>Moves this node to the end of its siblings (or of the scene's roots), so it is drawn over them.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
        else
        {
            Scene?.MoveRootToEnd(this);
        }
    }

    /// <summary>Moves this node under a new parent (null: a scene root), appended as the last child.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent && (parent is not null || Scene is not null))
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
            }
        }
        var world = worldPositionStays ? WorldMatrix : default;
        // Taken off its parent, a node in a scene stays there as a root.
        var rootOf = parent is null ? Scene : null;
        Parent?._children.Remove(this);
        if (Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            var local = world * inv;
            if (Matrix4x4.Decompose(local, out var scale, out _, out var translation))
            {
                _localScale = scale;
                _localPosition = translation;
            }
            // Position and scale are kept; the local Euler angles are left as they were, which keeps
            // the world rotation too as long as the new parent is unrotated (the only case we need).
        }
        if (rootOf is not null)
        {
            rootOf.AddRoot(this);
            return;
        }
        AttachTo(parent?.Scene);
        RefreshActive();
    }

    internal void AttachTo(Scene? scene)
    {
        if (Scene == scene)
        {
            for (var i = 0; i < _children.Count; i++)
            {
                _children[i].AttachTo(scene);
            }
            return;
        }
        Scene = scene;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].AttachTo(scene);
        }
    }

    internal void SetSceneRoot(Scene scene)
    {
        Parent?._children.Remove(this);
        Parent = null;
        AttachTo(scene);
        RefreshActive();
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parentActive = Parent is null ? Scene is not null : Parent._activeInHierarchy;
        var now = _activeSelf && parentActive && !_destroyed;
        if (now == _activeInHierarchy)
        {
            // Children may still differ (a node moved under an active parent).
            for (var i = 0; i < _children.Count; i++)
            {
                _children[i].RefreshActive();
            }
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            // A component added by an Awake here is activated by AddComponent itself; only the ones present now.
            var count = _components.Count;
            for (var i = 0; i < count && i < _components.Count; i++)
            {
                _components[i].HandleActivated();
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                _components[i].HandleDeactivated();
            }
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Bind(this);
        _components.Add(component);
        if (_activeInHierarchy)
        {
            component.HandleActivated();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // ---- messages by name ----

    /// <summary>
    /// Calls the method called <paramref name="methodName"/> on every component of this node that has one
    /// taking one text (or nothing), as native hosts call into the game. Returns how many were called.
    /// </summary>
    public int SendMessage(string methodName, string argument)
    {
        var called = 0;
        // A receiver may destroy this node (or add components) while it runs.
        var components = _components.ToArray();
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            var withText = FindMessageMethod(c.GetType(), methodName, [typeof(string)]);
            if (withText is not null)
            {
                withText.Invoke(c, [argument]);
                called++;
                continue;
            }
            var bare = FindMessageMethod(c.GetType(), methodName, Type.EmptyTypes);
            if (bare is not null)
            {
                bare.Invoke(c, null);
                called++;
            }
        }
        return called;
    }

    private static System.Reflection.MethodInfo? FindMessageMethod(Type type, string name, Type[] parameters)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, parameters, null);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    // ---- lookup ----

    /// <summary>Finds a node below this one by a slash-separated path of names ("ControlPanel/LeftUpBtn").</summary>
    public Node? Find(string path)
    {
        var node = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Node? next = null;
                for (var i = 0; i < node._children.Count; i++)
                {
                    if (segment.SequenceEqual(node._children[i].Name))
                    {
                        next = node._children[i];
                        break;
                    }
                }
                if (next is null)
                {
                    return null;
                }
                node = next;
            }
            start = end + 1;
        }
        return node;
    }

    /// <summary>The path of names from the scene root, for messages.</summary>
    public string GetPath()
    {
        return Parent is null ? Name : Parent.GetPath() + "/" + Name;
    }

    // ---- clone and destroy ----

    /// <summary>
    /// A deep copy of this node and everything below it, components included. Component fields that
    /// point at nodes or components inside the copied tree are redirected to their copies.
    /// The copy has no parent and is not in a scene until it is parented.
    /// </summary>
    public Node Clone()
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                c.RemapReferences(map);
            }
        }
        return copy;
    }

    private Node CloneTree(Dictionary<object, object> map)
    {
        var copy = new Node(Name)
        {
            _localPosition = _localPosition,
            _localEulerAngles = _localEulerAngles,
            _localScale = _localScale,
            _activeSelf = _activeSelf,
        };
        map[this] = copy;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i].CloneFor(copy);
            copy._components.Add(c);
            map[_components[i]] = c;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i].CloneTree(map);
            child.Parent = copy;
            copy._children.Add(child);
        }
        return copy;
    }

    // ---- reuse through a NodePool ----

    /// <summary>
    /// Makes this destroyed node over as a fresh copy of a template node with the same components:
    /// its name, transform and active flag, and each component's state as a clone would have it,
    /// with Awake and Start still to come. False (and the node left as it was) when a component cannot
    /// take the template's state.
    /// </summary>
    internal bool TryReuseAs(Node template)
    {
        var components = template._components;
        if (!_destroyed || _children.Count != 0 || components.Count != _components.Count)
        {
            return false;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() != _components[i].GetType())
            {
                return false;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (!_components[i].TryReuseAs(components[i]))
            {
                return false;
            }
        }
        Name = template.Name;
        _localPosition = template._localPosition;
        _localEulerAngles = template._localEulerAngles;
        _localScale = template._localScale;
        _activeSelf = template._activeSelf;
        _activeInHierarchy = false;
        _destroyed = false;
        Parent = null;
        Scene = null;
        return true;
    }

    /// <summary>A copy of this node alone, components included, without its children.</summary>
    internal Node ShallowCopy()
    {
        var copy = new Node(Name)
        {
            _localPosition = _localPosition,
            _localEulerAngles = _localEulerAngles,
            _localScale = _localScale,
            _activeSelf = _activeSelf,
        };
        for (var i = 0; i < _components.Count; i++)
        {
            copy._components.Add(_components[i].CloneFor(copy));
        }
        return copy;
    }

    /// <summary>Appends a child while building a copy that is in no scene yet.</summary>
    internal void AppendDetachedChild(Node child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    /// <summary>After <see cref="Destroy"/>: lets go of the children, handing each to <paramref name="keep"/>.</summary>
    internal void ReleaseChildren(Action<Node> keep)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.ReleaseChildren(keep);
            child.Parent = null;
            keep(child);
        }
        _children.Clear();
    }

    internal IReadOnlyList<Component> ComponentList => _components;

    /// <summary>Removes the node and its subtree from the scene; components get OnDestroy.</summary>
    public void Destroy()
    {
        if (_destroyed)
        {
            return;
        }
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        DestroyTree();
        Parent = null;
    }

    private void DestroyTree()
    {
        _destroyed = true;
        RefreshActive();
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].HandleDestroyed();
        }
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].DestroyTree();
        }
        Scene = null;
    }

    public override string ToString() => Name;
}
