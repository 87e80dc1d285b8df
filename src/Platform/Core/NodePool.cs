namespace Cubefall.Platform.Core;

/// <summary>
/// Keeps the nodes of destroyed trees to build later copies of a template from them, so a structure
/// that is torn down and built again (a level loaded again and again) reuses its nodes instead of
/// making new ones. <see cref="Recycle"/> destroys a tree exactly as <see cref="Node.Destroy"/> does
/// (OnDestroy, out of the scene) and keeps its nodes; <see cref="Clone"/> copies a template as
/// <see cref="Node.Clone"/> does, taking a kept node wherever one with the same components is free
/// and every one of them can take the template's state (<see cref="Component"/>'s CopyStateFrom). A
/// copy built so is a fresh node in every way the game can see: its components get Awake and Start
/// again. Kept nodes that are never asked for again are simply dropped with the pool.
/// </summary>
public sealed class NodePool
{
    private static readonly Dictionary<Type, bool> TypesThatCopy = [];

    private readonly Dictionary<(Type? First, int Count), Stack<Node>> _free = [];
    private readonly Dictionary<Node, bool> _templates = new(ReferenceEqualityComparer.Instance);
    private readonly Action<Node> _keep;

    public NodePool()
    {
        _keep = Keep;
    }

    /// <summary>Nodes kept and not yet reused.</summary>
    public int FreeCount { get; private set; }

    /// <summary>Destroys the tree and keeps its nodes for later copies.</summary>
    public void Recycle(Node node)
    {
        node.Destroy();
        node.ReleaseChildren(_keep);
        Keep(node);
    }

    /// <summary>
    /// A copy of the template tree, as <see cref="Node.Clone"/> makes it, from kept nodes where it can.
    /// A template whose components point at nodes or components is cloned whole, so those references
    /// are redirected as a clone redirects them.
    /// </summary>
    public Node Clone(Node template)
    {
        if (!_templates.TryGetValue(template, out var reusable))
        {
            reusable = AllCopy(template);
            _templates[template] = reusable;
        }
        return reusable ? Build(template) : template.Clone();
    }

    private Node Build(Node template)
    {
        var copy = Take(template) ?? template.ShallowCopy();
        for (var i = 0; i < template.ChildCount; i++)
        {
            copy.AppendDetachedChild(Build(template.GetChild(i)));
        }
        return copy;
    }

    /// <summary>Whether every component in the tree can take a template's state (and so holds no references to remap).</summary>
    private static bool AllCopy(Node template)
    {
        var components = template.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            lock (TypesThatCopy)
            {
                if (!TypesThatCopy.TryGetValue(type, out var copies))
                {
                    var method = type.GetMethod("CopyStateFrom", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
                    copies = method is not null && method.DeclaringType != typeof(Component);
                    TypesThatCopy[type] = copies;
                }
                if (!copies)
                {
                    return false;
                }
            }
        }
        for (var i = 0; i < template.ChildCount; i++)
        {
            if (!AllCopy(template.GetChild(i)))
            {
                return false;
            }
        }
        return true;
    }

    private Node? Take(Node template)
    {
        var components = template.ComponentList;
        var key = (components.Count > 0 ? components[0].GetType() : null, components.Count);
        if (!_free.TryGetValue(key, out var stack))
        {
            return null;
        }
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            FreeCount--;
            if (node.TryReuseAs(template))
            {
                return node;
            }
            // Not the same kind of node after all: dropped.
        }
        return null;
    }

    private void Keep(Node node)
    {
        var components = node.ComponentList;
        var key = (components.Count > 0 ? components[0].GetType() : null, components.Count);
        if (!_free.TryGetValue(key, out var stack))
        {
            stack = new Stack<Node>();
            _free[key] = stack;
        }
        stack.Push(node);
        FreeCount++;
    }
}
