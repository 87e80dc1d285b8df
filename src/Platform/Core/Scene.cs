namespace Cubefall.Platform.Core;

/// <summary>The root nodes of one running scene and the components registered in it.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingRemoval = [];
    private bool _iterating;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Every component that has been activated once and not destroyed, in activation order.</summary>
    internal List<Component> Components => _components;

    public Node AddRoot(Node node)
    {
        if (node.Parent is null && _roots.Contains(node))
        {
            return node;
        }
        _roots.Add(node);
        node.SetSceneRoot(this);
        return node;
    }

    public Node CreateRoot(string name) => AddRoot(new Node(name));

    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal void MoveRootToEnd(Node node)
    {
        if (_roots.Remove(node))
        {
            _roots.Add(node);
        }
    }

    /// <summary>The first active node with this name anywhere in the scene, roots first, then depth first; null when none.</summary>
    public Node? FindByName(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].ActiveInHierarchy && _roots[i].Name == name)
            {
                return _roots[i];
            }
        }
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindByName(_roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static Node? FindByName(Node node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy && children[i].Name == name)
            {
                return children[i];
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i], name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds a node by a path whose first name is a root ("Game/Game", "Main Camera").</summary>
    public Node? Find(string path)
    {
        // Empty segments are skipped as Node.Find skips them, leading ones included ("/Main Camera").
        path = path.TrimStart('/');
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        for (var i = 0; i < _roots.Count; i++)
        {
            if (!rootName.SequenceEqual(_roots[i].Name))
            {
                continue;
            }
            if (slash < 0)
            {
                return _roots[i];
            }
            var found = _roots[i].Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void Register(Component component) => _components.Add(component);

    internal void Unregister(Component component)
    {
        if (_iterating)
        {
            _pendingRemoval.Add(component);
        }
        else
        {
            _components.Remove(component);
        }
    }

    internal void BeginIteration() => _iterating = true;

    internal void EndIteration()
    {
        _iterating = false;
        if (_pendingRemoval.Count == 0)
        {
            return;
        }
        for (var i = 0; i < _pendingRemoval.Count; i++)
        {
            _components.Remove(_pendingRemoval[i]);
        }
        _pendingRemoval.Clear();
    }
}
