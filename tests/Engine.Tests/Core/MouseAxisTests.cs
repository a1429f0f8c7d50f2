/*
 * Checks that the mouse axes give the pointer's movement since the previous frame: 100 to 130
 * reads 30, 200 to 190 reads -10, and a still frame reads 0.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class MouseAxisTests : EngineFixture
{
    [Fact]
    public void MouseAxesReadThePointerMovementOfTheFrame()
    {
        Host.Input.MovePointer(new Vector2(100, 200));
        Host.Step();
        Host.Input.MovePointer(new Vector2(130, 190));
        Host.Step();
        Assert.Equal(30f, Input.GetAxis("Mouse X"));
        Assert.Equal(-10f, Input.GetAxis("Mouse Y"));
        Host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }
}
