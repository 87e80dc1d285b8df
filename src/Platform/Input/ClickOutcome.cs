namespace Cubefall.Platform.Input;

/// <summary>What became of a click on a button by its node path.</summary>
public enum ClickOutcome
{
    Clicked,
    NoNode,
    NotAButton,
    Hidden,
    NotInteractable,
    /// <summary>The press and release landed on something else lying over the button's middle.</summary>
    Covered,
}
