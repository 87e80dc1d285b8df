/*
 * Tells which command word a script line held, one value per word.
 */
namespace Cubefall.Desktop.Scripting;

public enum ScriptCommandKind
{
    Wait,
    Frames,
    Click,
    Key,
    Drag,
    ExpectText,
    ExpectActive,
    ExpectInteractable,
    ExpectSetting,
    ExpectPosition,
    ExpectAngles,
    ExpectLog,
    Screenshot,
}
