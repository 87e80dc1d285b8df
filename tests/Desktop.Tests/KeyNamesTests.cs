/*
 * Checks the mapping between Raylib key codes and the names used in bindings and scripts, in both
 * directions. NameOf and CtrlNameOf turn a code into a name or null, CodeOf turns a name into a
 * code or 0, and IsKnown tells whether a name can be used.
 */
using Cubefall.Desktop.Input;
using Raylib_cs;

namespace Cubefall.Desktop.Tests;

public sealed class KeyNamesTests
{
    [Theory]
    [InlineData(KeyboardKey.Q, "Q")]
    [InlineData(KeyboardKey.E, "E")]
    [InlineData(KeyboardKey.A, "A")]
    [InlineData(KeyboardKey.D, "D")]
    [InlineData(KeyboardKey.Kp7, "KP_7")]
    [InlineData(KeyboardKey.Kp9, "KP_9")]
    [InlineData(KeyboardKey.Kp1, "KP_1")]
    [InlineData(KeyboardKey.Kp3, "KP_3")]
    [InlineData(KeyboardKey.Enter, "ENTER")]
    [InlineData(KeyboardKey.Escape, "ESCAPE")]
    [InlineData(KeyboardKey.Space, "SPACE")]
    [InlineData(KeyboardKey.F11, "F11")]
    public void NamesRaylibKeysTheWayTheGameBindsThem(KeyboardKey key, string name)
    {
        Assert.Equal(name, KeyNames.NameOf((int)key));
        // Looked up in lower case to show that names are matched without regard to case.
        Assert.Equal((int)key, KeyNames.CodeOf(name.ToLowerInvariant()));
    }

    [Fact]
    public void AKeyWithCtrlHeldIsNamedWithCtrlInFront()
    {
        Assert.Equal("CTRL+S", KeyNames.CtrlNameOf((int)KeyboardKey.S));
        // The same string instance must come back, so asking again does not build a new name.
        Assert.Same(KeyNames.CtrlNameOf((int)KeyboardKey.S), KeyNames.CtrlNameOf((int)KeyboardKey.S));
        Assert.True(KeyNames.IsKnown("ctrl+s"));
        Assert.False(KeyNames.IsKnown("CTRL+"));
        Assert.False(KeyNames.IsKnown("CTRL+NOPE"));
        Assert.Null(KeyNames.CtrlNameOf((int)KeyboardKey.LeftControl));
    }

    [Fact]
    public void KeypadEnterActsAsEnterAndUnknownKeysAreNothing()
    {
        Assert.Equal("ENTER", KeyNames.NameOf((int)KeyboardKey.KpEnter));
        // The mapping is not symmetric here: KP_ENTER gives the keypad's code, but that code is
        // named ENTER.
        Assert.Equal((int)KeyboardKey.KpEnter, KeyNames.CodeOf("KP_ENTER"));
        Assert.Null(KeyNames.NameOf((int)KeyboardKey.LeftShift));
        Assert.Null(KeyNames.NameOf(9999));
        Assert.Equal(0, KeyNames.CodeOf("HYPER"));
    }
}
