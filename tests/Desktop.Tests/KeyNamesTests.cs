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
        Assert.Equal((int)key, KeyNames.CodeOf(name.ToLowerInvariant()));
    }

    [Fact]
    public void KeypadEnterActsAsEnterAndUnknownKeysAreNothing()
    {
        Assert.Equal("ENTER", KeyNames.NameOf((int)KeyboardKey.KpEnter));
        Assert.Equal((int)KeyboardKey.KpEnter, KeyNames.CodeOf("KP_ENTER"));
        Assert.Null(KeyNames.NameOf((int)KeyboardKey.LeftShift));
        Assert.Null(KeyNames.NameOf(9999));
        Assert.Equal(0, KeyNames.CodeOf("HYPER"));
    }
}
