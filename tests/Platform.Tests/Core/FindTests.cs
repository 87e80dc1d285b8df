/*
 * Checks path lookup from a node (Node.Find) and from the scene roots (HeadlessHost.Find). The
 * constructor builds one small tree, and the theories compare the full path of the node found, or
 * null, with the expected one. xUnit makes a new instance per test case, so a change such as
 * SetActive(false) does not reach the next case.
 */
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;

namespace Cubefall.Platform.Tests.Core;

public sealed class FindTests
{
    private readonly HeadlessHost _host = new();

    public FindTests()
    {
        // Canvas/GamePanel/ControlPanel/LeftUpBtn, a second root "Canvas" with Extra, and "Main Camera".
        var canvas = _host.Scene.CreateRoot("Canvas");
        var game = Child(canvas, "GamePanel");
        Child(Child(game, "ControlPanel"), "LeftUpBtn");
        Child(game, "Con");
        Child(_host.Scene.CreateRoot("Canvas"), "Extra");
        _host.Scene.CreateRoot("Main Camera");
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        parent.AddChild(node);
        return node;
    }

    /// <summary>
    /// Paths start below GamePanel. Empty segments are skipped, so doubled, leading and trailing
    /// slashes change nothing and an empty path gives GamePanel itself. A name must match a direct
    /// child in full and in case: LeftUpBtn alone is a grandchild and gives null.
    /// </summary>
    [Theory]
    [InlineData("ControlPanel/LeftUpBtn", "Canvas/GamePanel/ControlPanel/LeftUpBtn")]
    [InlineData("ControlPanel", "Canvas/GamePanel/ControlPanel")]
    [InlineData("Con", "Canvas/GamePanel/Con")]
    [InlineData("ControlPanel//LeftUpBtn", "Canvas/GamePanel/ControlPanel/LeftUpBtn")]
    [InlineData("ControlPanel/LeftUpBtn/", "Canvas/GamePanel/ControlPanel/LeftUpBtn")]
    [InlineData("/ControlPanel", "Canvas/GamePanel/ControlPanel")]
    [InlineData("", "Canvas/GamePanel")]
    [InlineData("ControlPanel/Missing", null)]
    [InlineData("Missing/LeftUpBtn", null)]
    [InlineData("LeftUpBtn", null)]
    [InlineData("controlpanel", null)]
    [InlineData("ControlPane", null)]
    public void FromANode(string path, string? expected)
    {
        var gamePanel = _host.Get("Canvas/GamePanel");

        Assert.Equal(expected, gamePanel.Find(path)?.GetPath());
    }

    /// <summary>
    /// Extra exists just under the second root called Canvas, so the search has to go on after the
    /// first Canvas fails. An empty path gives null here, as there is no start node to return.
    /// </summary>
    [Theory]
    [InlineData("Main Camera", "Main Camera")]
    [InlineData("Canvas/GamePanel/ControlPanel/LeftUpBtn", "Canvas/GamePanel/ControlPanel/LeftUpBtn")]
    [InlineData("Canvas/Extra", "Canvas/Extra")]
    [InlineData("Canvas//GamePanel", "Canvas/GamePanel")]
    [InlineData("/Main Camera", "Main Camera")]
    [InlineData("Canvas/Missing", null)]
    [InlineData("GamePanel", null)]
    [InlineData("Main", null)]
    [InlineData("", null)]
    public void FromTheSceneRoots(string path, string? expected)
    {
        Assert.Equal(expected, _host.Find(path)?.GetPath());
    }

    [Fact]
    public void ANodeOnAnInactiveBranchIsStillFound()
    {
        _host.Get("Canvas/GamePanel").SetActive(false);

        Assert.NotNull(_host.Find("Canvas/GamePanel/ControlPanel/LeftUpBtn"));
    }
}
