using Cubefall.Platform.Core;

namespace Cubefall.Game.Board;

/// <summary>The pool of falling copies: its node's children, each with a <see cref="CubeAnima"/>; an inactive child is free.</summary>
public sealed class CubAnimaControl : Component
{
    public static CubAnimaControl? nInstace;

    // Found only once the pool has run, like the rest of the scene expects.
    protected override void Start() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Starts the first free copy at the vanishing cube's place; with every copy busy nothing happens.</summary>
    public void CreteCubeAnima(Node dlTry)
    {
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                continue;
            }
            var anima = child.GetComponent<CubeAnima>();
            if (anima is null)
            {
                continue;
            }
            anima.InitAnima(dlTry.Position);
            return;
        }
    }
}
