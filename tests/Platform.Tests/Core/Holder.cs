using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Holds references of every kind a clone has to redirect or keep.</summary>
internal sealed class Holder : Component
{
    public Node? Target;
    public LifecycleProbe? Probe;
    public Holder? Partner { get; set; }
    public int Number;
    public List<int> Numbers = [];

    protected override void OnCloned(Component original) => Numbers = [.. ((Holder)original).Numbers];
}
