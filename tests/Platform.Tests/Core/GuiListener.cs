using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Writes down the GUI pointer events it gets; asks for them only when told to.</summary>
internal sealed class GuiListener : Component
{
    public GuiListener()
        : this(wants: true)
    {
    }

    public GuiListener(bool wants)
    {
        WantsGuiEvents = wants;
    }

    public List<GuiEvent> Events { get; } = [];

    protected override void OnGui(in GuiEvent guiEvent) => Events.Add(guiEvent);
}
