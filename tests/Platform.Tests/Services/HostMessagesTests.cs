/*
 * Checks that a host call, posted as node name, method name and text argument, is held until the
 * next engine frame and then delivered to a matching component, or logged as an error when nothing
 * can take it.
 */
using Cubefall.Platform.Host;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Tests.Core;

namespace Cubefall.Platform.Tests.Services;

public sealed class HostMessagesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so scene and log entries start
    /// fresh.
    /// </summary>
    private readonly HeadlessHost _host = new();

    [Fact]
    public void AHostCallReachesTheNamedNodeAnywhereInTheSceneAtTheNextFrame()
    {
        var root = _host.Scene.CreateRoot("Root");
        var node = new Cubefall.Platform.Core.Node("Receiver");
        root.AddChild(node);
        var receiver = node.AddComponent<MessageReceiver>();

        HostMessages.Post(_host.Engine, "Receiver", "CPBack", "closed");
        HostMessages.Post(_host.Engine, "Receiver", "Ping", "ignored");
        // Empty here shows that posting only queues; the step below does the delivery, in posting
        // order.
        Assert.Empty(receiver.Heard);
        _host.Step(1f / 60f);

        Assert.Equal(["CPBack closed", "Ping"], receiver.Heard);
    }

    [Theory]
    [InlineData("Nobody", "CPBack", "no active node named Nobody")]
    [InlineData("Hidden", "CPBack", "no active node named Hidden")]
    [InlineData("Receiver", "NoSuchMethod", "nothing on Receiver receives it")]
    public void ACallWithNoReceiverIsAnErrorLineAndNothingElse(string node, string method, string error)
    {
        _host.Scene.CreateRoot("Receiver").AddComponent<MessageReceiver>();
        var hidden = _host.Scene.CreateRoot("Hidden");
        var hiddenReceiver = hidden.AddComponent<MessageReceiver>();
        // The component stays attached, so only the inactive state keeps the "Hidden" call from
        // it.
        hidden.SetActive(false);

        HostMessages.Post(_host.Engine, node, method, "0");
        _host.Step(1f / 60f);

        Assert.Contains(_host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(error, StringComparison.Ordinal));
        Assert.Empty(hiddenReceiver.Heard);
    }
}
