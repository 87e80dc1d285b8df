using Cubefall.Desktop.Rendering;

namespace Cubefall.Desktop.Tests;

/// <summary>The damage is one rectangle over what was added inside the window, in whole pixels.</summary>
public sealed class DamageBoxTests
{
    [Theory]
    // A cube on screen and a copy fallen far below the window: only the cube counts.
    [InlineData(100.2f, 200.7f, 150.5f, 260.1f, 120f, 1500f, 160f, 1560f, 100f, 200f, 51f, 61f)]
    // Two on screen: the rectangle over both.
    [InlineData(10f, 10f, 20f, 20f, 300f, 400f, 310f, 420f, 10f, 10f, 300f, 410f)]
    // One reaching past the left and top edges: cut at the window.
    [InlineData(-30f, -5f, 40f, 25f, 0f, 0f, 0f, 0f, 0f, 0f, 40f, 25f)]
    public void OnlyWhatIsInsideTheWindowIsDamaged(float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1,
        float x, float y, float width, float height)
    {
        var damage = new DamageBox(540, 960);
        damage.Add(ax0, ay0, ax1, ay1);
        damage.Add(bx0, by0, bx1, by1);

        Assert.False(damage.IsEmpty);
        Assert.Equal((x, y, width, height), (damage.Bounds.X, damage.Bounds.Y, damage.Bounds.Width, damage.Bounds.Height));
        Assert.Equal(width * height, damage.Area);
    }

    [Fact]
    public void WhatLiesWhollyOutsideTheWindowDamagesNothing()
    {
        var damage = new DamageBox(540, 960);
        damage.Add(100f, 1000f, 200f, 1100f);
        damage.Add(new Raylib_cs.Rectangle(-50f, 10f, 40f, 40f), 5f);
        damage.Add(new Raylib_cs.Rectangle(10f, 10f, 0f, 40f), 5f);

        Assert.True(damage.IsEmpty);
        Assert.Equal(0f, damage.Area);
    }
}
